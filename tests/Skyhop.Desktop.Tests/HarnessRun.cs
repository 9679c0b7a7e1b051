using System.Text.Json;
using Skyhop.Desktop.Tests.Harness;

namespace Skyhop.Desktop.Tests;

/// <summary>
/// One run of the window harness in a child process under the virtual screen, with the report it wrote;
/// made once for a class of tests. Its folder goes with it, unless SKYHOP_KEEP_SCREENSHOTS is set so a
/// person can look at what was drawn.
/// </summary>
public abstract class HarnessRun : IDisposable
{
    private readonly string _kind;

    protected HarnessRun(string kind)
    {
        _kind = kind;
        Directory = System.IO.Directory.CreateTempSubdirectory("skyhop-" + kind).FullName;
        if (!VirtualScreen.Available)
            return;
        (ExitCode, Output) = VirtualScreen.Run(VirtualScreen.DotnetHost(),
            ["exec", typeof(WindowHarness).Assembly.Location, kind, Directory], TimeSpan.FromSeconds(90));
        if (ExitCode == 0)
            Report = JsonDocument.Parse(File.ReadAllText(Path.Combine(Directory, "report.json"))).RootElement.Clone();
    }

    public string Directory { get; }

    public int ExitCode { get; } = -1;

    public string Output { get; } = "";

    public JsonElement Report { get; }

    /// <summary>Fails the test that needs what was drawn when the harness did not finish, with what it said.</summary>
    public void RequireSuccess() =>
        Assert.True(ExitCode == 0, $"the {_kind} harness failed ({ExitCode}):\n{Output}");

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SKYHOP_KEEP_SCREENSHOTS") is null && System.IO.Directory.Exists(Directory))
            System.IO.Directory.Delete(Directory, recursive: true);
        GC.SuppressFinalize(this);
    }
}
