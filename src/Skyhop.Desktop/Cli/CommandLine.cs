using Skyhop.Engine;

namespace Skyhop.Desktop.Cli;

/// <summary>
/// Parses the command line. Bad options get one clear line and exit code 2.
/// The game's own options are read here by hand: a general parser costs a start some twenty milliseconds of
/// loading and first runs before the window can begin to open, for a dozen options. Only "skyhop stats",
/// which is not a start of the game, goes through one.
/// </summary>
public static class CommandLine
{
    public const int BadUsage = 2;

    private const string About = "Skyhop: a one-touch 3D arcade game. Click, Space or Enter slams the ball; hold the right mouse button or Shift to keep it still. 'skyhop stats' prints play statistics (see skyhop stats --help).";

    /// <summary>One option of the game: a switch when it has no value name.</summary>
    private readonly struct Option(string name, string? valueName, string description)
    {
        public readonly string Name = name;
        public readonly string? ValueName = valueName;
        public readonly string Description = description;
    }

    // The help lists them in this order; the indices below name them.
    private static readonly Option[] Options =
    [
        new("--data-dir", "DIR", "Folder for progress, settings, log and analytics (also SKYHOP_DATA_DIR)"),
        new("--content", "DIR", "Use another content folder"),
        new("--level", "N", "Play level N in this run (stored progress stays as it is)"),
        new("--windowed", null, "Open in a window"),
        new("--fullscreen", null, "Open fullscreen"),
        new("--no-audio", null, "Play without sound"),
        new("--frames", "N", "Run N frames, then quit"),
        new("--screenshot", "FILE", "Save the last frame as a PNG"),
        new("--headless", null, "No window and no sound; a fixed frame time of 1/60 s (needs --frames)"),
        new("--script", "FILE", "Play the inputs of a script file"),
        new("--trace", "FILE", "Write what happens, one JSON object a line"),
        new("--trace-ball", null, "Add the ball's position and velocity to the trace every frame"),
        new("--anti-aliasing", "off|2x|4x", "Smooth edges: off, 2x or 4x (default: the stored setting, else 4x, or off on a software renderer)"),
    ];

    private const int DataDir = 0, Content = 1, Level = 2, Windowed = 3, Fullscreen = 4, NoAudio = 5, Frames = 6,
        Screenshot = 7, Headless = 8, Script = 9, Trace = 10, TraceBall = 11, AntiAliasing = 12;

    private const string VersionName = "--version";

    // int.MaxValue written out, for the message only: formatting it cost every start more than reading all its words.
    private const string MostFrames = "2147483647";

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

        var values = new string?[Options.Length];
        var switches = new bool[Options.Length];
        string? usageProblem = Read(args, values, switches, out bool help, out bool version);

        // Help is asked for to find out what went wrong, so it wins over a mistake beside it.
        if (help)
        {
            bool terminal = (output is ConsoleStream { IsStandardOutput: true } || ReferenceEquals(output, Console.Out)) && !Console.IsOutputRedirected;
            output.Write(HelpText(terminal ? Console.WindowWidth : 0));
            return null;
        }
        if (usageProblem is null && version && !OnlyVersion(args))
            usageProblem = "--version cannot be combined with other options";
        if (usageProblem is not null)
        {
            error.WriteLine($"skyhop: {usageProblem} (see --help)");
            exitCode = BadUsage;
            return null;
        }
        if (version)
        {
            output.WriteLine(Version);
            return null;
        }

        string? levelText = values[Level];
        string? framesText = values[Frames];
        int? frameCount = null;
        string? numberProblem = WholeNumber("--level", levelText, "the last level's number", out int? levelNumber)
            ?? WholeNumber("--frames", framesText, MostFrames, out frameCount);
        if (numberProblem is not null)
        {
            error.WriteLine($"skyhop: {numberProblem}");
            exitCode = BadUsage;
            return null;
        }

