using System.CommandLine;
using Skyhop.Engine;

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
        if (StatsCommand.Matches(args))
        {
            exitCode = StatsCommand.Invoke(args, output, error);
            return null;
        }
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, settings, log and analytics (also SKYHOP_DATA_DIR)", HelpName = "DIR" };
        var content = new Option<string?>("--content") { Description = "Use another content folder", HelpName = "DIR" };
        // Whole numbers are read here, not by the parser, so that a wrong one gets a sentence rather than a type name.
        var level = new Option<string?>("--level") { Description = "Play level N in this run (stored progress stays as it is)", HelpName = "N" };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open fullscreen" };
        var noAudio = new Option<bool>("--no-audio") { Description = "Play without sound" };
        var frames = new Option<string?>("--frames") { Description = "Run N frames, then quit", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound; a fixed frame time of 1/60 s (needs --frames)" };
        var script = new Option<string?>("--script") { Description = "Play the inputs of a script file", HelpName = "FILE" };
        var trace = new Option<string?>("--trace") { Description = "Write what happens, one JSON object a line", HelpName = "FILE" };
        var traceBall = new Option<bool>("--trace-ball") { Description = "Add the ball's position and velocity to the trace every frame" };
        var antiAliasing = new Option<string?>("--anti-aliasing") { Description = "Smooth edges: off, 2x or 4x (default: the stored setting, else 4x, or off on a software renderer)", HelpName = "off|2x|4x" };

        var root = new RootCommand("Skyhop: a one-touch 3D arcade game. Click, Space or Enter slams the ball; hold the right mouse button or Shift to keep it still. 'skyhop stats' prints play statistics (see skyhop stats --help).")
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

        string? levelText = result.GetValue(level);
        string? framesText = result.GetValue(frames);
        int? frameCount = null;
        string? numberProblem = WholeNumber("--level", levelText, "the last level's number", out int? levelNumber)
            ?? WholeNumber("--frames", framesText, int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), out frameCount);
        if (numberProblem is not null)
        {
            error.WriteLine($"skyhop: {numberProblem}");
            exitCode = BadUsage;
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
            Level = levelNumber,
            LevelText = levelText,
            Windowed = result.GetValue(windowed),
            Fullscreen = result.GetValue(fullscreen),
            NoAudio = result.GetValue(noAudio),
            Frames = frameCount,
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

    /// <summary>
    /// Reads a whole number of 1 or more. A number too large for the game is kept as the largest one, for the
    /// caller that knows the real limit to refuse; anything else is refused here.
    /// </summary>
    private static string? WholeNumber(string option, string? text, string upTo, out int? value)
    {
        value = null;
        if (text is null)
            return null;
        string t = text.Trim();
        bool digits = t.Length > 0 && t.All(char.IsAsciiDigit);
        if (!digits || t.TrimStart('0').Length == 0)
            return $"{option} must be a whole number from 1 to {upTo} (got '{ContentExcerpt.Of(text)}')";
        if (!int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            if (option == "--frames")
                return $"{option} must be a whole number from 1 to {upTo} (got {ContentExcerpt.Of(t)})";
            n = int.MaxValue;
        }
        value = n;
        return null;
    }

    private static string? Check(LaunchOptions o)
    {
        if (o.DataDir is not null && string.IsNullOrWhiteSpace(o.DataDir))
            return "--data-dir needs the name of a folder (got an empty one)";
        if (o.Windowed && o.Fullscreen)
            return "--windowed and --fullscreen cannot be used together";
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
