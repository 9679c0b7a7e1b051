/*
 * Feeds small event files to the analytics reader and checks what it keeps, what it counts as
 * damaged or unknown, and how its events become per-player statistics. Files are written line by
 * line as JSON into a temporary folder; Write turns strings into paths, AnalyticsReader.Read turns
 * the paths into one log, and PlayStatistics.From groups that log by player and level. A bad line
 * must cost only itself, not the lines around it.
 */
namespace Skyhop.Game.Tests.Stats;

public sealed class AnalyticsReaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has its own folder and the
    /// file names in Write cannot collide; Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhop-reader").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A complete start and a complete loss, four seconds apart on the same level. They serve as
    /// the good lines between damaged ones, and Lost sets every field that a later test reads back.
    /// </summary>
    private const string Started = """{"time":"2026-01-01T12:00:00.0000000Z","event":"level_started","level":2}""";
    private const string Lost = """{"time":"2026-01-01T12:00:04.0000000Z","event":"level_lost","level":2,"seconds":4,"x":3.5,"y":-0.1,"from_x":3,"from_y":1,"inputs":1}""";

    /// <summary>
    /// A line is damaged if it is no JSON object, has no event name as a string, or is a known
    /// event with a missing or wrongly typed field. Between Started and Lost stand 12 such lines,
    /// hence 2 events and 12 damaged. Level 0 is among them, so levels count from 1. An unknown
    /// event name counts as other instead, unknown fields are ignored, and blank lines are not
    /// counted.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, string> Files => new()
    {
        // what, files (each one string, lines apart), events read, damaged, other, names read
        { "nothing", [""], 0, 0, 0, "" },
        { "blank lines only", ["\n\r\n  \n"], 0, 0, 0, "" },
        {
            "an older version: only the level-flow events, as they have always been written",
            ["""
             {"time":"2025-01-01T10:00:00.0000000Z","event":"next_level","parameter":"next_level","value":2}
             {"time":"2025-01-01T10:01:00.0000000Z","event":"restart_level","parameter":"restart_level","value":2}
             {"time":"2025-01-01T10:02:00.0000000Z","event":"levels_completed","parameter":"levels_completed","value":13}
             """],
            3, 0, 0, "next_level restart_level levels_completed"
        },
        {
            "damaged lines among good ones",
            [string.Join("\n",
                Started,
                "{\"time\":\"2026-01-01T12:00:01.0000000Z\",\"event\":\"level_w",
                "\0\0\0\0",
                "not json at all",
                "[1, 2, 3]",
                """{"event": 5}""",
                """{"time":"x"}""",
                """{"event":"level_won","level":"2","seconds":3}""",
                """{"event":"level_won","seconds":3}""",
                """{"event":"level_won","level":0}""",
                """{"event":"level_lost","level":2,"x":"far"}""",
                """{"event":"next_level","parameter":"next_level"}""",
                """{"event":"level_lost","level":2,"player":7}""",
                Lost)],
            2, 12, 0, "level_started level_lost"
        },
        {
            "events of a newer version and fields nobody knows yet",
            [string.Join("\n",
                """{"event":"level_skipped","level":4}""",
                """{"event":"level_started","level":2,"mood":"keen","extra":{"a":[1]}}""")],
            1, 0, 1, "level_started"
        },
        {
            "a loss without its position still counts",
            ["""{"event":"level_lost","level":2,"seconds":4}"""],
            1, 0, 0, "level_lost"
        },
        { "two files are read one after the other", [Started, Lost], 2, 0, 0, "level_started level_lost" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Reads_what_it_can_and_counts_the_rest(string what, string[] contents, int events, int damaged, int other, string names)
    {
        var paths = Write(contents);
        var log = AnalyticsReader.Read(paths);

        // Written as a condition with a message so that a failure names the case; the names and
        // counts that follow would not.
        Assert.True(events == log.Events.Count, $"{what}: {log.Events.Count} events");
        Assert.Equal((damaged, other), (log.Damaged, log.Other));
        Assert.Equal(names, string.Join(" ", log.Events.Select(e => e.Name)));
        // Files with nothing usable in them count as well.
        Assert.Equal(contents.Length, log.Files);
    }

    [Fact]
    public void Each_file_is_a_player_unless_its_events_name_their_own()
    {
        string lab = string.Join("\n",
            """{"event":"level_started","level":1,"player":"lab-1"}""",
            """{"event":"level_started","level":1,"player":"lab-2"}""",
            """{"event":"level_started","level":1,"player":"lab-1"}""");
        var paths = Write(Started, Started, lab);
        // The path that does not exist must neither throw nor add a player.
        var stats = PlayStatistics.From(AnalyticsReader.Read(paths.Append(Path.Combine(_folder, "missing.jsonl")).ToArray()));

        // Same lines in two files are two players; the lab's two players share a file but not a name.
        Assert.Equal(4, stats.Players);
        // Reached counts players, not starts: level 2 has one start in each of two files, while
        // level 1 has three starts by two named players and still gives 2.
        Assert.Equal(2, stats.Level(2).Reached);
        Assert.Equal(2, stats.Level(1).Reached);
        // The lab's first player started again without an end: that first attempt was given up.
        Assert.Equal((3, 1), (stats.Level(1).Attempts, stats.Level(1).GaveUp));
    }

    [Fact]
    public void Old_events_and_records_read_the_level_they_are_about()
    {
        var log = AnalyticsReader.Read(Write(string.Join("\n",
            """{"event":"next_level","parameter":"next_level","value":4}""",
            Lost)));
        // The older event has no level field; its level is taken from "value", here 4. The newer
        // record gives its own level, 2.
        Assert.Equal([4, 2], log.Events.Select(e => e.Level!.Value));
        var lost = log.Events[1];
        // Each field has a different value except FromY and Inputs, both 1, so a mix-up between
        // the others would show.
        Assert.Equal((4.0, 3.5, -0.1, 3.0, 1.0, 1), (lost.Seconds, lost.X, lost.Y, lost.FromX, lost.FromY, lost.Inputs));
    }

    [Fact]
    public void A_file_that_the_game_is_writing_to_can_be_read()
    {
        string path = Path.Combine(_folder, "open.jsonl");
        // Stays open during the read, as in a running game. The reader must therefore open the
        // file in a way that tolerates another handle with write access.
        using var writer = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // The second line stops after 20 characters, in the middle of its time, like a write
        // caught halfway. It counts as one damaged line and the complete one before it is still
        // read.
        writer.Write(System.Text.Encoding.UTF8.GetBytes(Started + "\n" + Lost[..20]));
        // Moves the bytes out of the stream's buffer; without it the reader could find an empty
        // file.
        writer.Flush();

        var log = AnalyticsReader.Read([path]);
        Assert.Equal((1, 1), (log.Events.Count, log.Damaged));
    }

    /// <summary>
    /// Gives one file per string and returns the paths in the same order, which the test of two
    /// files relies on. The text is written as it is, without an added line end.
    /// </summary>
    private string[] Write(params string[] contents)
    {
        var paths = new string[contents.Length];
        for (int i = 0; i < contents.Length; i++)
        {
            paths[i] = Path.Combine(_folder, $"f{i}.jsonl");
            File.WriteAllText(paths[i], contents[i]);
        }
        return paths;
    }
}
