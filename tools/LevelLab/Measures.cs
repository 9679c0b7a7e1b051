using System.Globalization;
using System.Text;
using Skyhop.Engine;

namespace LevelLab;

/// <summary>Per input of a route, how far it may move and still win.</summary>
internal sealed record Tolerance(int Inputs, int[] Widths, int WinFrame, int JitterWins, int JitterRuns, List<int[]> Misses)
{
    public int Narrowest => Widths.Length == 0 ? 0 : Widths.Min();

    public double JitterRate => JitterRuns == 0 ? 0 : (double)JitterWins / JitterRuns;
}

/// <summary>Whether the level's moves are needed: wins that should not happen, by kind of script.</summary>
internal sealed record Needed(int LaunchRuns, int LaunchWins, int HoldFreeRuns, int HoldFreeWins, int SlamFreeRuns, int SlamFreeWins)
{
    /// <summary>The first few scripts that won without the taught move, for the designer to replay.</summary>
    public List<string> Examples { get; init; } = new();

    public bool Holds => LaunchWins == 0 && HoldFreeWins == 0 && SlamFreeWins == 0;
}

/// <summary>
/// The measures of a level as a player meets it. Every run has a seed of its own made from the base seed,
/// the level and the run's number, so figures repeat whatever the number of threads.
/// </summary>
internal sealed class Measures
{
    /// <summary>How far an input is moved when its window is measured, each way.</summary>
    public const int Reach = 30;

    private readonly string _content;
    private readonly ParallelOptions _parallel;

    public Measures(string content, int threads)
    {
        _content = content;
        _parallel = new ParallelOptions { MaxDegreeOfParallelism = threads };
    }

    public Route Route(int level) => LevelLab.Route.Load(_content, level);

    /// <summary>Frames a route's runs are given: its last input and then some, for a late win.</summary>
    private static int Limit(Route route) => route.LastFrame + 240;

    // Ends a run of a ball bouncing in place, after long enough for a swing to come by and fetch it.
    private static double StillSeconds(Route route) => Math.Max(8.0, route.Period + 2.0);

    private Outcome Play(Route route, string script, int frames, double clockOffset = 0, double stillSeconds = 0)
    {
        try
        {
            return LevelRun.Play(_content, route.Level, script, frames, clockOffset, stillSeconds);
        }
        catch (ScriptException)
        {
            // A click that found nothing shown to click: the player missed.
            return new Outcome(false, true, 0);
        }
    }

    /// <summary>The inputs before the win; the tap that goes on to the next level comes after it.</summary>
    public static int InputsBefore(Route route, int winFrame) => route.Events.Count(e => e.Frame < winFrame);

    public Tolerance Tolerance(Route route, int seed, int runs, int jitter, int reach = Reach)
    {
        int frames = Limit(route);
        var plain = Play(route, route.Text(), frames);
        if (!plain.Won)
            return new Tolerance(0, [], 0, 0, runs, []);
        int inputs = InputsBefore(route, plain.Frame);
        int count = route.Events.Count;
        // Every input at every shift at once: the windows are read off afterwards.
        var won = new bool[inputs, 2 * reach + 1];
        Parallel.For(0, inputs * (2 * reach + 1), _parallel, k =>
        {
            int input = k / (2 * reach + 1), shift = k % (2 * reach + 1) - reach;
            if (shift == 0)
            {
                won[input, reach] = true;
                return;
            }
            var offsets = new int[count];
            offsets[input] = shift;
            won[input, shift + reach] = Play(route, route.Text(0, offsets), frames + reach).Won;
        });
        var widths = new int[inputs];
        for (int i = 0; i < inputs; i++)
        {
            int up = 0, down = 0;
            while (up < reach && won[i, reach + up + 1])
                up++;
            while (down < reach && won[i, reach - down - 1])
                down++;
            widths[i] = up + down + 1;
        }
        var jittered = new bool[runs];
        var shifts = new int[runs][];
        Parallel.For(0, runs, _parallel, run =>
        {
            var random = new Random(RunSeed(seed, route.Level, run, 1));
            var offsets = new int[count];
            for (int i = 0; i < inputs; i++)
                offsets[i] = random.Next(-jitter, jitter + 1);
            shifts[run] = offsets[..inputs];
            jittered[run] = Play(route, route.Text(0, offsets), frames + jitter).Won;
        });
        var misses = Enumerable.Range(0, runs).Where(r => !jittered[r]).Select(r => shifts[r]).ToList();
        return new Tolerance(inputs, widths, plain.Frame, jittered.Count(w => w), runs, misses);
    }

    /// <summary>Offsets of the clock at which a player arrives: evenly spread over the period (over 8 s without one).</summary>
    public static double[] Arrivals(Route route, int count)
    {
        double span = route.Period > 0 ? route.Period : 8.0;
        var offsets = new double[count];
        for (int k = 0; k < count; k++)
            offsets[k] = k * span / count;
        return offsets;
    }

    /// <summary>Arrives at the level at each offset, waits on the main screen for the route's phase, plays it.</summary>
    public bool[] Phases(Route route, int count) => PhaseRuns(route, count).Select(o => o.Won).ToArray();

    /// <summary>The runs of <see cref="Phases"/>, with the frames counted as the route counts them.</summary>
    public Outcome[] PhaseRuns(Route route, int count)
    {
        var offsets = Arrivals(route, count);
        var runs = new Outcome[count];
        Parallel.For(0, count, _parallel, k =>
        {
            long start = LevelRun.RouteStart(route, offsets[k]);
            var o = Play(route, route.Text((int)(start - 1)), Limit(route) + (int)start, offsets[k]);
            runs[k] = o with { Frame = o.Frame - (int)start + 1 };
        });
        return runs;
    }

