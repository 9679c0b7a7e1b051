/*
 * Damages one thing per case, runs the program on it and checks the exit code and the error
 * output. Cases names each fault with the result it must give, and the switch in the test turns
 * that name into changed arguments, environment, scene text or files. The scenes are written only
 * after the switch, because many faults are edits to the scene text. Faults that replace a written
 * file wait in afterScenes until that is done.
 */
using System.Diagnostics;
using System.Text;

namespace Skyhop.Desktop.Tests.Program;

/// <summary>
/// The real program against damaged files, odd devices, a display that does not answer and options out of
/// range: each run ends in time, with its exit code and one short, printable line that says what is wrong.
/// </summary>
public class DamagedInputTests
{
    /// <summary>
    /// What is both the label and the key of the switch in the test. Line is a fragment that the
    /// one line of error output must contain, not the whole of it.
    /// </summary>
    public sealed record Case(string What, int ExitCode, string Line)
    {
        /// <summary>
        /// Shows just the label wherever the case is printed, in place of the listing of all
        /// properties that a record generates.
        /// </summary>
        public override string ToString() => What;
    }

    /// <summary>
    /// Each name here needs an arm in the switch below, spelt the same, or the test throws. The
    /// damaged preferences are the one fault with exit code 0: the program moves them aside and
    /// plays on, but still prints its line.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new("stale DISPLAY", 2, "skyhop: no display answers at DISPLAY=:5779"),
        new("stale WAYLAND_DISPLAY", 2, "skyhop: no display answers at WAYLAND_DISPLAY=skyhop-test-no-such-socket"),
        new("trace onto /dev/full", 2, "skyhop: cannot write the trace file /dev/full: No space left on device"),
        new("script /dev/zero", 2, "skyhop: /dev/zero: the script is a device, not a regular file"),
        new("script too large", 2, "more than the 1024 KB a script may have"),
        new("script a named pipe", 2, "the script is a named pipe, not a regular file"),
        new("script of random bytes", 2, "expected a frame number of 1 or more, got '"),
        new("preferences a named pipe", 0, "(it is a named pipe, not a regular file); moved it to"),
        new("scenes.json a named pipe", 2, "scenes.json: cannot be read: 'scenes.json' is a named pipe, not a regular file"),
        new("scene a named pipe", 2, "Scenes/Level-1.json: cannot be read: 'Scenes/Level-1.json' is a named pipe, not a regular file"),
        new("picture a named pipe", 2, ".picture: 'Pictures/pipe.png' is a named pipe, not a regular file"),
        new("scene of random bytes", 2, "Scenes/Level-1.json: $: malformed JSON at line 1"),
        new("radius 1e10", 2, "$.objects[1].components[1].fields.radius: 10000000000 is out of range (-1000000 to 1000000)"),
        new("platform scale 1e20", 2, "$.objects[2].transform.scale[0]: 1E+20 is out of range (-1000 to 1000)"),
        new("position 1e9", 2, "$.objects[2].transform.position[1]: 1000000000 is out of range (-100000 to 100000)"),
        new("speed 1e12", 2, "$.objects[2].components[2].fields.speed: 1000000000000 is out of range"),
        new("scenes.json not UTF-8", 2, "skyhop: scenes.json: $[1]: holds text that is not valid UTF-8"),
        new("a screen the ball needs is missing", 2, "Scenes/Level-1.json: $.objects[1].components[3]: jump needs an object tagged 'GameOver', and the scene has none"),
        new("sound button without its screen", 2, "toggleSound needs an object tagged 'SoundOffButton', and the scene has none"),
        new("--data-dir \"\"", 2, "skyhop: --data-dir needs the name of a folder (got an empty one)"),
        new("--level 99999999999", 2, "skyhop: --level must be a whole number from 1 to 1 (got 99999999999)"),
        new("--level x", 2, "skyhop: --level must be a whole number from 1 to the last level's number (got 'x')"),
        new("--frames 99999999999", 2, "skyhop: --frames must be a whole number from 1 to 2147483647 (got 99999999999)"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_fault_ends_with_one_short_line_and_its_exit_code(Case c)
    {
        using var content = new TempContent();
        string scene = TempContent.BounceScene;
        // The order matters, as two cases overwrite by position: args[3] is the data folder and
        // args[6] the number of frames.
        var args = new List<string> { "--content", content.Root, "--data-dir", content.Data, "--headless", "--frames", "20" };
        var env = new Dictionary<string, string?>();
        string[] scenes = { "Scenes/Level-1" };
        byte[]? buildList = null;
        // Work that must wait until WithScenes has written the content, because it replaces
        // scenes.json or the level's own file.
        Action? afterScenes = null;
        // Makes a named pipe, creating its folder and deleting a file already there, since mkfifo
        // fails on a path that exists. Opening a pipe for reading blocks while nobody writes to
        // it, so a program that opened it without looking would hang until the time limit.
        string Pipe(string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path))
                File.Delete(path);
            using var mkfifo = Process.Start("mkfifo", new[] { path })!;
            mkfifo.WaitForExit();
            return path;
        }
        // The fixed seed gives the same bytes in every run, so the message they lead to does not
        // change either.
        byte[] Random(int n)
        {
            var bytes = new byte[n];
            new Random(12).NextBytes(bytes);
            return bytes;
        }

