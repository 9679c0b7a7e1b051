/*
 * Plays levels headless from input scripts, then runs the "stats" command on what was recorded and
 * checks its exit code, text and picture. Play writes into a data folder, where the program keeps
 * analytics.jsonl; "stats" reads that folder, or files named with --file, and TableRows cuts the
 * printed table into cells. Runs that share a data folder add to the same record, so their order
 * shows in the results.
 */
using System.Text.Json;
using SkiaSharp;
using Skyhop.Desktop.Tests.Program;

namespace Skyhop.Desktop.Tests.Stats;

/// <summary>"skyhop stats" and the files it reads, through the real program.</summary>
public sealed class StatsProgramTests : IDisposable
{
    /// <summary>
    /// The nulls keep the machine's own settings out of the runs; a DO_NOT_TRACK set there, for
    /// example, would stop the recording that these tests count.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
        ["DO_NOT_TRACK"] = null,
        ["SKYHOP_DATA_DIR"] = null,
    };

    private readonly string _folder = Directory.CreateTempSubdirectory("skyhop-stats").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Solution(int level) =>
        Path.Combine(Path.GetDirectoryName(ProgramRun.RepositoryContent())!, "content", "Solutions", $"Level-{level}.txt");

    /// <summary>
    /// Without an env the run gets NoDisplay. A non-zero exit code fails the test at once, with the
    /// program's error text as the message.
    /// </summary>
    private (int Code, string Out, string Err) Play(string data, int level, string script, int frames, Dictionary<string, string?>? env = null)
    {
        var result = ProgramRun.Run(["--headless", "--data-dir", data, "--level", level.ToString(), "--frames", frames.ToString(), "--script", script], env ?? NoDisplay);
        Assert.True(result.ExitCode == 0, result.Err);
        return result;
    }

    [Fact]
    public void A_won_level_and_a_fall_are_recorded_and_counted()
    {
        string data = Path.Combine(_folder, "data");
        // Level 1 by its solution; on level 3 the launch alone, without the slam under the rock, drops the ball short of the swing.
        Play(data, 1, Solution(1), 280);
        string launchOnly = Path.Combine(_folder, "launch.txt");
        File.WriteAllText(launchOnly, "60 fire\n");
        // The same data folder as the first run, so these events are appended: four from each run,
        // in order of play.
        Play(data, 3, launchOnly, 900);

        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray();
        Assert.Equal(["game_started", "level_started", "level_won", "game_quit", "game_started", "level_started", "level_lost", "game_quit"], names);

        var (code, output, err) = ProgramRun.Run(["stats", "--data-dir", data], NoDisplay);
        Assert.True(code == 0, err);
        Assert.Contains("Play statistics of 1 player", output);
        // The first eight cells are counts and a rate that can be known beforehand. The time
        // depends on the run, so it is matched by its form only.
        var rows = TableRows(output);
        // level, reached, started, won, lost, gave up, restarts, win rate
        Assert.Equal(["1", "1", "1", "1", "0", "0", "0", "100.0%"], rows["1"][..8]);
        Assert.Equal(["3", "1", "1", "0", "1", "0", "0", "0.0%"], rows["3"][..8]);
        // Level 2 was never started but still has a row, and its rate is a dash, while level 3,
        // started once and never won, has 0.0%.
        Assert.Equal(["2", "0", "0", "0", "0", "0", "0", "-"], rows["2"][..8]);
        // The win's time against the level's par, from the scene.
        Assert.Matches(@"^\d+\.\d s \([+-±]\d+\.\d\)$", rows["1"][8]);

        string png = Path.Combine(_folder, "fall.png");
        (code, output, err) = ProgramRun.Run(["stats", "--data-dir", data, "--level", "3", "--png", png], NoDisplay);
        Assert.True(code == 0, err);
        // With --level 3 the table keeps that level alone: the first check finds its row and the
        // next one shows that there is no other.
        Assert.Equal(["3"], rows.Keys.Intersect(TableRows(output).Keys));
        Assert.Single(TableRows(output));
        using var bitmap = SKBitmap.Decode(png);
        Assert.True(bitmap.Height > bitmap.Width / 2, "the fall map is below the funnel");
    }

    [Fact]
    public void Merged_files_print_the_hand_worked_table()
    {
        // The win rate is wins over starts, not over finished plays: level 1 has 2 of 3, 66.7%,
        // and level 2 has 2 of 4, 50.0%, although only one of its plays was lost. Level 3 has no
        // win, so both its time cells are dashes.
        var (code, output, err) = ProgramRun.Run(["stats", "--file", StatsFixtures.PlayerA, "--file", StatsFixtures.PlayerB], NoDisplay);
        Assert.True(code == 0, err);
        Assert.Contains("2 players from 2 files: 26 events, 1 damaged line skipped", output);
        var rows = TableRows(output);
        Assert.Equal(["1", "2", "3", "2", "1", "0", "1", "66.7%"], rows["1"][..8]);
        Assert.Equal(["2", "2", "4", "2", "1", "1", "1", "50.0%"], rows["2"][..8]);
        Assert.Equal(["3", "2", "2", "0", "1", "1", "1", "0.0%", "-", "-"], rows["3"][..10]);
        // Only the times are fixed here; what stands in the brackets after them is left open.
        Assert.StartsWith("11.0 s (", rows["1"][8]);
        Assert.StartsWith("10.0 s (", rows["1"][9]);
    }

    [Fact]
    public void DO_NOT_TRACK_and_the_switch_still_leave_no_file_at_all()
    {
        string tracked = Path.Combine(_folder, "dnt");
        // The copy changes one variable for this run and leaves the shared dictionary as it is for
        // the other tests.
        Play(tracked, 1, Solution(1), 280, new Dictionary<string, string?>(NoDisplay) { ["DO_NOT_TRACK"] = "1" });
        Assert.False(File.Exists(Path.Combine(tracked, "analytics.jsonl")));

        string off = Path.Combine(_folder, "off");
        Directory.CreateDirectory(off);
        // The preference has to be on disk before the program starts, hence the folder made by
        // hand.
        File.WriteAllText(Path.Combine(off, "preferences.json"), """{"version": 1, "values": {"analytics_enabled": 0}}""");
        Play(off, 1, Solution(1), 280);
        Assert.False(File.Exists(Path.Combine(off, "analytics.jsonl")));

        // Having nothing recorded is not an error: the command says so and exits with 0.
        var (code, output, _) = ProgramRun.Run(["stats", "--data-dir", tracked], NoDisplay);
        Assert.Equal(0, code);
        Assert.Contains("No play recorded yet", output);
    }

    /// <summary>
    /// A value out of range, a missing file, a wrong extension, a missing folder and an unknown
    /// switch must all end the same way. Because of params, the last case arrives as an array of
    /// one.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--file", "no-such-file.jsonl")]
    [InlineData("--png", "chart.jpg")]
    [InlineData("--content", "no-such-folder")]
    [InlineData("--bogus")]
    public void Bad_options_get_one_line_and_exit_code_two(params string[] args)
    {
        var (code, _, err) = ProgramRun.Run(["stats", .. args], NoDisplay);
        Assert.Equal(2, code);
        // Empty entries are dropped, so the line break at the end does not count as a second line.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>The table's rows by level number, each as its cells.</summary>
    private static Dictionary<string, string[]> TableRows(string output)
    {
        var rows = new Dictionary<string, string[]>();
        foreach (var line in output.Split('\n'))
        {
            // Only data rows pass: text outside the table, the heading and the rule below it are
            // skipped.
            if (!line.StartsWith('|') || line.StartsWith("| level") || line.StartsWith("|-"))
                continue;
            // Trimming the outer bars first keeps empty cells from appearing at the ends: "| 1 | 2
            // |" becomes "1" and "2", and cell 0 is the level. A level that came twice would keep
            // its last row.
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            rows[cells[0]] = cells;
        }
        return rows;
    }
}
