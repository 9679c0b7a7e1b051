/*
 * Turns the numbers computed by Measures into console text and an exit code. Run fills in defaults
 * for missing options, then measures the levels in ascending order, with one switch case per mode;
 * the curve and table modes carry the previous level's index along so that Step can judge the
 * ratio between neighbours. Chain is a separate entry point that plays the routes of all levels in
 * a row. Both return 0 when their checks hold and 1 when one fails. The small helpers at the end
 * format values with the invariant culture, so that output does not change with the machine's
 * settings.
 */
using System.Globalization;

namespace LevelLab;

/// <summary>Prints the measures, one level or all, as lines a level designer reads or as the table of the level set.</summary>
internal static class Report
{
    public const int DefaultRuns = 200;
    public const int DefaultJitter = 3;
    public const int DefaultArrivals = 24;
    public const int DefaultScripts = 3000;
    public const int DefaultStillSeconds = 40;

    /// <summary>
    /// The result is 1 as soon as one level fails the check of the chosen mode. The standstill mode
    /// only reports and never fails, and in table mode only the curve steps decide the result.
    /// </summary>
    public static int Run(string mode, Measures measures, (int First, int Last) levels, Options options)
    {
        int seed = options.Seed ?? 1;
        // One value serves two measures: the jittered replays of the route and the random player's
        // stand-still runs.
        int runs = options.Runs ?? DefaultRuns;
        int jitter = options.Jitter ?? DefaultJitter;
        int arrivals = options.Arrivals ?? DefaultArrivals;
        int scripts = options.Scripts ?? DefaultScripts;
        int seconds = options.Seconds ?? DefaultStillSeconds;
        bool table = mode == "table";
        if (table)
        {
            Console.WriteLine($"seed {seed}; jitter ±{jitter} frames over {runs} runs; {arrivals} arrivals; {scripts} random scripts; random player {runs} runs of {seconds} s");
            Console.WriteLine();
            Console.WriteLine("| level | inputs | narrowest window | win under ±" + jitter + " | phases won | single-launch wins | needed move | difficulty index | stand-still |");
            Console.WriteLine("|------:|-------:|-----------------:|----------:|-----------:|-------------------:|:------------|-----------------:|------------:|");
        }
        // Only ever combined with &= or set to false, so a failure at one level survives later
        // levels that pass.
        bool allGood = true;
        var steps = new List<string>();
        // Null until a first index is known, so the first level measured, or a level measured
        // alone, has no step to judge.
        double? before = null;
        for (int level = levels.First; level <= levels.Last; level++)
        {
            var route = measures.Route(level);
            switch (mode)
            {
                case "tolerance":
                {
                    var t = measures.Tolerance(route, seed, runs, jitter);
                    // Zero inputs stands for a route that does not win, so there are no windows to
                    // print. The break leaves only the switch, and the following levels are still
                    // measured.
                    if (t.Inputs == 0)
                    {
                        Console.WriteLine($"level {level}: the route does not win");
                        allGood = false;
                        break;
                    }
                    // Events and widths are paired by index, and only the first t.Inputs events
                    // have a width to show. A part reads as frame:action=width.
                    string windows = string.Join(" ", route.Events.Take(t.Inputs).Select((e, i) =>
                        $"{e.Frame}:{Verb(e)}={Width(t.Widths[i])}"));
                    Console.WriteLine($"level {level}: won in frame {t.WinFrame}; windows {windows}; narrowest {Width(t.Narrowest)}; " +
                        $"jitter ±{jitter}: {t.JitterWins}/{t.JitterRuns} ({Percent(t.JitterRate)})");
                    // At most six misses are listed. The number format gives shifts an explicit
                    // sign, so 2, -1 and 0 print as "+2 -1 0".
                    foreach (var miss in t.Misses.Take(6))
                        Console.WriteLine("  missed with the inputs moved by " + string.Join(" ", miss.Select(m => m.ToString("+0;-0;0", CultureInfo.InvariantCulture))));
                    break;
                }
                case "phases":
                {
                    var phaseRuns = measures.PhaseRuns(route, arrivals);
                    var won = phaseRuns.Select(r => r.Won).ToArray();
                    // The offsets must come in the same order as the phase runs, because index k
                    // links an arrival time to its result.
                    var offsets = Measures.Arrivals(route, arrivals);
                    var lost = offsets.Where((_, k) => !won[k]).Select(o => o.ToString("0.00", CultureInfo.InvariantCulture));
                    int wins = won.Count(w => w);
                    // The latest winning frame is asked for only when there is a win, since Max
                    // has no answer for an empty sequence of numbers.
                    Console.WriteLine($"level {level}: period {route.Period.ToString(CultureInfo.InvariantCulture)} s phase {route.Phase.ToString(CultureInfo.InvariantCulture)} s; " +
                        $"won from {wins}/{arrivals} arrivals" + (wins > 0 ? $", by route frame {phaseRuns.Where(r => r.Won).Max(r => r.Frame)} at the latest" : "") +
                        (wins < arrivals ? "; lost arriving at " + string.Join(" ", lost) + " s" : ""));
                    allGood &= wins == arrivals;
                    break;
                }
                case "needed":
                {
                    var n = measures.Needed(route, seed, scripts);
                    Console.WriteLine($"level {level}: {NeededText(n, route)}");
                    foreach (var example in n.Examples)
                        Console.WriteLine("  won by " + example);
                    // Levels 1 and 2 are printed but cannot fail this check.
                    allGood &= level < 3 || n.Holds;
                    break;
                }
                case "curve":
                {
                    double index = measures.Difficulty(route, seed, scripts);
                    // Step must see the previous index before it is overwritten with the current
                    // one on the next line.
                    string step = Step(level, index, before, steps, ref allGood);
                    before = index;
                    Console.WriteLine($"level {level}: difficulty index {index:0.0000} ({scripts} scripts){step}");
                    break;
                }
                case "standstill":
                {
                    var (still, all) = measures.StandStill(route, seed, runs, seconds, out var where);
                    Console.WriteLine($"level {level}: {still}/{all} random runs end bouncing in place ({Percent((double)still / all)})" +
                        (still > 0 ? "; at " + string.Join(" ", where.Take(8).Select(LevelRun.Describe)) : ""));
                    break;
                }
                case "table":
                {
                    var t = measures.Tolerance(route, seed, runs, jitter);
                    var phases = measures.Phases(route, arrivals);
                    var n = measures.Needed(route, seed, scripts);
                    double index = measures.Difficulty(route, seed, scripts);
                    // The returned text is dropped here: the step is kept in the list and printed
                    // below the table, so it does not break up the rows.
                    Step(level, index, before, steps, ref allGood);
                    before = index;
                    var (still, all) = measures.StandStill(route, seed, runs, seconds);
                    Console.WriteLine($"| {level,5} | {t.Inputs,6} | {Width(t.Narrowest),16} | {Percent(t.JitterRate),9} | {phases.Count(w => w),7}/{arrivals} | " +
                        $"{n.LaunchWins,7}/{n.LaunchRuns} | {NeededCell(n, route, level),-11} | {index,16:0.0000} | {Percent((double)still / all),11} |");
                    break;
                }
            }
        }
        if (table && steps.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("curve steps (index / the one before): " + string.Join(", ", steps));
        }
        return allGood ? 0 : 1;
    }