    /// <summary>
    /// Wins that the taught moves should rule out: a single launch at every frame of a cycle from four
    /// arrivals; on a hold level scripts without a hold; on a slam level scripts whose only tap is the launch.
    /// </summary>
    public Needed Needed(Route route, int seed, int scripts)
    {
        int cycle = route.Period > 0 ? route.PeriodFrames : 180;
        var arrivals = Arrivals(route, 4);
        int launches = cycle * arrivals.Length;
        double still = StillSeconds(route);
        var launchWon = new bool[launches];
        Parallel.For(0, launches, _parallel, k =>
        {
            int frame = 20 + k % cycle;
            string script = frame.ToString(CultureInfo.InvariantCulture) + " fire\n";
            launchWon[k] = Play(route, script, frame + 1200, arrivals[k / cycle], still).Won;
        });
        int holdFree = 0, slamFree = 0;
        var examples = new List<string>();
        if (route.TeachesHold)
            holdFree = Count(route, seed, scripts, 2, r => SparseScript(r, route, r.Next(1, 5), taps: true, holds: false), still, examples);
        if (route.TeachesSlam)
            slamFree = Count(route, seed, scripts, 3, r => SparseScript(r, route, r.Next(1, 5), taps: false, holds: true), still, examples);
        return new Needed(launches, launchWon.Count(w => w), route.TeachesHold ? scripts : 0, holdFree,
            route.TeachesSlam ? scripts : 0, slamFree) { Examples = examples };
    }

    /// <summary>
    /// The share of seeded sparse random scripts of one to three inputs that win. Every level is thrown the
    /// same scripts (their seeds leave the level out), so two levels are compared on the same throws: at a
    /// handful of wins in thousands, scripts drawn afresh per level would make a step of the curve swing by
    /// half with the level's number, and a level that moves in the order would measure differently.
    /// </summary>
    public double Difficulty(Route route, int seed, int scripts)
    {
        int won = Count(route, seed, scripts, 4, r => SparseScript(r, route, r.Next(1, 4), taps: true, holds: true), StillSeconds(route),
            level: 0);
        return (double)won / scripts;
    }

    /// <summary>The share of the random player's runs that end with the ball bouncing in place.</summary>
    public (int Still, int Runs) StandStill(Route route, int seed, int runs, int seconds) =>
        StandStill(route, seed, runs, seconds, out _);

    /// <summary>As above, with where the ball stood in the runs that ended so.</summary>
    public (int Still, int Runs) StandStill(Route route, int seed, int runs, int seconds, out List<System.Numerics.Vector3> where)
    {
        int frames = seconds * 60;
        double still = StillSeconds(route);
        var ends = new Outcome[runs];
        Parallel.For(0, runs, _parallel, run =>
        {
            var random = new Random(RunSeed(seed, route.Level, run, 5));
            double offset = route.Period > 0 ? random.NextDouble() * route.Period : 0;
            ends[run] = Play(route, RandomPlayer.Script(random, frames), frames, offset, still);
        });
        where = ends.Where(o => o.StoodStill).Select(o => o.Where).ToList();
        return (where.Count, runs);
    }

    private int Count(Route route, int seed, int scripts, int salt, Func<Random, (string Script, int Last)> make, double still,
        List<string>? examples = null, int? level = null)
    {
        int seedLevel = level ?? route.Level;
        // A won run's text, with its arrival, only when the caller asked for examples.
        var wins = new string?[scripts];
        Parallel.For(0, scripts, _parallel, run =>
        {
            var random = new Random(RunSeed(seed, seedLevel, run, salt));
            double offset = route.Period > 0 ? random.NextDouble() * route.Period : 0;
            var (script, last) = make(random);
            if (Play(route, script, last + 1200, offset, still).Won)
                wins[run] = examples is null ? "" : $"arriving at {offset.ToString("0.00", CultureInfo.InvariantCulture)} s: " + script.Trim().Replace('\n', ';');
        });
        examples?.AddRange(wins.OfType<string>().Take(Math.Max(0, 4 - examples.Count)));
        return wins.Count(w => w is not null);
    }

    /// <summary>
    /// A script of a few inputs: the launch somewhere in the first cycle, then taps or holds (a tenth of a
    /// second to two seconds) a quarter of a second to two and a half seconds apart.
    /// </summary>
    public static (string Script, int Last) SparseScript(Random random, Route route, int inputs, bool taps, bool holds)
    {
        var text = new StringBuilder();
        int frame = 20 + random.Next(route.Period > 0 ? route.PeriodFrames : 150);
        text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" fire\n");
        for (int i = 1; i < inputs; i++)
        {
            frame += random.Next(15, 150);
            bool tap = taps && (!holds || random.NextDouble() < 0.5);
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(tap ? " fire\n" : " hold\n");
            if (!tap)
            {
                frame += random.Next(6, 120);
                text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" release\n");
            }
        }
        return (text.ToString(), frame);
    }

    // Not HashCode.Combine: that one is salted per process, and the figures must repeat.
    public static int RunSeed(int seed, int level, int run, int salt = 0) =>
        unchecked((seed * 1_000_003) ^ (level * 7_919) ^ (run * 104_729) ^ (salt * 15_485_863));
}
