using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// The window's costs measured beside a bare drawing loop, each in a fresh process under the same
/// display: median frame time of play, bytes allocated per frame, and the time from start to the first
/// frame. Run it under a virtual screen: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release
/// --project bench/Skyhop.Bench -- desktop
/// </summary>
internal static class DesktopBench
{
    private const int Warmup = 120;
    private const int Measured = 600;
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("The desktop benchmark needs a display; run it under xvfb-run.");
            return 2;
        }
        if (args[0] == "desktop-child" && args.Length == 3)
            return Child(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        if (args[0] == "pacing")
        {
            PrintPacing(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DesktopPlay.PacingFrames);
            return 0;
        }
        if (args[0] == "still")
        {
            PrintStill(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : StillFrames);
            return 0;
        }
        if (args[0] == "cards")
        {
            Console.Write(RunChild("cards", 0).Output);
            return 0;
        }
        if (args[0] == "start")
        {
            PrintStart(Starts);
            return 0;
        }
        if (args[0] != "desktop")
            return 2;

        string? threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Console.WriteLine($"frame time, median of {Measured} frames after {Warmup} (ms), {Width}x{Height}, no vsync, no anti-aliasing on either side");
        Console.WriteLine(threads is null
            ? "every run pins the software OpenGL renderer to four threads (LP_NUM_THREADS=4), so that the two sides stay comparable on a busy machine"
            : $"every run uses the software OpenGL renderer's thread count from the environment (LP_NUM_THREADS={threads})");
        Console.WriteLine("platforms    engine      bare     engine/bare");
        var engine = new Dictionary<int, double>();
        foreach (int n in new[] { 10, 100, 10_000 })
        {
            // Alternating runs so that a drift of the machine hits both sides alike.
            var e = new List<double>();
            var b = new List<double>();
            for (int round = 0; round < 5; round++)
            {
                e.Add(Measure("engine", n).FrameMs);
                b.Add(Measure("bare", n).FrameMs);
            }
            double em = Stats.Median(e), bm = Stats.Median(b);
            engine[n] = em;
            Console.WriteLine($"{n,9} {em,9:F3} {bm,9:F3} {em / bm,12:F3}");
        }
        Console.WriteLine($"10000 / 10 platforms (engine): {engine[10_000] / engine[10]:F3}");
        double flat = Measure("bare-flat", 100).FrameMs;
        Console.WriteLine($"bare loop at 100 platforms drawing the same boxes, sphere, panel and text, with a plain clear in place of the sky gradient: {flat:F3} (engine/that: {engine[100] / flat:F3})");

        var alloc = Measure("engine", 100);
        Console.WriteLine($"allocated on the main thread per frame (engine, 100 platforms): {alloc.BytesPerFrame:F1} bytes");

        var es = new List<double>();
        var bs = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            es.Add(StartToFirstFrame("engine-start"));
            bs.Add(StartToFirstFrame("bare-start"));
        }
        double se = Stats.Median(es), sb = Stats.Median(bs);
        Console.WriteLine($"start to first frame (ms, median of 5): engine (code-built scene) {se:F0}, bare {sb:F0}, ratio {se / sb:F3}");
        PrintStart(Starts);
        return 0;
    }

    /// <summary>
    /// Rounds of the start runs. A start varies by some tens of milliseconds from one to the next on a shared
    /// machine, on both sides: fifteen rounds keep the medians' ratio within a few hundredths from run to run.
    /// </summary>
    public const int Starts = 15;

    /// <summary>A minute of frames at 60 Hz.</summary>
    public const int StillFrames = 3_600;

    /// <summary>The engine's window frame at 100 platforms with 4x anti-aliasing and without, alternating runs.</summary>
    public static (double FourX, double Off, string Renderer) AntiAliasingCost()
    {
        var on = new List<double>();
        var off = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            on.Add(Measure("engine-4x", 100).FrameMs);
            off.Add(Measure("engine", 100).FrameMs);
        }
        var (output, _) = RunChild("engine", 10);
        string renderer = "?";
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("renderer ", StringComparison.Ordinal))
                renderer = line["renderer ".Length..].Trim();
        }
        double a = Stats.Median(on), b = Stats.Median(off);
        Console.WriteLine($"window frame at 100 platforms on {renderer}: 4x anti-aliasing {a:F3} ms, off {b:F3} ms, ratio {a / b:F3}");
        return (a, b, renderer);
    }

    /// <summary>
    /// The real game against the least window program, each a whole process started fresh, alternating:
    /// to the first frame, and start to exit (the game with --frames 1, the program after its one frame).
    /// </summary>
    public static (double Game, double Bare, double GameWhole, double BareWhole, double BareWithoutCompose) PrintStart(int runs)
    {
        var first = new List<double>();
        var bareFirst = new List<double>();
        var bareLeanFirst = new List<double>();
        var copyFirst = new List<double>();
        var returningFirst = new List<double>();
        // What a player's folder holds after a first run: the window size, the log, the analytics.
        string returning = Path.Combine(Path.GetTempPath(), $"skyhop-bench-returning-{Environment.ProcessId}");
        RunProgram(["--frames", "30", "--data-dir", returning]);
        var whole = new List<double>();
        var bareWhole = new List<double>();
        for (int round = 0; round < runs; round++)
        {
            var (f, _) = RunChildTimed("game-start", 0);
            first.Add(f);
            copyFirst.Add(RunChildTimed("copy-start", 0).FirstFrameMs);
            returningFirst.Add(RunChildTimed("game-start", 0, new() { [DesktopPlay.ReturningVariable] = returning }).FirstFrameMs);
            var (bf, bw) = RunChildTimed("bare-start", 0);
            bareFirst.Add(bf);
            bareWhole.Add(bw);
            // The same program with the environment the game opens its window in (no compose table, no 10-bit
            // configurations): what is left between the two is the game's own cost.
            var (lf, _) = RunChildTimed("bare-start", 0, OpeningVariables());
            bareLeanFirst.Add(lf);
            whole.Add(RunGameOnce());
        }
        double g = Stats.Median(first), b = Stats.Median(bareFirst), lean = Stats.Median(bareLeanFirst), gw = Stats.Median(whole), bw2 = Stats.Median(bareWhole);
        Console.WriteLine($"start, real content to the first frame (ms, median of {runs}): the game's program {g:F0}, minimal window program {b:F0}, ratio {g / b:F3} (target <= 1.15)");
        // Each round's two starts come within a second of each other, so the host's speed weighs on both alike.
        var rounds = first.Zip(bareFirst, (game, bare) => game / bare).Order().ToList();
        Console.WriteLine($"  the same round by round (the game's start over the minimal program's just after it): median {Stats.Median(rounds):F3}, from {rounds[0]:F3} to {rounds[^1]:F3}");
        Console.WriteLine($"  the game's program on a returning player's folder (window size, log and analytics of a first run): {Stats.Median(returningFirst):F0}, ratio {Stats.Median(returningFirst) / b:F3}");
        RealPlay.DeleteScratchFolder(returning);
        Console.WriteLine($"  the bench's copy of the game's set-up, without the command line and the log file: {Stats.Median(copyFirst):F0}, ratio {Stats.Median(copyFirst) / b:F3}");
        Console.WriteLine($"  the minimal program opening its window as the game does (no compose table, no 10-bit configurations): {lean:F0}, ratio {g / lean:F3}");
        Console.WriteLine($"start, whole process to exit (ms, median of {runs}): game --frames 1 {gw:F0}, minimal window program {bw2:F0}, ratio {gw / bw2:F3}");
        return (g, b, gw, bw2, lean);
    }

    /// <summary>The frame times of an unchanging picture in the game's window, in a child of its own: the machine's own spread.</summary>
    public static (double P50, double P99, double Max) PrintStill(int frames)
    {
        var (output, _) = RunChild("still", frames);
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("still ", StringComparison.Ordinal))
                continue;
            var parts = line.Split(' ');
            double p50 = double.Parse(parts[1], CultureInfo.InvariantCulture);
            double p99 = double.Parse(parts[2], CultureInfo.InvariantCulture);
            double max = double.Parse(parts[3], CultureInfo.InvariantCulture);
            Console.WriteLine($"an unchanging picture (level 1 at rest) over {frames} frames: p50 {p50:F2} ms, p99 {p99:F2} ms ({p99 / p50:F2}x), max {max:F2} ms ({max / p50:F2}x)");
            return (p50, p99, max);
        }
        throw new InvalidOperationException($"the still run printed no result:\n{output}");
    }

    /// <summary>The frame times of a long scripted window run across the levels, in a child of its own.</summary>
    public static (double P50, double P99, double Max, string Worst, int MissedRefreshes) PrintPacing(int frames)
    {
        var (output, _) = RunChild("pacing", frames);
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("  ", StringComparison.Ordinal))
                Console.WriteLine(line);
            if (!line.StartsWith("pacing ", StringComparison.Ordinal))
                continue;
            int bar = line.IndexOf('|');
            var parts = line[..bar].Split(' ');
            double p50 = double.Parse(parts[1], CultureInfo.InvariantCulture);
            double p99 = double.Parse(parts[2], CultureInfo.InvariantCulture);
            double max = double.Parse(parts[3], CultureInfo.InvariantCulture);
            string worst = $"frame {parts[4]}: {line[(bar + 1)..]}";
            Console.WriteLine($"frame pacing over {frames} frames of a scripted window run across the levels (reached level {parts[6]}): "
                + $"p50 {p50:F2} ms, p99 {p99:F2} ms ({p99 / p50:F2}x, target <= 1.25x), max after the first ten {max:F2} ms ({max / p50:F2}x, target <= 2x), "
                + $"{parts[5]} frames over 2x; the worst, {worst}");
            int missed = int.Parse(parts[7], CultureInfo.InvariantCulture);
            Console.WriteLine($"as a player on a 60 Hz display sees it (a frame over {DesktopPlay.RefreshMs:F1} ms shows a refresh late): {missed} of {frames - 10} frames after the first ten late");
            return (p50, p99, max, worst, missed);
        }
        throw new InvalidOperationException($"the pacing run printed no result:\n{output}");
    }

    /// <summary>What the game's window opening sets in an environment that has none of it.</summary>
    private static Dictionary<string, string> OpeningVariables()
    {
        var set = new Dictionary<string, string>();
        OpeningEnvironment.SetWhileOpening(_ => null, (name, value) => set[name] = value);
        return set;
    }

    private static (double FirstFrameMs, double WholeMs) RunChildTimed(string kind, int platforms, Dictionary<string, string>? variables = null)
    {
        var clock = Stopwatch.StartNew();
        var (_, first) = RunChild(kind, platforms, variables);
        return (first, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Runs the game's own program with these options, as a player starts it: milliseconds from its start to its exit; throws when it fails.</summary>
    private static double RunProgram(string[] options)
    {
        var start = HostStart(Path.Combine(AppContext.BaseDirectory, "skyhop.dll"), options);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the game failed with {process.ExitCode}");
        return ms;
    }

    /// <summary>The game's own program, started the way a player starts it, for one frame.</summary>
    private static double RunGameOnce()
    {
        string data = Path.Combine(Path.GetTempPath(), "skyhop-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunProgram(["--frames", "1", "--data-dir", data]);
        }
        finally
        {
            RealPlay.DeleteScratchFolder(data);
        }
    }

    private static string DotnetHost() =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    private static (double FrameMs, double BytesPerFrame) Measure(string kind, int platforms)
    {
        var (output, _) = RunChild(kind, platforms);
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("result ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
            }
        }
        throw new InvalidOperationException($"the {kind} run printed no result:\n{output}");
    }

    private static double StartToFirstFrame(string kind)
    {
        var (_, firstFrameMs) = RunChild(kind, 10);
        return firstFrameMs;
    }

    /// <summary>A run of <paramref name="assembly"/> through the dotnet host, its output read by the bench.</summary>
    private static ProcessStartInfo HostStart(string assembly, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        // The software renderer of a virtual screen spreads over every core; a fixed share keeps the
        // two sides comparable on a machine that is busy with other work.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null)
            start.Environment["LP_NUM_THREADS"] = "4";
        return start;
    }

    private static (string Output, double FirstFrameMs) RunChild(string kind, int platforms, Dictionary<string, string>? variables = null)
    {
        // Both sides start through the same host, as the game's own program does.
        var start = HostStart(typeof(DesktopBench).Assembly.Location,
            ["desktop-child", kind, platforms.ToString(CultureInfo.InvariantCulture)]);
        foreach (var (name, value) in variables ?? [])
            start.Environment[name] = value;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = new System.Text.StringBuilder();
        double first = double.NaN;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line == "first-frame" && double.IsNaN(first))
                first = clock.Elapsed.TotalMilliseconds;
            output.AppendLine(line);
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the {kind} run failed with {process.ExitCode}:\n{output}");
        return (output.ToString(), first);
    }

    private static int Child(string kind, int platforms) => kind switch
    {
        "engine" => EngineLoop(platforms, Warmup + Measured),
        "engine-4x" => EngineLoop(platforms, Warmup + Measured, AntiAliasing.FourX),
        "bare" => BareLoop(platforms, Warmup + Measured),
        "engine-start" => EngineLoop(platforms, 1),
        "bare-start" => MinimalFirstFrame(),
        "bare-flat" => BareLoop(platforms, Warmup + Measured, withSky: false),
        "game-start" => DesktopPlay.ProgramFirstFrame(),
        "copy-start" => DesktopPlay.FirstFrame(),
        "pacing" => DesktopPlay.Pacing(platforms),
        "cards" => CardCost.Run(),
        "still" => CardCost.Still(platforms),
        _ => 2,
    };

    private static int EngineLoop(int platforms, int frames, AntiAliasing antiAliasing = AntiAliasing.Off)
    {
        var runtime = new Runtime();
        SoundBank.Register(runtime.Assets);
        runtime.Scenes.Source = new CodeSceneSource().Add("Bench", scene => DesktopLevel.Build(scene, platforms));
        runtime.Scenes.SetBuildList(["Bench"]);
        runtime.Scenes.Load(0);
        using var backend = new DesktopBackend(runtime, new BackendOptions { Width = Width, Height = Height, VSync = false, Audio = false, AntiAliasing = antiAliasing });
        backend.Open();
        Console.WriteLine($"renderer {backend.GlRenderer}");
        var times = new double[Math.Max(frames - Warmup, 0)];
        long allocated = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            if (f == Warmup)
                allocated = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            backend.NextFrameTime();
            runtime.RunFrame(1f / 60f);
            clock.Stop();
            if (f == 0)
                Console.WriteLine("first-frame");
            if (f >= Warmup)
                times[f - Warmup] = clock.Elapsed.TotalMilliseconds;
        }
        if (times.Length > 0)
        {
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Report(times, allocated);
            var scene = backend.Renderer!.Scene;
            Console.WriteLine($"drawn {scene.DrawnLooks} looks in {scene.LookDrawCalls} draws, {scene.ShadowsDrawn} shadows");
        }
        backend.Close();
        return 0;
    }

    /// <summary>The least a program can do: open the window and show one cleared frame.</summary>
    private static int MinimalFirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Skyhop");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine("first-frame");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The same picture through the library's plain calls, culling nothing.</summary>
    private static int BareLoop(int platforms, int frames, bool withSky = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Skyhop");
        var positions = new Vector3[platforms];
        var colors = new Color[platforms];
        for (int i = 0; i < platforms; i++)
        {
            positions[i] = DesktopLevel.PlatformPosition(i);
            var c = DesktopLevel.PlatformColor(i).ToByteColor();
            colors[i] = new Color(c.r, c.g, c.b, c.a);
        }
        var size = DesktopLevel.PlatformScale;
        // The same sky as the engine's: under a software renderer a full-window gradient costs about as
        // much as everything else in the frame, so a flat clear would not be the same picture.
        var defaults = new Skyhop.Engine.Camera();
        var sky = ToColor(defaults.skyColor);
        var horizon = ToColor(defaults.horizonColor);
        var times = new double[Math.Max(frames - Warmup, 0)];
        long allocated = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            if (f == Warmup)
                allocated = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            float time = f / 60f;
            var ball = DesktopLevel.BallAt(time, platforms);
            var camera = new Camera3D(ball + DesktopLevel.CameraOffset, ball + DesktopLevel.CameraOffset - Vector3.UnitZ, Axis.Up, 50f, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(horizon);
            if (withSky)
                Raylib.DrawRectangleGradientV(0, 0, Width, Height, sky, horizon);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < platforms; i++)
                Raylib.DrawCubeV(positions[i], size, colors[i]);
            Raylib.DrawSphere(ball, 0.5f, new Color(255, 115, 25, 255));
            Raylib.EndMode3D();
            Raylib.DrawRectangleRounded(new Rectangle(430, 40, 420, 100), 0.7f, 12, new Color(250, 204, 51, 255));
            Raylib.DrawText("Skyhop", 560, 70, 40, Color.White);
            Raylib.EndDrawing();
            clock.Stop();
            if (f == 0)
                Console.WriteLine("first-frame");
            if (f >= Warmup)
                times[f - Warmup] = clock.Elapsed.TotalMilliseconds;
        }
        if (times.Length > 0)
            Report(times, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Raylib.CloseWindow();
        return 0;
    }

    private static Color ToColor(FloatColor c)
    {
        var b = c.ToByteColor();
        return new Color(b.r, b.g, b.b, b.a);
    }

    private static void Report(double[] times, long allocated)
    {
        Array.Sort(times);
        double median = times[times.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {median:F4} {allocated / (double)times.Length:F2}"));
    }
}