    /// <summary>The steepest a step may rise and fall: small steps back allowed, no spike.</summary>
    public const double MostRise = 1.2, MostFall = 1.0 / 3.0;

    /// <summary>
    /// A level's index against the level before it, from level 3 on (the curve falls from level 2); the
    /// step is out of band when it rises by more than a fifth or falls below a third.
    /// </summary>
    private static string Step(int level, double index, double? before, List<string> steps, ref bool allGood)
    {
        // Without an earlier index above 0 there is no ratio to form, so the step is neither
        // listed nor judged.
        if (level < 3 || before is not { } previous || previous <= 0)
            return "";
        // Going from 0.30 at level 2 to 0.45 at level 3 gives 1.50, above 1.2, so the text is "3/2
        // 1.50 (out of band)"; 0.33 would give 1.10 and pass.
        double ratio = index / previous;
        bool inBand = ratio <= MostRise && ratio >= MostFall;
        allGood &= inBand;
        string text = $"{level}/{level - 1} {ratio.ToString("0.00", CultureInfo.InvariantCulture)}" + (inBand ? "" : " (out of band)");
        steps.Add(text);
        return $", step {text}";
    }

    public static int Chain(string content, int levels)
    {
        // ToList loads all routes up front, so a route that fails to load stops the command before
        // any level is played.
        var routes = Enumerable.Range(1, levels).Select(l => Route.Load(content, l)).ToList();
        // The namespace is spelled out because plain Chain would mean this method inside the
        // class.
        var steps = LevelLab.Chain.Play(content, routes, s =>
            Console.WriteLine($"level {s.Level}: waited {s.Waited} frames, route from frame {s.Start}; " +
                (s.Won ? $"won in frame {s.WinFrame}" : "not won") + (s.WentOn ? "" : "; did not go on")));
        // The count is compared too, because All looks only at the steps that were played and is
        // true for an empty list. When the chain stops early, the count doubles as the number of
        // the last level played.
        bool all = steps.Count == levels && steps.All(s => s.Won && s.WentOn);
        Console.WriteLine(all ? $"chain: all {levels} levels won in a row" : $"chain: broke at level {steps.Count}");
        return all ? 0 : 1;
    }

