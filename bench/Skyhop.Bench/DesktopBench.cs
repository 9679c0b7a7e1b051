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
            double em = Median(e), bm = Median(b);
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
        double se = Median(es), sb = Median(bs);
        Console.WriteLine($"start to first frame (ms, median of 5): engine {se:F0}, bare {sb:F0}, ratio {se / sb:F3}");
        return 0;
    }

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

    private static (string Output, double FirstFrameMs) RunChild(string kind, int platforms)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started the way a player starts the game: the host with this assembly, or the apphost itself.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(DesktopBench).Assembly.Location);
        start.ArgumentList.Add("desktop-child");
        start.ArgumentList.Add(kind);
        start.ArgumentList.Add(platforms.ToString(CultureInfo.InvariantCulture));
        // The software renderer of a virtual screen spreads over every core; a fixed share keeps the
        // two sides comparable on a machine that is busy with other work.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null)
            start.Environment["LP_NUM_THREADS"] = "4";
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
        "bare" => BareLoop(platforms, Warmup + Measured),
        "engine-start" => EngineLoop(platforms, 1),
        "bare-start" => MinimalFirstFrame(),
        "bare-flat" => BareLoop(platforms, Warmup + Measured, withSky: false),
        _ => 2,
    };

    private static int EngineLoop(int platforms, int frames)
    {
        var runtime = new Runtime();
        SoundBank.Register(runtime.Assets);
        runtime.Scenes.Source = new CodeSceneSource().Add("Bench", scene => DesktopLevel.Build(scene, platforms));
        runtime.Scenes.SetBuildList(["Bench"]);
        runtime.Scenes.Load(0);
        using var backend = new DesktopBackend(runtime, new BackendOptions { Width = Width, Height = Height, VSync = false, Audio = false, AntiAliasing = AntiAliasing.Off });
        backend.Open();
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

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
