/*
 * Runs the program headless against damaged levels, a blocked save and a planted link, then checks
 * that the stored preferences are unchanged. Cases holds the situations as data, and the single
 * test method turns each into files and arguments, runs it, and compares the exit code, error
 * output, preferences and trace. Some entries in a case's Extra list are not arguments but
 * instructions to the test, which it carries out before the program starts.
 */
namespace Skyhop.Desktop.Tests.Program;

/// <summary>
/// The real program with damaged levels, a data folder that refuses saves and a planted link: the player's
/// stored progress comes out as it went in, and what went wrong is said on screen and in one line.
/// </summary>
public class ProgressKeptTests
{
    /// <summary>
    /// Stops right after the first object's name key, which is why the expected errors point at
    /// $.objects[0].name.
    /// </summary>
    private const string Broken = "{ \"objects\": [ { \"name\": ";

    /// <summary>
    /// Wraps the pairs in the stored format: "level":3 becomes {"version":1,"values":{"level":3}}.
    /// The test later compares the file as exact text, so spacing matters.
    /// </summary>
    private static string Prefs(string values) => "{\"version\":1,\"values\":{" + values + "}}";

    /// <summary>
    /// BrokenScenes picks names out of Scenes. An empty ErrorLine demands an empty error stream,
    /// otherwise some line must contain it. A null Notice skips the check of the trace, and a null
    /// StoredPrefs means no file is written or compared.
    /// </summary>
    public sealed record Case(
        string What,
        string[] Scenes,
        string[] BrokenScenes,
        string? StoredPrefs,
        string[] Extra,
        int ExitCode,
        string ErrorLine,
        string? Notice)
    {
        /// <summary>
        /// Gives the case its readable name in the test results.
        /// </summary>
        public override string ToString() => What;
    }

    /// <summary>
    /// The stored level counts from 0 while names and messages count from 1: "level":3 in the first
    /// case means Level-4, the broken one, hence the notice "Level 4 could not be loaded".
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new("a later level that fails to load", new[] { "Level-1", "Level-2", "Level-3", "Level-4" }, new[] { "Level-4" },
            Prefs("\"level\":3"), Array.Empty<string>(), 0, "Scenes/Level-4.json: $.objects[0].name: malformed JSON", "Level 4 could not be loaded: Scenes/Level-4.json"),
        new("the first level broken, the stored one fine", new[] { "Level-1", "Level-2", "Level-3" }, new[] { "Level-1" },
            Prefs("\"level\":2"), Array.Empty<string>(), 0, "Scenes/Level-1.json: $.objects[0].name: malformed JSON", "Level 1 could not be loaded"),
        new("no level loads", new[] { "Level-1" }, new[] { "Level-1" },
            Prefs("\"level\":0"), Array.Empty<string>(), 2, "Scenes/Level-1.json: $.objects[0].name: malformed JSON", null),
        new("--level after the game is finished", new[] { "Level-1", "Level-2", "Level-3" }, Array.Empty<string>(),
            Prefs("\"level\":2,\"levels_completed\":4"), new[] { "--level", "1", "--script", "SCRIPT" }, 0, "", null),
        new("a save into a folder that refuses it", new[] { "Level-1", "Level-2", "Level-3" }, Array.Empty<string>(),
            Prefs("\"levels_completed\":3"), new[] { "PLANT-TMP-DIR" }, 0, "Could not save preferences", "Progress could not be saved: "),
        new("a link planted in place of the log", new[] { "Level-1" }, Array.Empty<string>(),
            Prefs("\"level\":0"), new[] { "PLANT-LOG-LINK" }, 0, "skyhop: not writing the log file: ", null),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stored_progress_survives_and_the_fault_is_told(Case c)
    {
        // Every listed scene gets the bounce level, except the broken ones, which get the cut-off
        // JSON.
        using var content = new TempContent().WithScenes(c.Scenes.Select(s => ("Scenes/" + s, Array.IndexOf(c.BrokenScenes, s) >= 0 ? Broken : TempContent.BounceScene)).ToArray());
        string prefsPath = Path.Combine(content.Data, "preferences.json");
        if (c.StoredPrefs is not null)
            File.WriteAllText(prefsPath, c.StoredPrefs);
        // This file is the target of the planted link. Its text is checked after the run, so a log
        // written through the link would show up.
        string outside = Path.Combine(content.Root, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        string trace = Path.Combine(content.Root, "trace.jsonl");
        var args = new List<string> { "--content", content.Root, "--data-dir", content.Data, "--headless", "--frames", "40", "--trace", trace };
        foreach (string a in c.Extra)
        {
            // Markers prepare the disk or add a script; anything else goes to the program as it
            // stands.
            switch (a)
            {
                case "PLANT-TMP-DIR":
                    // A folder in the temporary file's place: the save cannot make its file, as on a read-only disk.
                    Directory.CreateDirectory(Path.Combine(content.Data, "preferences.json.tmp", "inside"));
                    break;
                case "PLANT-LOG-LINK":
                    File.CreateSymbolicLink(Path.Combine(content.Data, "skyhop.log"), outside);
                    break;
                case "SCRIPT":
                    // Four taps within the first 20 frames, which would move on through levels if
                    // the run began on a finished game's screen.
                    args.Add(content.File("taps.txt", "5 fire\n10 fire\n15 fire\n20 fire\n"));
                    break;
                default:
                    args.Add(a);
                    break;
            }
        }

        var (code, _, err) = ProgramRun.Run(args);

        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == c.ExitCode, $"{c.What}: exit {code}: {err}");
        if (c.ErrorLine.Length == 0)
            Assert.Empty(lines);
        else
            Assert.Contains(lines, l => l.Contains(c.ErrorLine, StringComparison.Ordinal));
        // "   at " is how .NET begins a stack trace line; the player should see a message and no
        // trace.
        Assert.All(lines, l => Assert.DoesNotContain("   at ", l));
        // A failed run must say why in exactly one line, while a successful one may print more.
        if (c.ExitCode != 0)
            Assert.Single(lines);
        if (c.StoredPrefs is not null)
            Assert.Equal(c.StoredPrefs, File.ReadAllText(prefsPath));
        Assert.Equal("not the game's", File.ReadAllText(outside));
        // GetFiles returns files and not folders, so the planted preferences.json.tmp folder does
        // not count here, but a leftover temporary file would.
        Assert.Empty(Directory.GetFiles(content.Data, "*.tmp"));
        // The expected string has no closing quote after the notice, so a case may give only the
        // start of the text and leave out a part that varies, such as a path.
        if (c.Notice is not null)
            Assert.Contains("\"type\":\"notice\",\"title\":\"\",\"text\":\"" + c.Notice, File.ReadAllText(trace));
        // The case is recognised by the start of its What text, so renaming it would silently drop
        // these checks.
        if (c.What.StartsWith("--level", StringComparison.Ordinal))
        {
            // The run played level 1 from its start: the first taps slam the ball, they do not skip levels.
            string text = File.ReadAllText(trace);
            Assert.DoesNotContain("\"path\":\"Scenes/Level-2\"", text);
            Assert.DoesNotContain("\"name\":\"next_level\"", text);
        }
    }
}
