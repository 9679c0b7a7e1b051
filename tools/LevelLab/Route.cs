using System.Globalization;
using System.Text;
using Skyhop.Engine;

namespace LevelLab;

/// <summary>
/// A level's solution as a route a player follows: the inputs of Solutions/Level-N.txt, the moment of the
/// swings' cycle at which its frame 1 is played, and the moves the level teaches.
/// <para>
/// The file's first line reads "# route: period P phase Q" (seconds): frame 1 is played when the game clock
/// modulo P is Q, to the nearest frame; "period 0" means any moment (a level with nothing that swings).
/// Lines "# teaches: hold", "# teaches: slam" or "# teaches: hold slam" name the moves the route needs.
/// </para>
/// </summary>
internal sealed class Route
{
    public const double FrameSeconds = 1.0 / 60.0;

    private Route(int level, double period, double phase, bool teachesHold, bool teachesSlam, IReadOnlyList<ScriptEvent> events, bool named)
    {
        Named = named;
        Level = level;
        Period = period;
        Phase = phase;
        TeachesHold = teachesHold;
        TeachesSlam = teachesSlam;
        Events = events;
    }

    public int Level { get; }

    /// <summary>True when the file has its route line; an older solution without one was only ever played from a fresh start.</summary>
    public bool Named { get; }

    /// <summary>Seconds of the level's shared swing cycle; 0 when nothing swings.</summary>
    public double Period { get; }

    /// <summary>The clock modulo <see cref="Period"/> at which the route's frame 1 is played.</summary>
    public double Phase { get; }

    public bool TeachesHold { get; }

    public bool TeachesSlam { get; }

    public IReadOnlyList<ScriptEvent> Events { get; }

    public int LastFrame => Events.Count == 0 ? 0 : Events[^1].Frame;

    /// <summary>Frames of one swing cycle, at least one.</summary>
    public int PeriodFrames => Math.Max(1, (int)Math.Round(Period * 60.0));

    public static string PathOf(string content, int level) =>
        Path.Combine(content, "Solutions", "Level-" + level.ToString(CultureInfo.InvariantCulture) + ".txt");

    public static Route Load(string content, int level)
    {
        string path = PathOf(content, level);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot read the solution: {e.Message}");
        }
        return Parse(level, path, text);
    }

    public static Route Parse(int level, string name, string text)
    {
        double period = 0, phase = 0;
        bool hold = false, slam = false, named = false;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (!line.StartsWith('#'))
                continue;
            string body = line[1..].Trim();
            if (body.StartsWith("route:", StringComparison.Ordinal))
            {
                var words = body["route:".Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (words.Length != 4 || words[0] != "period" || words[2] != "phase"
                    || !TryNumber(words[1], out period) || !TryNumber(words[3], out phase)
                    || (period > 0 && phase >= period) || (period == 0 && phase != 0))
                    throw new ScriptException($"{name}:{i + 1}: expected '# route: period P phase Q' with 0 <= Q < P, or period 0 phase 0");
                named = true;
            }
            else if (body.StartsWith("teaches:", StringComparison.Ordinal))
            {
                foreach (var move in body["teaches:".Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                {
                    switch (move)
                    {
                        case "hold":
                            hold = true;
                            break;
                        case "slam":
                            slam = true;
                            break;
                        default:
                            throw new ScriptException($"{name}:{i + 1}: unknown move '{move}' (hold, slam)");
                    }
                }
            }
        }
        // A file without the line plays at any moment, like a level with nothing that swings.
        var script = InputScript.Load(name, text);
        return new Route(level, period, phase, hold, slam, script.Events, named);
    }

    private static bool TryNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= 0;

    /// <summary>The route as script text, every input moved by <paramref name="shift"/> frames and, when given, by its own offset.</summary>
    public string Text(int shift = 0, IReadOnlyList<int>? offsets = null) => Write(Events, shift, offsets);

    /// <summary>
    /// Writes events as script text. Shifted inputs keep their order: each lands at least one frame after
    /// the one before it, so a release never comes before its hold and two taps never merge.
    /// </summary>
    public static string Write(IReadOnlyList<ScriptEvent> events, int shift = 0, IReadOnlyList<int>? offsets = null)
    {
        var text = new StringBuilder();
        int last = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            int frame = e.Frame + shift + (offsets is null ? 0 : offsets[i]);
            frame = Math.Max(frame, last + 1);
            last = frame;
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            text.Append(e.Action switch
            {
                ScriptAction.Fire => "fire",
                ScriptAction.FireAt => "fire " + e.X.ToString(CultureInfo.InvariantCulture) + " " + e.Y.ToString(CultureInfo.InvariantCulture),
                ScriptAction.Click => "click " + e.Name,
                ScriptAction.Hold => "hold",
                ScriptAction.Release => "release",
                ScriptAction.Focus => e.Value ? "focus true" : "focus false",
                _ => throw new ArgumentOutOfRangeException(nameof(events)),
            });
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// The first frame, counting from <paramref name="fromFrame"/> whose clock reads <paramref name="fromTime"/>,
    /// at which the clock modulo the period is nearest the route's phase: at most one period of waiting.
    /// </summary>
    public long StartFrame(long fromFrame, double fromTime)
    {
        if (Period <= 0)
            return fromFrame;
        double step = HeadlessHost.DefaultFrameTime;
        long best = fromFrame;
        double bestDistance = double.MaxValue;
        int frames = PeriodFrames + 1;
        for (int k = 0; k < frames; k++)
        {
            double t = fromTime + k * step;
            double d = Math.Abs(Wrap(t - Phase, Period));
            if (d < bestDistance - 1e-9)
            {
                bestDistance = d;
                best = fromFrame + k;
            }
        }
        return best;
    }

    // The signed distance to the nearest whole number of periods, from −P/2 to P/2.
    private static double Wrap(double value, double period)
    {
        double r = value - period * Math.Floor(value / period);
        return r > period / 2 ? r - period : r;
    }
}