        switch (c.What)
        {
            case "stale DISPLAY":
                Windowed(args);
                // One display variable gets a name nobody answers to and the other gets null, so
                // the expected line can blame just the one under test.
                env["DISPLAY"] = ":5779";
                env["WAYLAND_DISPLAY"] = null;
                break;
            case "stale WAYLAND_DISPLAY":
                Windowed(args);
                env["DISPLAY"] = null;
                env["WAYLAND_DISPLAY"] = "skyhop-test-no-such-socket";
                break;
            case "trace onto /dev/full":
                // /dev/full can be opened but fails each write as a full disk would, so this case
                // reaches the write error and not an open error.
                args.AddRange(new[] { "--trace", "/dev/full", "--trace-ball" });
                break;
            case "script /dev/zero":
                args.AddRange(new[] { "--script", "/dev/zero" });
                break;
            case "script too large":
                // Each line is 7 bytes, so 200,000 of them make 1,400,000 bytes, about 1367 KB and
                // over the limit of 1024 KB.
                args.AddRange(new[] { "--script", content.File("big.txt", string.Concat(Enumerable.Repeat("1 fire\n", 200_000))) });
                break;
            case "script a named pipe":
                args.AddRange(new[] { "--script", Pipe(Path.Combine(content.Data, "pipe.txt")) });
                break;
            case "script of random bytes":
                string noise = Path.Combine(content.Data, "noise.txt");
                File.WriteAllBytes(noise, Random(5000));
                args.AddRange(new[] { "--script", noise });
                break;
            case "preferences a named pipe":
                Pipe(Path.Combine(content.Data, "preferences.json"));
                break;
            case "scenes.json a named pipe":
                afterScenes = () => Pipe(Path.Combine(content.Root, "scenes.json"));
                break;
            case "scene a named pipe":
                afterScenes = () => Pipe(Path.Combine(content.Root, "Scenes", "Level-1.json"));
                break;
            case "picture a named pipe":
                Pipe(Path.Combine(content.Root, "Pictures", "pipe.png"));
                // This and the other replacements need the exact text of BounceScene. If that text
                // changes, Replace finds nothing, the scene stays sound and the case fails for
                // want of its error line.
                scene = scene.Replace("""{ "type": "Image", "fields": { "sizeDelta": [80, 80] } }""", """{ "type": "Image", "fields": { "sizeDelta": [80, 80], "picture": "Pictures/pipe.png" } }""");
                break;
            case "scene of random bytes":
                afterScenes = () => File.WriteAllBytes(Path.Combine(content.Root, "Scenes", "Level-1.json"), Random(5000));
                break;
            case "radius 1e10":
                scene = scene.Replace("""{ "type": "SphereCollider" }""", """{ "type": "SphereCollider", "fields": { "radius": 1e10 } }""");
                break;
            case "platform scale 1e20":
                scene = scene.Replace("\"scale\": [2, 0.3, 1]", "\"scale\": [1e20, 0.3, 1]");
                break;
            case "position 1e9":
                // Position and scale are matched together, so an object with the same position but
                // another scale keeps its place.
                scene = scene.Replace("\"position\": [0, 0.5, 0], \"scale\": [2, 0.3, 1]", "\"position\": [0, 1e9, 0], \"scale\": [2, 0.3, 1]");
                break;
            case "speed 1e12":
                scene = scene.Replace("\"speed\": 2,", "\"speed\": 1e12,");
                break;
            case "scenes.json not UTF-8":
                scenes = new[] { "Scenes/Level-1" };
                // The bytes 0xFF and 0xFE occur nowhere in valid UTF-8. They sit inside the second
                // string while the quotes and brackets around them stay whole, so the fault is in
                // the text at $[1] and not in the JSON syntax.
                buildList = Encoding.UTF8.GetBytes("[\"Scenes/Level-1\", \"Scenes/").Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.UTF8.GetBytes("\"]")).ToArray();
                break;
            case "a screen the ball needs is missing":
                // The object stays in the scene and loses only its tag, so a search by tag comes
                // back empty.
                scene = scene.Replace("\"tag\": \"GameOver\", ", "");
                break;
            case "sound button without its screen":
                scene = scene.Replace("""{ "name": "State", "components": [ { "type": "globalState" } ] },""", """{ "name": "State", "components": [ { "type": "globalState" }, { "type": "toggleSound" } ] },""");
                break;
            case "--data-dir \"\"":
                args[3] = "";
                break;
            case "--level 99999999999":
                args.AddRange(new[] { "--level", "99999999999" });
                break;
            case "--level x":
                args.AddRange(new[] { "--level", "x" });
                break;
            case "--frames 99999999999":
                // The number is larger than an int can hold, so it tests overflow in reading the
                // option. It replaces the 20 rather than adding a second --frames.
                args[6] = "99999999999";
                break;
            default:
                throw new InvalidOperationException(c.What);
        }
        content.WithScenes(scenes.Select(s => (s, scene)).ToArray());
        // Comes after WithScenes so that the damaged list is the one the program finds.
        if (buildList is not null)
            File.WriteAllBytes(Path.Combine(content.Root, "scenes.json"), buildList);
        afterScenes?.Invoke();

        var (code, _, err) = ProgramRun.Run(args, env, TimeSpan.FromSeconds(30));

        // The error output as a whole must be one line: Single fails on none, and also on a
        // message followed by a stack trace.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == c.ExitCode, $"{c.What}: exit {code}: {err}");
        var line = Assert.Single(lines);
        Assert.Contains(c.Line, line);
        Assert.True(line.Length <= 400, $"{c.What}: a line of {line.Length} characters");
        // Some messages quote the damaged input, so raw bytes could leak into the terminal. U+FFFD
        // is what decoding puts in place of invalid UTF-8, so finding it means that such bytes
        // were printed.
        Assert.DoesNotContain(line, ch => char.IsControl(ch) || ch == '\uFFFD');
    }

    /// <summary>
    /// Makes the program need a display by taking --headless away. That moves the later arguments
    /// down by one, so a case that calls this must not then use args[6] for the frame count.
    /// </summary>
    private static void Windowed(List<string> args)
    {
        args.Remove("--headless");
        args.Add("--no-audio");
    }
}
