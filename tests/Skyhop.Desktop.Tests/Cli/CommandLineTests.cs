/*
 * Pins down how the game's command line is read. Parse either returns LaunchOptions with code 0,
 * or returns null because the run ends there: code 0 after help or version, code 2 after one line
 * about a mistake. Most tests go through Run, which collects the options, the code and both
 * outputs in memory. Messages and help are compared as exact text, so a change of wording has to
 * be made here too. The tests near the end load the program a second time in a WatchingContext, to
 * see which assemblies a parse asks for.
 */
using System.Reflection;
using System.Runtime.Loader;
using Skyhop.Desktop.Cli;

namespace Skyhop.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Parse writes to the two writers it is given, so the tests can check its output without
    /// redirecting the console.
    /// </summary>
    private static (LaunchOptions? Options, int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLine.Parse(args, output, error, out int code);
        return (options, code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Besides bad values these rows hold rules between options: --headless needs --frames and
    /// excludes --screenshot, --trace-ball needs --trace, and --windowed excludes --fullscreen. The
    /// script and the content folder must not exist in the working directory.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "x")]
    [InlineData("--frames", "-3")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--trace-ball")]
    [InlineData("--script", "no-such-script.txt")]
    [InlineData("--content", "no-such-folder")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--bogus")]
    public void BadOptionsGetOneClearLineAndExitCodeTwo(params string[] args)
    {
        var (options, code, _, err) = Run(args);
        Assert.Null(options);
        Assert.Equal(2, code);
        // Dropping empty entries keeps the line break at the end from counting as a second line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("skyhop: ", lines[0]);
    }

    [Fact]
    public void GoodOptionsAreReadBack()
    {
        // The options here satisfy each other's conditions: --frames allows --headless, and
        // --trace allows --trace-ball. The last two also share a beginning, so a name has to be
        // matched whole.
        var (options, code, _, err) = Run("--headless", "--frames", "120", "--level", "3", "--data-dir", "d", "--trace", "t.jsonl", "--trace-ball", "--no-audio");
        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.True(options!.Headless);
        Assert.Equal(120, options.Frames);
        Assert.Equal(3, options.Level);
        Assert.Equal("d", options.DataDir);
        Assert.Equal("t.jsonl", options.Trace);
        Assert.True(options.TraceBall);
        Assert.True(options.NoAudio);
    }

    /// <summary>
    /// Looks for one telling fragment only; the full texts are pinned by the tests for help and
    /// version further down.
    /// </summary>
    [Theory]
    [InlineData("--help", "--level")]
    [InlineData("--version", "0.1.0")]
    public void HelpAndVersionPrintAndEndTheRun(string arg, string expected)
    {
        var (options, code, output, _) = Run(arg);
        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Contains(expected, output);
    }

    [Fact]
    public void NoOptionsIsAPlainStart()
    {
        var (options, code, output, err) = Run();
        Assert.Equal((0, "", ""), (code, output, err));
        // Compared by value with a fresh instance, so any option that gets a different default
        // during parsing shows up.
        Assert.Equal(new LaunchOptions(), options);
    }

    /// <summary>
    /// A value may follow its name after a space, '=' or ':'. LevelText keeps what was typed while
    /// Level holds the number, so " 007 " gives 7 beside the untouched text. A flag accepts true or
    /// false, even as a separate word, and may be repeated, unlike an option with a value.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> WrittenOtherwise => new()
    {
        { ["--level=3"], new LaunchOptions { Level = 3, LevelText = "3" } },
        { ["--level:3"], new LaunchOptions { Level = 3, LevelText = "3" } },
        // Only the first '=' ends the name: the rest is the value, whatever it holds.
        { ["--data-dir=a=b:c"], new LaunchOptions { DataDir = "a=b:c" } },
        // A value that only looks like an option is still a value.
        { ["--data-dir", "-d"], new LaunchOptions { DataDir = "-d" } },
        { ["--windowed", "--level", "3"], new LaunchOptions { Windowed = true, Level = 3, LevelText = "3" } },
        { ["--windowed", "--windowed"], new LaunchOptions { Windowed = true } },
        { ["--windowed=false"], new LaunchOptions() },
        { ["--windowed", "false", "--fullscreen"], new LaunchOptions { Fullscreen = true } },
        { ["--no-audio=True"], new LaunchOptions { NoAudio = true } },
        { ["--headless", "--frames=120", "--anti-aliasing=2x"], new LaunchOptions { Headless = true, Frames = 120, AntiAliasing = Backend.AntiAliasing.TwoX } },
        { ["--"], new LaunchOptions() },
        // Whole numbers: spaces around and zeros in front are let pass, and a level past any there could be is
        // kept as the largest number, for the game that knows the last level to refuse.
        { ["--level", " 007 "], new LaunchOptions { Level = 7, LevelText = " 007 " } },
        { ["--level", "99999999999"], new LaunchOptions { Level = int.MaxValue, LevelText = "99999999999" } },
        { ["--headless", "--frames", "2147483647"], new LaunchOptions { Headless = true, Frames = int.MaxValue } },
    };

    [Theory]
    [MemberData(nameof(WrittenOtherwise))]
    public void TheOtherWaysOfWritingAnOptionReadTheSame(string[] args, LaunchOptions expected)
    {
        var (options, code, _, err) = Run(args);
        // Checked first, so that a refused row fails with the parser's own message.
        Assert.Equal("", err);
        Assert.Equal(0, code);
        // The whole object is compared, so an option that the row does not mention must have kept
        // its default.
        Assert.Equal(expected, options);
    }

    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--bogus"], "skyhop: unknown option '--bogus' (see --help)" },
        { ["--bogus=3"], "skyhop: unknown option '--bogus' (see --help)" },
        { ["--LEVEL", "3"], "skyhop: unknown option '--LEVEL' (see --help)" },
        { ["--level", "3", "extra"], "skyhop: unexpected argument 'extra' (see --help)" },
        { ["--", "--level", "3"], "skyhop: unexpected argument '--level' (see --help)" },
        { ["--frames"], "skyhop: --frames needs a value: --frames N (see --help)" },
        { ["--headless", "--screenshot"], "skyhop: --screenshot needs a value: --screenshot FILE (see --help)" },
        { ["--level", "--windowed"], "skyhop: --level needs a value: --level N (see --help)" },
        { ["--data-dir", "--version"], "skyhop: --data-dir needs a value: --data-dir DIR (see --help)" },
        { ["--level", "3", "--level", "4"], "skyhop: --level is given twice ('3', then '4'); give it once (see --help)" },
        { ["--trace=a", "--trace", "a"], "skyhop: --trace is given twice ('a', then 'a'); give it once (see --help)" },
        { ["--windowed=x"], "skyhop: --windowed takes no value (got 'x') (see --help)" },
        { ["--windowed="], "skyhop: --windowed takes no value (got '') (see --help)" },
        { ["--version=x"], "skyhop: --version takes no value (got 'x') (see --help)" },
        { ["--version", "--level", "3"], "skyhop: --version cannot be combined with other options (see --help)" },
        // The first mistake in the order written is the one told.
        { ["--bogus", "--level"], "skyhop: unknown option '--bogus' (see --help)" },
        // An empty value reaches the option's own check, as it does when written as "".
        { ["--level="], "skyhop: --level must be a whole number from 1 to the last level's number (got '')" },
        { ["--frames", ""], "skyhop: --frames must be a whole number from 1 to 2147483647 (got '')" },
        { ["--data-dir="], "skyhop: --data-dir needs the name of a folder (got an empty one)" },
        { ["--level", "000"], "skyhop: --level must be a whole number from 1 to the last level's number (got '000')" },
        { ["--level", "+3"], "skyhop: --level must be a whole number from 1 to the last level's number (got '+3')" },
        { ["--level", "\u0663"], "skyhop: --level must be a whole number from 1 to the last level's number (got '\u0663')" },
        { ["--frames", "2147483648"], "skyhop: --frames must be a whole number from 1 to 2147483647 (got 2147483648)" },
        { ["--anti-aliasing="], "skyhop: --anti-aliasing is off, 2x or 4x (got )" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistakeIsToldInOneExactLine(string[] args, string expected)
    {
        var (options, code, output, err) = Run(args);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The entire error output must equal this line, so a second message after the first would
        // fail as well.
        Assert.Equal(expected + Environment.NewLine, err);
    }

    /// <summary>
    /// Help is found wherever it stands, even after an unknown option that would otherwise end with
    /// code 2, and it suppresses that error.
    /// </summary>
    [Theory]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--help")]
    [InlineData("--level", "3", "--help")]
    [InlineData("--bogus", "-h")]
    [InlineData("--version", "-?")]
    public void HelpWinsOverEverythingBesideIt(params string[] args)
    {
        var (options, code, output, err) = Run(args);
        Assert.Null(options);
        Assert.Equal((0, ""), (code, err));
        // A width of 0 gives the text without wrapping, which is also what Parse prints to a
        // writer that is no terminal.
        Assert.Equal(CommandLine.HelpText(0), output);
    }

    /// <summary>
    /// Repeating --version is allowed, although combining it with another option is a mistake.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--version", "--version")]
    public void VersionPrintsTheNameAndTheVersionOnly(params string[] args)
    {
        var (options, code, output, err) = Run(args);
        Assert.Null(options);
        Assert.Equal((0, ""), (code, err));
        Assert.Equal("skyhop 0.1.0" + Environment.NewLine, output);
    }

    [Fact]
    public void HelpListsEveryOptionWithItsValueAndDescription()
    {
        // The descriptions start at column 31, which follows from the longest entry:
        // --anti-aliasing with its value ends at column 29, indent included, and two spaces
        // follow. The two blank lines before the closing quotes are part of the text: it ends with
        // a line break and one empty line.
        const string expected = """
            Description:
              Skyhop: a one-touch 3D arcade game. Click, Space or Enter slams the ball; hold the right mouse button or Shift to keep it still. 'skyhop stats' prints play statistics (see skyhop stats --help).

            Usage:
              skyhop [options]

            Options:
              --data-dir <DIR>             Folder for progress, settings, log and analytics (also SKYHOP_DATA_DIR)
              --content <DIR>              Use another content folder
              --level <N>                  Play level N in this run (stored progress stays as it is)
              --windowed                   Open in a window
              --fullscreen                 Open fullscreen
              --no-audio                   Play without sound
              --frames <N>                 Run N frames, then quit
              --screenshot <FILE>          Save the last frame as a PNG
              --headless                   No window and no sound; a fixed frame time of 1/60 s (needs --frames)
              --script <FILE>              Play the inputs of a script file
              --trace <FILE>               Write what happens, one JSON object a line
              --trace-ball                 Add the ball's position and velocity to the trace every frame
              --anti-aliasing <off|2x|4x>  Smooth edges: off, 2x or 4x (default: the stored setting, else 4x, or off on a software renderer)
              -?, -h, --help               Show help and usage information
              --version                    Show version information


            """;
        // The literal has the line endings of this source file, so they are turned into the
        // platform's before comparing.
        Assert.Equal(expected.ReplaceLineEndings(), CommandLine.HelpText(0));
    }

    /// <summary>
    /// At 80 and 60 the description column stays where the unwrapped text has it. At 40 that would
    /// leave too little room, so it moves to 20 and the longer names wrap too.
    /// </summary>
    [Theory]
    [InlineData(80, 31)]
    [InlineData(60, 31)]
    [InlineData(40, 20)]
    public void HelpFitsANarrowTerminalAndKeepsEveryWord(int width, int descriptionColumn)
    {
        string wide = CommandLine.HelpText(0);
        string narrow = CommandLine.HelpText(width);
        var lines = narrow.Split(Environment.NewLine);
        // A line must be shorter than the terminal and not just fit it: at width 40 the longest
        // allowed is 39.
        Assert.All(lines, line => Assert.True(line.Length < width, $"'{line}' is {line.Length} long"));
        Assert.Equal(Words(wide), Words(narrow));
        // At least one line must be a continuation: blank up to the description column, with its
        // text starting exactly there.
        Assert.Contains(lines, l => l.Length > descriptionColumn && l[..descriptionColumn].Trim() == "" && l[descriptionColumn] != ' ');
        // "  --level <N>" takes 13 characters, so at column 20 seven spaces follow it. The
        // description is cut short here because the rest may be wrapped.
        Assert.Contains("  --level <N>".PadRight(descriptionColumn) + "Play level N", narrow);

        // A wrapped name sits beside the description's first line, so only which words there are is compared.
        static string[] Words(string text) => text.Split([' ', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// The game's start must not pay for the general parser that "skyhop stats" uses. The program is loaded a
    /// second time into a context of its own, which is asked for every assembly the parse needs, so that what
    /// the rest of this test process has loaded already cannot hide a use.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--windowed", "--level", "3")]
    [InlineData("--headless", "--frames", "120", "--no-audio", "--data-dir", "d", "--trace=t.jsonl", "--trace-ball")]
    [InlineData("--help")]
    [InlineData("--version")]
    [InlineData("--level", "--bogus")]
    public void AGameCommandLineNeverLoadsTheGeneralParser(params string[] args)
    {
        var asked = AssembliesAskedFor(args, out int code);
        // The last row is the one with a mistake, so the error path is watched along with the good
        // ones, and so are help and version.
        Assert.Equal(args.Contains("--bogus") ? 2 : 0, code);
        // Every assembly of the program names this one, so a context that was never asked for it watched nothing.
        Assert.Contains("System.Runtime", asked);
        Assert.DoesNotContain("System.CommandLine", asked);
    }

    [Fact]
    public void TheStatisticsCommandStillGoesThroughTheGeneralParser()
    {
        // Also shows that the watch above sees the parser when it is loaded.
        var asked = AssembliesAskedFor(["stats", "--help"], out int code);
        // The --help after stats belongs to that command, and the general parser answers it with
        // code 0.
        Assert.Equal(0, code);
        Assert.Contains("System.CommandLine", asked);
    }

    /// <summary>
    /// Runs Parse in a freshly loaded copy of the program and returns the names of the assemblies
    /// that copy asked for. The call goes through reflection because the copy's types are not the
    /// ones this test was compiled against.
    /// </summary>
    private static List<string> AssembliesAskedFor(string[] args, out int exitCode)
    {
        var context = new WatchingContext();
        try
        {
            // Loading the same file into another context gives a separate assembly with its own
            // static state, whose references are resolved anew.
            var program = context.LoadFromAssemblyPath(typeof(CommandLine).Assembly.Location);
            // Looking the method up by name alone works while Parse has a single public overload;
            // a second one would make GetMethod throw.
            var parse = program.GetType(typeof(CommandLine).FullName!)!.GetMethod(nameof(CommandLine.Parse))!;
            // The last slot stands for the out parameter: Invoke writes the exit code back into
            // this array. The writers can be passed across because the framework's types come from
            // the default context on both sides.
            object?[] arguments = [args, new StringWriter(), new StringWriter(), 0];
            // The result is dropped, since its LaunchOptions type belongs to the copy and could
            // not be cast to the one known here.
            parse.Invoke(null, arguments);
            exitCode = (int)arguments[3]!;
            // Copies the list under the same lock that Load takes, so that a request from another
            // thread cannot change it halfway.
            lock (context.Asked)
                return [.. context.Asked];
        }
        finally
        {
            // Only starts the unloading; the runtime finishes it once nothing refers to the copy
            // any more.
            context.Unload();
        }
    }

    /// <summary>
    /// The context must be collectible, or Unload would throw.
    /// </summary>
    private sealed class WatchingContext() : AssemblyLoadContext(isCollectible: true)
    {
        /// <summary>
        /// Filled by Load on whichever thread triggers it, so it is to be used under its own lock.
        /// </summary>
        public readonly List<string> Asked = [];

        /// <summary>
        /// The runtime asks here before it turns to the default context, so even assemblies that
        /// the test process loaded long ago are recorded.
        /// </summary>
        protected override Assembly? Load(AssemblyName name)
        {
            lock (Asked)
                Asked.Add(name.Name!);
            // The default context serves it: only the asking is of interest.
            return null;
        }
    }
}
