/*
 * Checks the line of text PlayStatisticsNotes gives for a level by copying a recorded player file
 * to the path FileAnalytics uses, then asking NoteFor. Notes registers the analytics as a service
 * in the runtime before it creates the notes object on it. Each test works in a temporary folder
 * of its own, which Dispose deletes.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Stats;

/// <summary>The levels screen's line of attempts and wins per level, from the player's own records (player A of the fixture).</summary>
public sealed class PlayStatisticsNotesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhop-notes-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (PlayStatisticsNotes Notes, FileAnalytics Analytics) Notes(bool allowed = true)
    {
        var runtime = new Runtime(new Preferences(new MemoryPreferenceStore()), new Log(), 1);
        var analytics = new FileAnalytics(_folder, allowed);
        runtime.Services.Set(analytics);
        return (new PlayStatisticsNotes(runtime), analytics);
    }

    [Fact]
    public void Each_played_level_shows_its_tries_and_win_rate_and_an_unplayed_one_nothing()
    {
        var (notes, analytics) = Notes();
        File.Copy(PlayStatisticsTests.Fixture("player-a.jsonl"), analytics.FilePath);
        // NoteFor counts levels from 0 and the recorded file from 1, so 0 asks for level 1: one
        // fall and one win, hence 1 of 2.
        Assert.Equal("2 tries · 50% won", notes.NoteFor(0));
        Assert.Equal("3 tries · 33% won", notes.NoteFor(1));
        Assert.Equal("1 try · 0% won", notes.NoteFor(2));
        Assert.Null(notes.NoteFor(3));
    }

    [Fact]
    public void A_file_that_grew_since_the_last_screen_is_read_again()
    {
        var (notes, analytics) = Notes();
        // Asking once before the file exists shows that the empty answer is not kept for good.
        Assert.Null(notes.NoteFor(0));
        File.Copy(PlayStatisticsTests.Fixture("player-a.jsonl"), analytics.FilePath);
        Assert.Equal("2 tries · 50% won", notes.NoteFor(0));
    }

    [Fact]
    public void With_statistics_switched_off_no_tile_shows_a_line()
    {
        var (notes, analytics) = Notes(allowed: false);
        // File.Copy creates no folders, so the target's folder must exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(analytics.FilePath)!);
        File.Copy(PlayStatisticsTests.Fixture("player-a.jsonl"), analytics.FilePath);
        Assert.Null(notes.NoteFor(0));
    }
}