        Skyhop.Desktop.Backend.AntiAliasing? aa = null;
        if (values[AntiAliasing] is { } aaText)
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
            DataDir = values[DataDir],
            ContentDir = values[Content],
            Level = levelNumber,
            LevelText = levelText,
            Windowed = switches[Windowed],
            Fullscreen = switches[Fullscreen],
            NoAudio = switches[NoAudio],
            Frames = frameCount,
            Screenshot = values[Screenshot],
            Headless = switches[Headless],
            Script = values[Script],
            Trace = values[Trace],
            TraceBall = switches[TraceBall],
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

    /// <summary>
    /// Sorts the words into the options' values and switches. Returns the first mistake in the order they were
    /// written, or null; help and version are only noted, for the caller to decide what wins.
    /// </summary>
    private static string? Read(string[] args, string?[] values, bool[] switches, out bool help, out bool version)
    {
        help = false;
        version = false;
        string? problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg == "--")
            {
                // The game takes no arguments of its own, so whatever follows the end of the options is a mistake.
                if (i + 1 < args.Length)
                    problem ??= $"unexpected argument '{ContentExcerpt.Of(args[i + 1])}'";
                break;
            }
            string name = NameOf(arg, out string? attached);
            if (IsHelp(name))
            {
                help = true;
                continue;
            }
            if (name == VersionName)
            {
                if (attached is not null)
                    problem ??= $"--version takes no value (got '{ContentExcerpt.Of(attached)}')";
                version = true;
                continue;
            }
            int k = Find(name);
            if (k < 0)
            {
                problem ??= arg.StartsWith('-')
                    ? $"unknown option '{ContentExcerpt.Of(name)}'"
                    : $"unexpected argument '{ContentExcerpt.Of(arg)}'";
                continue;
            }

            var option = Options[k];
            if (option.ValueName is null)
            {
                // A switch is on by being there. "true" or "false" after it is still read, as it always was.
                bool on = true;
                if (attached is not null)
                {
                    if (!bool.TryParse(attached, out on))
                        problem ??= $"{name} takes no value (got '{ContentExcerpt.Of(attached)}')";
                }
                else if (i + 1 < args.Length && bool.TryParse(args[i + 1], out bool next))
                {
                    on = next;
                    i++;
                }
                switches[k] = on;
                continue;
            }

