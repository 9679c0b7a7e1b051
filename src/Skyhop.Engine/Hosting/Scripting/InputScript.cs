/*
 * Turns script text into a list of input events sorted by frame. LoadFile checks and reads a file
 * and hands its text to Load, which cuts comments, skips blank lines, has ParseLine turn the words
 * of each other line into one event, and sorts the result. A malformed line ends the load with a
 * ScriptException, so a partly parsed script is not returned. ScriptInputSource walks the events
 * with an index that only moves forward, which relies on the sort.
 */
using System.Globalization;

namespace Skyhop.Engine;

public enum ScriptAction
{
    Fire,
    FireAt,
    Click,
    Hold,
    Release,
    Focus,
}

/// <summary>One scripted input: in frame <see cref="Frame"/> (from 1), do <see cref="Action"/>.</summary>
public sealed record ScriptEvent(int Line, int Frame, ScriptAction Action, float X = 0, float Y = 0, string Name = "", bool Value = false);

/// <summary>
/// A list of inputs by frame, one a line: "F fire", "F fire X Y" (reference-canvas pixels, origin at
/// the top left), "F click NAME", "F hold", "F release", "F focus true|false". '#' starts a comment.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Sorted by frame, then line; LastFrame reads the final entry and depends on this.
    /// </summary>
    private readonly List<ScriptEvent> _events;

    private InputScript(List<ScriptEvent> events)
    {
        _events = events;
    }

    public IReadOnlyList<ScriptEvent> Events => _events;

    /// <summary>The last frame that has an input, or 0 for an empty script.</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    /// <summary>
    /// The path only labels error messages; no file is opened here.
    /// </summary>
    public static InputScript Load(string path, string text)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // The cut is made at the first '#' anywhere in the line, so a click name cannot
            // contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            // A null separator splits on any white space, which also drops the '\r' of Windows
            // line ends. Names therefore cannot hold spaces: "5 click Play Again" gives four words
            // and is refused.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
                continue;
            // Skipped lines still count, so the number matches what an editor shows.
            int number = i + 1;
            events.Add(ParseLine(path, number, words));
        }
        // Inputs stay in file order within a frame; frames in ascending order.
        var ordered = events.OrderBy(e => e.Frame).ThenBy(e => e.Line).ToList();
        return new InputScript(ordered);
    }

    /// <summary>A script is a list of inputs; a larger file was not written as one.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static InputScript LoadFile(string path)
    {
        string text;
        try
        {
            if (RegularFile.Problem(path) is { } what)
                throw new ScriptException($"{path}: the script is {what}, not a regular file");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Checked before reading, so an oversized file is not pulled into memory; exactly
            // 1,048,576 bytes still passes.
            if (stream.Length > MaxFileBytes)
                throw new ScriptException($"{path}: the script is {stream.Length} bytes, more than the {MaxFileBytes / 1024} KB a script may have");
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The filter lets the ScriptExceptions thrown inside the try pass unchanged; only read
            // failures are reworded here.
            throw new ScriptException($"{path}: cannot read the script: {e.Message}");
        }
        return Load(path, text);
    }

    private static ScriptEvent ParseLine(string path, int line, string[] w)
    {
        // Does not return normally, so the code after a failed check can rely on that check; the
        // string return type is never used.
        string Fail(string why) => throw new ScriptException($"{path}:{line}: {why}");

        // NumberStyles.None takes digits only: "+3", "1.5" and a number too large for an int are
        // refused, as is 0.
        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            Fail($"expected a frame number of 1 or more, got '{ContentExcerpt.Of(w[0])}'");
        if (w.Length < 2)
            Fail("expected an input after the frame number (fire, click, hold, release, focus)");
        string verb = w[1];
        switch (verb)
        {
            // The guarded cases match exact word counts; the bare "fire" below catches the rest,
            // so "7 fire 100" gets the usage message rather than "unknown input".
            case "fire" when w.Length == 2:
                return new ScriptEvent(line, frame, ScriptAction.Fire);
            case "fire" when w.Length == 4:
                if (!TryFloat(w[2], out float x) || !TryFloat(w[3], out float y))
                    Fail($"expected 'fire X Y' with two numbers, got '{ContentExcerpt.Of(w[2] + " " + w[3])}'");
                return new ScriptEvent(line, frame, ScriptAction.FireAt, X: x, Y: y);
            case "fire":
                Fail("expected 'fire' or 'fire X Y'");
                break;
            case "click" when w.Length == 3:
                return new ScriptEvent(line, frame, ScriptAction.Click, Name: w[2]);
            case "click":
                Fail("expected 'click NAME'");
                break;
            case "hold" when w.Length == 2:
                return new ScriptEvent(line, frame, ScriptAction.Hold);
            case "release" when w.Length == 2:
                return new ScriptEvent(line, frame, ScriptAction.Release);
            // The words are case-sensitive: "True" falls through to the focus error.
            case "focus" when w.Length == 3 && w[2] is "true" or "false":
                return new ScriptEvent(line, frame, ScriptAction.Focus, Value: w[2] == "true");
            case "hold" or "release":
                Fail($"'{verb}' takes nothing after it");
                break;
            case "focus":
                Fail("expected 'focus true' or 'focus false'");
                break;
            default:
                Fail($"unknown input '{ContentExcerpt.Of(verb)}' (fire, click, hold, release, focus)");
                break;
        }
        // Reached only in the compiler's view, since it cannot tell that Fail throws before each
        // break.
        throw new InvalidOperationException("unreachable");
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point on every machine. The finite check
    /// refuses "NaN" and infinities, which would make a useless pointer position.
    /// </summary>
    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}

/// <summary>
/// Also thrown by ScriptInputSource during play, when a click finds no shown element.
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message)
        : base(message)
    {
    }
}
