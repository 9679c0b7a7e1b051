using System.CommandLine;

namespace Skyhop.Desktop.Cli;

/// <summary>Parses the command line. Bad options get one clear line and exit code 2.</summary>
public static class CommandLine
{
    public const int BadUsage = 2;

    /// <summary>
    /// Returns the options to run with, or null and the exit code when the run ends here
    /// (help, version, or a bad option).
    /// </summary>
    public static LaunchOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, settings, log and analytics (also SKYHOP_DATA_DIR)", HelpName = "DIR" };
        var content = new Option<string?>("--content") { Description = "Use another content folder", HelpName = "DIR" };
        var level = new Option<int?>("--level") { Description = "Start at level N", HelpName = "N" };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open fullscreen" };
        var noAudio = new Option<bool>("--no-audio") { Description = "Play without sound" };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then quit", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound; a fixed frame time of 1/60 s (needs --frames)" };
        var script = new Option<string?>("--script") { Description = "Play the inputs of a script file", HelpName = "FILE" };
        var trace = new Option<string?>("--trace") { Description = "Write what happens, one JSON object a line", HelpName = "FILE" };
        var traceBall = new Option<bool>("--trace-ball") { Description = "Add the ball's position and velocity to the trace every frame" };
        var antiAliasing = new Option<string?>("--anti-aliasing") { Description = "Smooth edges: off, 2x or 4x (default: the stored setting, else 4x, or off on a software renderer)", HelpName = "off|2x|4x" };

        var root = new RootCommand("Skyhop: a one-touch 3D arcade game. Click, Space or Enter slams the ball; hold the right mouse button or Shift to keep it still.")
        {
            dataDir, content, level, windowed, fullscreen, noAudio, frames, screenshot, headless, script, trace, traceBall, antiAliasing,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"skyhop: {result.Errors[0].Message} (see --help)");
            exitCode = BadUsage;
            return null;
        }

        // Help and version are the parser's own actions; a normal run has none.
        if (result.Action is not null && Array.IndexOf(args, "--version") >= 0)
        {
            output.WriteLine(Version);
            return null;
        }
        if (result.Action is not null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        Skyhop.Desktop.Backend.AntiAliasing? aa = null;
        if (result.GetValue(antiAliasing) is { } aaText)
        {
            if (!Skyhop.Desktop.Backend.AntiAliasingNames.TryParse(aaText, out var parsed))
            {
                error.WriteLine($"skyhop: --anti-aliasing is off, 2x or 4x (got {aaText})");
                exitCode = BadUsage;
                return null;
            }
            aa = parsed;
        }

        var options = new LaunchOptions
        {
            AntiAliasing = aa,
            DataDir = result.GetValue(dataDir),
            ContentDir = result.GetValue(content),
            Level = result.GetValue(level),
            Windowed = result.GetValue(windowed),
            Fullscreen = result.GetValue(fullscreen),
            NoAudio = result.GetValue(noAudio),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Headless = result.GetValue(headless),
            Script = result.GetValue(script),
            Trace = result.GetValue(trace),
            TraceBall = result.GetValue(traceBall),
        };

        string? problem = Check(options);
        if (problem is not null)
        {
            error.WriteLine($"skyhop: {problem}");
            exitCode = BadUsage;
            return null;
        }
        return options;
    }

    /// <summary>"skyhop" and this build's version.</summary>
    public static string Version
    {
        get
        {
            var attr = typeof(CommandLine).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false);
            string v = attr.Length > 0 ? ((System.Reflection.AssemblyInformationalVersionAttribute)attr[0]).InformationalVersion : "0";
            int plus = v.IndexOf('+');
            return "skyhop " + (plus >= 0 ? v[..plus] : v);
        }
    }

    private static string? Check(LaunchOptions o)
    {
        if (o.Windowed && o.Fullscreen)
            return "--windowed and --fullscreen cannot be used together";
        if (o.Level is < 1)
            return $"--level must be 1 or more (got {o.Level})";
        if (o.Frames is < 1)
            return $"--frames must be 1 or more (got {o.Frames})";
        if (o.Headless && o.Frames is null)
            return "--headless needs --frames N";
        if (o.Headless && o.Screenshot is not null)
            return "--screenshot needs a window; it cannot be used with --headless";
        if (o.TraceBall && o.Trace is null)
            return "--trace-ball needs --trace FILE";
        if (o.Script is not null && !File.Exists(o.Script))
            return $"script file not found: {o.Script}";
        if (o.ContentDir is not null && !Directory.Exists(o.ContentDir))
            return $"content folder not found: {o.ContentDir}";
        if (o.Screenshot is not null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot must name a .png file (got {o.Screenshot})";
        return null;
    }
}