            string? value = attached;
            if (value is null)
            {
                // The next option is not taken for a value: "--level --windowed" forgot the level.
                if (i + 1 >= args.Length || IsOption(args[i + 1]))
                {
                    problem ??= $"{name} needs a value: {name} {option.ValueName}";
                    continue;
                }
                value = args[++i];
            }
            if (values[k] is { } first)
            {
                problem ??= $"{name} is given twice ('{ContentExcerpt.Of(first)}', then '{ContentExcerpt.Of(value)}'); give it once";
                continue;
            }
            values[k] = value;
        }
        return problem;
    }

    /// <summary>The option's name, and the value written onto it with '=' or ':' (null when there is none).</summary>
    private static string NameOf(string arg, out string? attached)
    {
        attached = null;
        if (!arg.StartsWith('-'))
            return arg;
        // A plain loop: the vectorised search costs its first run more than all the words of a command line.
        for (int i = 1; i < arg.Length; i++)
        {
            if (arg[i] is '=' or ':')
            {
                attached = arg[(i + 1)..];
                return arg[..i];
            }
        }
        return arg;
    }

    private static int Find(string name)
    {
        for (int k = 0; k < Options.Length; k++)
        {
            if (Options[k].Name == name)
                return k;
        }
        return -1;
    }

    private static bool IsHelp(string name) => name is "--help" or "-h" or "-?" or "-help" or "/h" or "/?";

    private static bool OnlyVersion(string[] args)
    {
        foreach (string arg in args)
        {
            if (NameOf(arg, out _) != VersionName)
                return false;
        }
        return true;
    }

    private static bool IsOption(string arg)
    {
        string name = NameOf(arg, out _);
        return Find(name) >= 0 || IsHelp(name) || name == VersionName;
    }

    /// <summary>
    /// The text of --help. A width of 1 or more wraps it to fit a terminal that wide, the names too when the
    /// terminal is narrow; 0 leaves every description on one line, for output that goes to a file or a program.
    /// </summary>
    internal static string HelpText(int width)
    {
        // Nothing is written into the last column: a terminal moves to the next line on its own after it.
        int limit = width > 0 ? width - 1 : int.MaxValue;
        var rows = new (string Left, string Right)[Options.Length + 2];
        for (int k = 0; k < Options.Length; k++)
        {
            var o = Options[k];
            rows[k] = (o.ValueName is null ? o.Name : $"{o.Name} <{o.ValueName}>", o.Description);
        }
        rows[^2] = ("-?, -h, --help", "Show help and usage information");
        rows[^1] = (VersionName, "Show version information");

        // The names take at most half the width, so that the descriptions keep room to be read.
        int leftLimit = width > 0 ? width / 2 - 2 : int.MaxValue;
        var lefts = new List<string>[rows.Length];
        int leftWidth = 0;
        for (int r = 0; r < rows.Length; r++)
        {
            lefts[r] = Lines(rows[r].Left, leftLimit);
            foreach (string line in lefts[r])
                leftWidth = Math.Max(leftWidth, line.Length);
        }
        int column = 2 + leftWidth + 2;

        var text = new System.Text.StringBuilder();
        text.AppendLine("Description:");
        foreach (string line in Lines(About, limit - 2))
            text.Append("  ").AppendLine(line);
        text.AppendLine().AppendLine("Usage:").AppendLine("  skyhop [options]").AppendLine().AppendLine("Options:");
        for (int r = 0; r < rows.Length; r++)
        {
            var left = lefts[r];
            var right = Lines(rows[r].Right, limit - column);
            for (int i = 0; i < Math.Max(left.Count, right.Count); i++)
            {
                string l = i < left.Count ? left[i] : "";
                if (i < right.Count)
                    text.Append("  ").Append(l.PadRight(column - 2)).AppendLine(right[i]);
                else
                    text.Append("  ").AppendLine(l);
            }
        }
        text.AppendLine();
        return text.ToString();
    }

    /// <summary>The words as lines of at most <paramref name="limit"/> characters; a longer word is cut.</summary>
    private static List<string> Lines(string words, int limit)
    {
        limit = Math.Max(limit, 1);
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (string whole in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string word = whole;
            while (word.Length > limit)
            {
                if (line.Length > 0)
                    lines.Add(line.ToString());
                line.Clear();
                lines.Add(word[..limit]);
                word = word[limit..];
            }
            if (line.Length > 0 && line.Length + 1 + word.Length > limit)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0)
                line.Append(' ');
            line.Append(word);
        }
        lines.Add(line.ToString());
        return lines;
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
        bool digits = t.Length > 0 && AllDigits(t);
        if (!digits || t.TrimStart('0').Length == 0)
            return $"{option} must be a whole number from 1 to {upTo} (got '{ContentExcerpt.Of(text)}')";
        if (!TryReadDigits(t, out int n))
        {
            if (option == "--frames")
                return $"{option} must be a whole number from 1 to {upTo} (got {ContentExcerpt.Of(t)})";
            n = int.MaxValue;
        }
        value = n;
        return null;
    }

    // The text is known to be all digits: reading them here spares a start the first run of the culture-aware parser.
    private static bool TryReadDigits(string digits, out int value)
    {
        long n = 0;
        foreach (char c in digits)
        {
            n = n * 10 + (c - '0');
            if (n > int.MaxValue)
            {
                value = 0;
                return false;
            }
        }
        value = (int)n;
        return true;
    }

    // Not a query over the characters: that loads a library and runs its code for the first time on every start.
    private static bool AllDigits(string t)
    {
        foreach (char c in t)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return true;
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
