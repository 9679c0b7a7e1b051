/*
 * Runs the window harness in a child process, once per test, and checks the JSON report it leaves.
 * Open gives the harness a new folder and the kind of build to try, then reads report.json back.
 * The kinds are a build that succeeds, one that gives no runtime and one that throws.
 */
using System.Text.Json;
using Skyhop.Desktop.Tests.Harness;

namespace Skyhop.Desktop.Tests;

/// <summary>The window opened while another core builds the runtime.</summary>
public sealed class OpeningWindowTests
{
    private static JsonElement Open(string kind)
    {
        string dir = Directory.CreateTempSubdirectory("skyhop-opening").FullName;
        try
        {
            var (code, output) = VirtualScreen.Run(VirtualScreen.DotnetHost(),
                ["exec", typeof(WindowHarness).Assembly.Location, kind, dir], TimeSpan.FromSeconds(90));
            // The exit code is checked before the report is read, so a failed run shows the
            // harness's output instead of a file error.
            Assert.True(code == 0, output);
            // The clone outlives its JsonDocument, and the file is read in full before the finally
            // block deletes the folder.
            return JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json"))).RootElement.Clone();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void The_runtime_is_built_on_another_thread_and_its_first_scene_warmed_up_in_a_runtime_of_its_own()
    {
        var report = Open(OpeningHarness.Built);
        Assert.True(report.GetProperty("builtOnAnotherThread").GetBoolean());
        Assert.True(report.GetProperty("warmedUp").GetBoolean());
        Assert.True(report.GetProperty("open").GetBoolean());
        Assert.True(report.GetProperty("rendererPlugged").GetBoolean());
        // The game's own scene waits for the game to load it.
        Assert.True(report.GetProperty("sceneUntouched").GetBoolean());
        Assert.Equal(1, report.GetProperty("texts").GetInt32());
    }

    [WindowFact]
    public void A_build_that_gives_no_runtime_leaves_no_backend_and_no_window()
    {
        var report = Open(OpeningHarness.Refused);
        Assert.False(report.GetProperty("backend").GetBoolean());
        Assert.False(report.GetProperty("windowLeftOpen").GetBoolean());
    }

    [WindowFact]
    public void A_build_that_throws_passes_its_exception_on_and_closes_the_window()
    {
        var report = Open(OpeningHarness.Thrown);
        // The exact message is compared, so an exception wrapped in another with its own text
        // would fail here.
        Assert.Equal("no such content", report.GetProperty("thrown").GetString());
        Assert.False(report.GetProperty("windowLeftOpen").GetBoolean());
    }
}
