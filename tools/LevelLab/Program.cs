using System.Globalization;
using Skyhop.Engine;

namespace LevelLab;

/// <summary>
/// Level workbench. "rates" plays every level many times with a seeded random player and prints the
/// share of runs it won; "solve" looks for a random script that wins one level; "play" runs a script
/// and prints the ball at every bounce. The measures of a level as a player meets it (how much slack its
/// route's inputs have, any moment of arrival, the chain from level 1, whether the taught move is needed,
/// the difficulty index, dead ends) each have a command, and "table" prints them all.
/// </summary>
internal static class Program
{
    private const int FrameRate = 60;

    private static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e) when (e is ArgumentException or ScriptException or SceneLoadException or IOException)
        {
            Console.Error.WriteLine("levellab: " + e.Message);
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("""
                usage: levellab rates [LEVEL] [--runs N] [--seconds S] [--seed N] [--threads N] [--content DIR]
                       levellab solve LEVEL [--first FRAME] [--seconds S] [--content DIR]
                       levellab play LEVEL SCRIPT [--seconds S] [--arrive SECONDS] [--content DIR]
                       levellab trace LEVEL SCRIPT [--seconds S] [--arrive SECONDS] [--content DIR]
                       levellab launches LEVEL [X] [--first FRAME] [--runs N]
                       levellab tolerance [LEVEL] [--runs N] [--jitter F] [--seed N]
                       levellab phases [LEVEL] [--arrivals N]
                       levellab chain
                       levellab needed [LEVEL] [--scripts N] [--seed N]
                       levellab curve [LEVEL] [--scripts N] [--seed N]
                       levellab standstill [LEVEL] [--runs N] [--seconds S] [--seed N]
                       levellab table [LEVEL] [options of the above]
                every command also takes --threads N and --content DIR; without LEVEL it measures every level.
                """);
            return args.Length == 0 ? 2 : 0;
        }
        var options = new Options(args.AsSpan(1));
        string content = options.Content ?? FindContent()
            ?? throw new ArgumentException("no content folder found; name one with --content DIR");
        int levels = GameContent.ReadBuildList(new ContentFolder(content)).Count;
        return args[0] switch
        {
            "rates" => Rates(content, levels, options),
            "solve" => Solve(content, options.Level(levels), options),
            "play" => Play(content, options.Level(levels), options, everyFrame: false),
            "trace" => Play(content, options.Level(levels), options, everyFrame: true),
            "tolerance" or "phases" or "needed" or "curve" or "standstill" or "table" =>
                Report.Run(args[0], new Measures(content, options.Threads ?? Environment.ProcessorCount), options.Levels(levels), options),
            "chain" => Report.Chain(content, levels),
            "launches" => Launches(content, options.Level(levels), options),
            _ => throw new ArgumentException($"unknown mode '{args[0]}' (rates, solve, play, trace, tolerance, phases, chain, needed, curve, standstill, table)"),
        };
    }

    private static int Rates(string content, int levels, Options options)
    {
        int runs = options.Runs ?? 200;
        int frames = (int)((options.Seconds ?? 40) * FrameRate);
        int seed = options.Seed ?? 1;
        Console.WriteLine($"random player: {runs} runs a level, at most {frames / FrameRate} s each, seed {seed}");
        Console.WriteLine();
        Console.WriteLine("| level | won | lost | neither | win rate |");
        Console.WriteLine("|------:|----:|-----:|--------:|---------:|");
        int first = options.HasLevel ? options.Level(levels) : 1;
        int lastLevel = options.HasLevel ? first : levels;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.Threads ?? Environment.ProcessorCount };
        for (int level = first; level <= lastLevel; level++)
        {
            var outcomes = new Outcome[runs];
            // Each run has its own seed, so the table does not depend on how the runs are spread over threads.
            Parallel.For(0, runs, parallel, run =>
            {
                var random = new Random(RunSeed(seed, level, run));
                var script = InputScript.Load("random", RandomPlayer.Script(random, frames));
                outcomes[run] = LevelRun.Play(content, level, script, frames);
            });
            int won = 0, lost = 0;
            foreach (var o in outcomes)
            {
                if (o.Won)
                    won++;
                else if (o.Lost)
                    lost++;
            }
            Console.WriteLine($"| {level,5} | {won,3} | {lost,4} | {runs - won - lost,7} | {100.0 * won / runs,7:0.0}% |");
        }
        return 0;
    }

    // Not HashCode.Combine: that one is salted per process, and the table must repeat.
    private static int RunSeed(int seed, int level, int run) => unchecked((seed * 1_000_003) ^ (level * 7_919) ^ (run * 104_729));

    private static int Solve(string content, int level, Options options)
    {
        int frames = (int)((options.Seconds ?? 30) * FrameRate);
        var planner = new Planner(content, level, frames);
        var found = planner.Solve(firstTap: options.FirstTap ?? 60, moves: 8, Console.Error);
        if (found is not { } result)
        {
            Console.WriteLine($"# level {level}: no winning script found");
            return 1;
        }
        Console.WriteLine($"# level {level}: won in frame {result.Outcome.Frame} ({result.Outcome.Frame / (double)FrameRate:0.00} s)");
        Console.Write(result.Script);
        Console.WriteLine($"{result.Outcome.Frame + 30} fire");
        return 0;
    }

    private static int Play(string content, int level, Options options, bool everyFrame)
    {
        string path = options.Script ?? throw new ArgumentException("play needs a script file");
        int frames = (int)((options.Seconds ?? 60) * FrameRate);
        var script = InputScript.LoadFile(path);
        double arrive = options.Arrive ?? 0;
        int shift = 0;
        if (options.Arrive is not null)
        {
            // As the phase check plays it: entered at that moment, the route waits on the main screen for its phase.
            var route = Route.Parse(level, path, File.ReadAllText(path));
            shift = (int)(LevelRun.RouteStart(route, arrive) - 1);
            script = InputScript.Load(path, route.Text(shift));
            Console.WriteLine($"arriving at {arrive:0.00} s, the route starts in frame {shift + 1}");
        }
        float lastVy = 0f;
        var outcome = LevelRun.Play(content, level, script, frames + shift, (frame, ball) =>
        {
            var v = ball.Velocity;
            // A bounce shows as the upward speed appearing at once.
            if (everyFrame)
                Console.WriteLine($"frame {frame,5} ({frame / (double)FrameRate,6:0.00} s)  at {LevelRun.Describe(ball.Position)}  velocity {LevelRun.Describe(v)}");
            else if (v.Y > 3.5f && lastVy < 1f)
                Console.WriteLine($"frame {frame,5} ({frame / (double)FrameRate,6:0.00} s)  bounce at {LevelRun.Describe(ball.Position)}  velocity {LevelRun.Describe(v)}");
            lastVy = v.Y;
        }, arrive);
        string end = outcome.Won ? "won" : outcome.Lost ? "lost" : "neither won nor lost";
        Console.WriteLine($"level {level}: {end} in frame {outcome.Frame} ({outcome.Frame / (double)FrameRate:0.00} s); the script's last frame is {script.LastFrame}");
        return outcome.Won ? 0 : 1;
    }

    /// <summary>
    /// A single launch at every frame of a range (--first F, --runs N frames): where the ball first bounces
    /// beyond x = SCRIPT's number (default 1), its speed then and how the run ended. Shows how much the
    /// moment of the launch within the ball's bounce moves what follows.
    /// </summary>
    private static int Launches(string content, int level, Options options)
    {
        int from = options.FirstTap ?? 40, count = options.Runs ?? 60;
        float beyond = options.Script is { } x ? float.Parse(x, CultureInfo.InvariantCulture) : 1f;
        var lines = new string[count];
        Parallel.For(0, count, k =>
        {
            int frame = from + k;
            string? first = null;
            float lastVy = 0f;
            var outcome = LevelRun.Play(content, level, InputScript.Load("launch", frame.ToString(CultureInfo.InvariantCulture) + " fire\n"),
                (options.Seconds ?? 12) * FrameRate, (f, ball) =>
                {
                    var v = ball.Velocity;
                    if (first is null && v.Y > 3.5f && lastVy < 1f && ball.Position.X > beyond)
                        first = $"bounce in frame {f} ({f - frame} after) at {LevelRun.Describe(ball.Position)} vx {v.X:0.00}";
                    lastVy = v.Y;
                });
            lines[k] = $"launch {frame}: {first ?? "no bounce beyond"}; {(outcome.Won ? "won" : outcome.Lost ? "lost" : "open")} in frame {outcome.Frame}";
        });
        foreach (var line in lines)
            Console.WriteLine(line);
        return 0;
    }

    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildList.FileName)))
                return candidate;
        }
        return null;
    }
}
