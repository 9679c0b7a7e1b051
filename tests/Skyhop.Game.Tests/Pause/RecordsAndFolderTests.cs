/*
 * Covers three separate things: how level records are merged, saved and reread, which file URLs
 * the policy lets through, and where the win card leads after the last level. The records test
 * writes to a temporary folder and opens it three times, first empty, then with its own saved
 * file, then with a partly damaged one. The last test plays a small game through its interface.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Ui;

namespace Skyhop.Game.Tests.Pause;

public class RecordsAndFolderTests
{
    [Fact]
    public void Records_only_improve_and_a_damaged_entry_is_dropped_alone()
    {
        string folder = Directory.CreateTempSubdirectory("skyhop-records").FullName;
        try
        {
            var log = new RecordingLogSink();
            var records = LevelRecords.Open(folder, new Log(log));
            records.StartWriter();
            // Won takes a level index, stars and seconds. Stars and time improve separately: 3
            // stars come from the third win and 8 seconds from the second, giving Record(3, 8000)
            // in milliseconds.
            records.Won(0, 2, 10f);
            records.Won(0, 1, 8f);
            records.Won(0, 3, 12f);
            records.Reach(3);
            // Reaching a lower level afterwards must leave Furthest at 3.
            records.Reach(1);
            Assert.True(records.TryGet(0, out var r));
            Assert.Equal(new LevelRecords.Record(3, 8000), r);
            Assert.Equal(3, records.Furthest);
            // The saves went to a writer thread; closing writes the last one.
            records.Dispose();
            string path = Path.Combine(folder, LevelRecords.FileName);
            string written = File.ReadAllText(path);
            var reread = LevelRecords.Open(folder, new Log(log));
            // Getting the writer ready writes nothing over what is kept.
            reread.StartWriter();
            // Flush must succeed with nothing new to save, and the file must still match the text
            // read before.
            Assert.True(reread.Flush());
            Assert.Equal(written, File.ReadAllText(path));
            Assert.True(reread.TryGet(0, out var saved));
            Assert.Equal(r, saved);
            Assert.Equal(3, reread.Furthest);
            reread.Dispose();

            // Level keys in the file count from 1, so "1" is read back as index 0. Level "2" has
            // text for its stars and "x" is no level number; both are dropped while level 1 and
            // furthest survive.
            File.WriteAllText(path, """{"version":1,"furthest":2,"levels":{"1":{"stars":2,"best_ms":9000},"2":{"stars":"many","best_ms":1},"x":{}}}""");
            var again = LevelRecords.Open(folder, new Log(log));
            Assert.True(again.TryGet(0, out var kept));
            Assert.Equal(new LevelRecords.Record(2, 9000), kept);
            Assert.False(again.TryGet(1, out _));
            Assert.Equal(2, again.Furthest);
            // All three opens share this log, so the total of two, for two bad entries, also
            // covers the earlier opens.
            Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
            again.Dispose();
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary folder is left behind.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Only_the_data_folder_itself_may_be_opened_as_a_file_url()
    {
        // The space and quotes make the path one that must be escaped to form a URL; the folder
        // need not exist.
        string folder = Path.Combine(Path.GetTempPath(), "skyhop data 'quoted'");
        string url = UrlPolicy.AllowFolder(folder);
        Assert.StartsWith("file:///", url);
        Assert.True(UrlPolicy.IsAllowed(url));
        // The match is on the whole URL, so a file inside the allowed folder is refused as well.
        Assert.False(UrlPolicy.IsAllowed(url + "preferences.json"));
        Assert.False(UrlPolicy.IsAllowed("file:///etc/"));
        Assert.DoesNotContain(" ", url);
    }

    [Fact]
    public void After_the_last_level_the_cards_bar_opens_the_levels_screen()
    {
        using var game = new UiGame(null, UiGame.Bounce, UiGame.Guide, UiGame.Win).Play(3);
        Assert.True(game.Host.StepUntil(() => game.Shown("LevelText"), 240));
        game.Host.Step();
        game.Click("Next");
        var menu = game.Component<PauseMenu>("PauseCanvas");
        Assert.Equal("Levels", menu.PageName);
        // Furthest counts from zero, so 2 is the third level, the last one here.
        Assert.Equal(2, game.Runtime.Services.Get<LevelRecords>().Furthest);
    }
}