    private static string Verb(Skyhop.Engine.ScriptEvent e) => e.Action.ToString().ToLowerInvariant();

    /// <summary>
    /// Widths above twice Measures.Reach are shown only as a lower bound. If Reach were 10, a width
    /// of 20 would print as "20" and 21 as "&gt;20".
    /// </summary>
    private static string Width(int frames) => frames > 2 * Measures.Reach ? $">{2 * Measures.Reach}" : frames.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a share from 0 to 1, so 0.125 becomes "12.5%".
    /// </summary>
    private static string Percent(double rate) => (100 * rate).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    private static string NeededText(Needed n, Route route)
    {
        string text = $"single launches won {n.LaunchWins}/{n.LaunchRuns}";
        if (route.TeachesHold)
            text += $"; scripts without a hold won {n.HoldFreeWins}/{n.HoldFreeRuns}";
        if (route.TeachesSlam)
            text += $"; scripts whose only tap is the launch won {n.SlamFreeWins}/{n.SlamFreeRuns}";
        if (!route.TeachesHold && !route.TeachesSlam)
            text += "; teaches no move";
        return text;
    }

    private static string NeededCell(Needed n, Route route, int level)
    {
        // A taught move counts as needed when no script without it won, shown as "ok"; otherwise
        // the cell holds the number of such wins. A level teaching both might read "hold ok, slam
        // 3".
        var parts = new List<string>();
        if (route.TeachesHold)
            parts.Add("hold " + (n.HoldFreeWins == 0 ? "ok" : n.HoldFreeWins.ToString(CultureInfo.InvariantCulture)));
        if (route.TeachesSlam)
            parts.Add("slam " + (n.SlamFreeWins == 0 ? "ok" : n.SlamFreeWins.ToString(CultureInfo.InvariantCulture)));
        // The first two levels get a dash, matching their exemption from the needed check, while
        // later ones say outright that no move is taught.
        if (parts.Count == 0)
            parts.Add(level < 3 ? "—" : "none taught");
        return string.Join(", ", parts);
    }
}
