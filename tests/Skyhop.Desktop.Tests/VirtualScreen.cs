using System.Diagnostics;

namespace Skyhop.Desktop.Tests;

/// <summary>Runs programs on a virtual X screen (xvfb-run), so the window tests need no real display.</summary>
internal static class VirtualScreen
{
    public const string MissingReason = "xvfb-run is not installed (Debian package xvfb): the window tests need a virtual X screen";

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool Available => XvfbRun is not null && OperatingSystem.IsLinux();

    /// <summary>Runs the program with its arguments under xvfb-run; returns the exit code and the output.</summary>
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> arguments, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add("-screen 0 1920x1080x24");
        start.ArgumentList.Add(program);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {timeout.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The dotnet host that runs this test, to start an assembly with.</summary>
    public static string DotnetHost()
    {
        string? path = Environment.ProcessPath;
        return path is not null && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs the virtual screen; skipped with the reason when it is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualScreen.Available)
            Skip = VirtualScreen.MissingReason;
    }
}
