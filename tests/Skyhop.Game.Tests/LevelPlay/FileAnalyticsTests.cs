/*
 * Exercises the analytics service that writes events to analytics.jsonl, one JSON object per line,
 * in a temporary folder of the test's own. Events are queued until SetCollectionEnabled decides
 * their fate, and Flush or Dispose gets them onto disk, so tests log, enable, flush and only then
 * read the file. The remaining tests cover the player's refusal, a folder that cannot be made and
 * logging after Dispose. Parse reads event lines back and fixes their shape at four properties.
 */
using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.LevelPlay;

public sealed class FileAnalyticsTests : IDisposable
{
    /// <summary>
    /// The 250 milliseconds show that fractions of a second are kept: they are written as .2500000,
    /// with seven digits.
    /// </summary>
    private static readonly DateTimeOffset At = new(2024, 3, 9, 14, 30, 5, 250, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name. The folder
    /// is not created here, since some tests check that it never appears.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhop-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may never have made the folder, and deleting a missing one throws.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Each_event_is_one_json_line_with_time_event_parameter_and_value()
    {
        var analytics = new FileAnalytics(_folder, time: new FixedTime(At));
        Assert.Equal(AnalyticsStatus.Available, await analytics.CheckDependenciesAsync());
        analytics.SetCollectionEnabled(true);

        analytics.LogEvent("next_level", "next_level", 5);
        analytics.LogEvent("restart_level", "restart_level", -3);
        // Names are the caller's; they must not break the line apart.
        analytics.LogEvent("odd \"name\"\n", "p\\q", int.MaxValue);
        // Without the flush the events might still be queued when the file is read.
        analytics.Flush();

        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        Assert.Equal(("2024-03-09T14:30:05.2500000Z", "next_level", "next_level", 5), Parse(lines[0]));
        Assert.Equal(("2024-03-09T14:30:05.2500000Z", "restart_level", "restart_level", -3), Parse(lines[1]));
        Assert.Equal(("2024-03-09T14:30:05.2500000Z", "odd \"name\"\n", "p\\q", int.MaxValue), Parse(lines[2]));
    }

    [Fact]
    public void A_play_record_is_one_line_with_time_event_and_its_own_values()
    {
        var analytics = new FileAnalytics(_folder, time: new FixedTime(At));
        analytics.SetCollectionEnabled(true);

        analytics.LogRecord("level_lost",
            AnalyticsField.Of("level", 3), AnalyticsField.Of("seconds", 8.123456f), AnalyticsField.Of("x", -2.5),
            AnalyticsField.Of("y", double.NaN), AnalyticsField.Of("version", "0.1.0 \"beta\""));
        analytics.LogEvent("restart_level", "restart_level", 3);
        analytics.Flush();

        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        // Not-a-number has no JSON form: it is left out, and the line still parses.
        Assert.Equal("""{"time":"2024-03-09T14:30:05.2500000Z","event":"level_lost","level":3,"seconds":8.123,"x":-2.5,"version":"0.1.0 \u0022beta\u0022"}""", lines[0]);
        // Records and events share one file, and a record before it does not change the form of an
        // event line.
        Assert.Equal(("2024-03-09T14:30:05.2500000Z", "restart_level", "restart_level", 3), Parse(lines[1]));
    }

    [Fact]
    public void A_new_session_appends_to_the_events_of_the_last()
    {
        // Leaving the block disposes the first session, which writes its event without a Flush
        // before the second session uses the same file.
        using (var first = new FileAnalytics(_folder))
        {
            first.SetCollectionEnabled(true);
            first.LogEvent("restart_level", "restart_level", 1);
        }

        using var second = new FileAnalytics(_folder);
        second.SetCollectionEnabled(true);
        second.LogEvent("next_level", "next_level", 2);
        second.Flush();

        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(["restart_level", "next_level"], lines.Select(l => Parse(l).Event));
    }

    [Fact]
    public void Events_before_collection_is_decided_wait_for_it()
    {
        // Switched on: event 2 waits in memory, with no file yet, and is then written ahead of
        // event 3.
        var on = new FileAnalytics(Path.Combine(_folder, "on"));
        on.LogEvent("next_level", "next_level", 2);
        Assert.False(File.Exists(on.FilePath));
        on.SetCollectionEnabled(true);
        on.LogEvent("next_level", "next_level", 3);
        on.Flush();
        Assert.Equal([2, 3], File.ReadAllLines(on.FilePath).Select(l => Parse(l).Value));

        // Switched off: the waiting event 2 is discarded and event 3 is dropped as it comes.
        // Enabling later does not bring them back, so only 4 is written.
        var off = new FileAnalytics(Path.Combine(_folder, "off"));
        off.LogEvent("next_level", "next_level", 2);
        off.SetCollectionEnabled(false);
        off.LogEvent("next_level", "next_level", 3);
        off.SetCollectionEnabled(true);
        off.LogEvent("next_level", "next_level", 4);
        off.Flush();
        Assert.Equal([4], File.ReadAllLines(off.FilePath).Select(l => Parse(l).Value));
    }

    /// <summary>
    /// Either source can refuse and neither can overrule the other. A missing setting counts as
    /// allowed; "1", also with spaces around it, and "true" refuse, while "0" and an empty text do
    /// not. The last row shows that "0" cannot undo a setting of 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(1, null, true)]
    [InlineData(0, null, false)]
    [InlineData(1, "1", false)]
    [InlineData(null, " 1 ", false)]
    [InlineData(1, "true", false)]
    [InlineData(1, "0", true)]
    [InlineData(1, "", true)]
    [InlineData(0, "0", false)]
    public async Task The_player_who_switched_analytics_off_gets_no_file_at_all(int? setting, string? doNotTrack, bool writes)
    {
        // A null setting builds a store without the key, which differs from storing 0.
        var store = new MemoryPreferenceStore(setting is { } s ? new Dictionary<string, int> { ["analytics_enabled"] = s } : null);
        var analytics = FileAnalytics.ForPlayer(_folder, new Preferences(store), doNotTrack);

        Assert.Equal(writes, analytics.IsAllowed);
        // The check reports Available even for a player who refused, so the status says nothing
        // about permission; IsAllowed does.
        Assert.Equal(AnalyticsStatus.Available, await analytics.CheckDependenciesAsync());
        // Two entries before collection is enabled and two after it, so both the queue and direct
        // logging are tried: four lines if allowed, otherwise not even the folder.
        analytics.LogEvent("levels_completed", "levels_completed", 6);
        analytics.LogRecord("game_started", AnalyticsField.Of("version", "0.1.0"));
        analytics.SetCollectionEnabled(true);
        analytics.LogEvent("next_level", "next_level", 2);
        analytics.LogRecord("level_lost", AnalyticsField.Of("level", 2), AnalyticsField.Of("x", 1.5));
        analytics.Flush();

        if (writes)
            Assert.Equal(4, File.ReadAllLines(analytics.FilePath).Length);
        else
            Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_fails_the_check_and_drops_events_quietly()
    {
        // A file already stands where the data folder should be, so the directory cannot be
        // created.
        Directory.CreateDirectory(_folder);
        string blocked = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        var analytics = new FileAnalytics(blocked);

        Assert.Equal(AnalyticsStatus.DataFolderUnavailable, await analytics.CheckDependenciesAsync());
        analytics.SetCollectionEnabled(true);
        analytics.LogEvent("next_level", "next_level", 2);
        analytics.Flush();
        // Logging and flushing must neither throw nor write into the file that is in the way.
        Assert.Equal("", File.ReadAllText(blocked));
    }

    [Fact]
    public void Closing_writes_every_queued_event_and_drops_later_ones()
    {
        var analytics = new FileAnalytics(_folder);
        analytics.SetCollectionEnabled(true);
        // The 200 events are not flushed, so Dispose itself has to write out the queue, in order.
        for (int i = 0; i < 200; i++)
            analytics.LogEvent("next_level", "next_level", i);
        analytics.Dispose();
        // Logging and flushing after Dispose must do nothing and not throw; a written -1 would
        // break the comparison below.
        analytics.LogEvent("next_level", "next_level", -1);
        analytics.Flush();

        Assert.Equal(Enumerable.Range(0, 200), File.ReadAllLines(analytics.FilePath).Select(l => Parse(l).Value));
    }

    /// <summary>
    /// Accepts only lines from LogEvent: the count of exactly four properties makes an added or
    /// missing field fail the test.
    /// </summary>
    private static (string Time, string Event, string Parameter, int Value) Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(4, root.EnumerateObject().Count());
        return (root.GetProperty("time").GetString()!, root.GetProperty("event").GetString()!,
            root.GetProperty("parameter").GetString()!, root.GetProperty("value").GetInt32());
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
