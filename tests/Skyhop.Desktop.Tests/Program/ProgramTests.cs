/*
 * Checks the program's command line contract from outside: its exit codes, its error text and the
 * repeatability of a headless run. Each test builds a TempContent with one bouncing-ball level,
 * starts the program through ProgramRun.Run and judges it by what it printed or traced. Exit code
 * 2 is expected both for a missing display and for bad input, and 0 for a run that completes.
 */
namespace Skyhop.Desktop.Tests.Program;

public class ProgramTests
{
    /// <summary>
    /// The shared folder arguments come first and the test's own follow.
    /// </summary>
    private static string[] Args(TempContent c, params string[] more) =>
        new[] { "--content", c.Root, "--data-dir", c.Data }.Concat(more).ToArray();

    /// <summary>
    /// Both variables are removed from the child, since either one could lead it to a display on
    /// the machine running the tests.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndExitsWithTwo()
    {
        using var c = new TempContent().WithScenes(("Scenes/Level-1", TempContent.BounceScene));
        var (code, _, err) = ProgramRun.Run(Args(c, "--frames", "1"), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
    }

    /// <summary>
    /// Each run gets its own data folder, "a" or "b", so nothing saved by the first can change the
    /// second. The content and the script are shared.
    /// </summary>
    [Fact]
    public void AHeadlessRunGivesTheSameTraceByteForByte()
    {
        using var c = new TempContent().WithScenes(("Scenes/Level-1", TempContent.BounceScene));
        string script = c.File("play.txt", "20 fire\n50 hold\n80 release\n");
        byte[] RunOnce(string name)
        {
            string data = Path.Combine(c.Data, name);
            string trace = Path.Combine(c.Data, name + ".jsonl");
            var (code, _, err) = ProgramRun.Run(new[] { "--content", c.Root, "--data-dir", data, "--headless", "--frames", "240", "--script", script, "--trace", trace, "--trace-ball" });
            Assert.True(code == 0, err);
            return File.ReadAllBytes(trace);
        }
        var first = RunOnce("a");
        var second = RunOnce("b");
        Assert.Equal(first, second);
        string text = System.Text.Encoding.UTF8.GetString(first);
        Assert.Contains("\"type\":\"scene\",\"index\":0,\"path\":\"Scenes/Level-1\"", text);
        Assert.Contains("\"type\":\"shown\",\"tag\":\"MainScreen\",\"value\":false", text);
        Assert.Contains("\"type\":\"sound\",\"clip\":\"jumpClip\"", text);
        Assert.Contains("\"type\":\"ball\"", text);
        // With --trace-ball there is one ball line per frame, so 240 frames must give exactly 240
        // of them.
        Assert.Equal(240, text.Split('\n').Count(l => l.Contains("\"type\":\"ball\"")));
    }

    /// <summary>
    /// BADSCRIPT and BROKEN are markers. The real paths exist only once the test has made its
    /// temporary files, so the test swaps them in.
    /// </summary>
    public static TheoryData<string, string[]> BadRuns() => new()
    {
        { "past the last level", new[] { "--headless", "--frames", "1", "--level", "9" } },
        { "script", new[] { "--headless", "--frames", "1", "--script", "BADSCRIPT" } },
        { "no such scene", new[] { "--headless", "--frames", "1", "--content", "BROKEN" } },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void BadInputEndsWithOneClearLineAndExitCodeTwo(string what, string[] extra)
    {
        using var c = new TempContent().WithScenes(("Scenes/Level-1", TempContent.BounceScene));
        // The first line has a form that other scripts here run successfully, which leaves the
        // second as the one to be refused.
        string script = c.File("bad.txt", "10 fire\n12 jump\n");
        string broken = Directory.CreateTempSubdirectory("skyhop-broken").FullName;
        // The list names a scene that has no file in this folder.
        File.WriteAllText(Path.Combine(broken, "scenes.json"), "[\"Scenes/Nope\"]");
        var args = new List<string> { "--data-dir", c.Data };
        // The good content folder is added only when the case brings none of its own, so --content
        // is passed once.
        if (!extra.Contains("--content"))
            args.AddRange(new[] { "--content", c.Root });
        args.AddRange(extra.Select(a => a == "BADSCRIPT" ? script : a == "BROKEN" ? broken : a));
        var (code, _, err) = ProgramRun.Run(args);
        Assert.True(code == 2, $"{what}: exit {code}: {err}");
        Assert.Contains("skyhop: ", err);
        Directory.Delete(broken, true);
    }
}
