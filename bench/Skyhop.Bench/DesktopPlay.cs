using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Skyhop.Desktop;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// The real game in a window, set up the way the program sets it up (content folder, file stores on a
/// scratch data folder, the platform's services, sound when there is a device): its first frame, and a
/// long scripted run across the levels whose every frame is timed.
/// </summary>
internal static class DesktopPlay
{
    public const int PacingFrames = 36_000;

    /// <summary>One refresh of a 60 Hz display, in milliseconds.</summary>
    public const double RefreshMs = 1000.0 / 60.0;
    private const int FramesPerLevel = 3_000;

    /// <summary>The folder a returning player's start copies: what an earlier run of the program left.</summary>
    public const string ReturningVariable = "SKYHOP_BENCH_RETURNING";

    /// <summary>
    /// The game's own program as a player starts it (its command line, the display check, the player's
    /// folders, the window and the runtime built side by side), on a fresh data folder, or on a copy of a
    /// returning player's (<see cref="ReturningVariable"/>): says so on standard output once its first
    /// frame is shown, then quits as the program does.
    /// </summary>
    public static int ProgramFirstFrame()
    {
        string data = Path.Combine(Path.GetTempPath(), $"skyhop-bench-{Environment.ProcessId}-{Environment.TickCount64}");
        if (Environment.GetEnvironmentVariable(ReturningVariable) is { Length: > 0 } returning)
        {
            Directory.CreateDirectory(data);
            foreach (string file in Directory.GetFiles(returning))
                File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        }
        try
        {
            return Skyhop.Desktop.Program.Run(["--frames", "1", "--data-dir", data], static () => Console.WriteLine("first-frame"));
        }
        finally
        {
            RealPlay.DeleteScratchFolder(data);
        }
    }

    /// <summary>The bench's copy of the program's set-up (no command line, no log file) to its first frame.</summary>
    public static int FirstFrame()
    {
        using var game = new WindowGame();
        game.Runtime.RunFrame(game.Backend.NextFrameTime());
        Console.WriteLine("first-frame");
        return 0;
    }

    /// <summary>
    /// Plays every level in turn for a while: the launch tap, slams at a steady rhythm, the restart after a
    /// fall, then the ball put down over the goal (the only thing no player could do) so that the win, the
    /// tap after it and the next level's load come as they do in play. The clock steps 1/60 s a frame, as
    /// in any scripted window run; each frame's wall time is printed with what happened in it.
    /// </summary>
    public static int Pacing(int frames)
    {
        using var game = new WindowGame();
        var runtime = game.Runtime;
        var renderer = game.Backend.Renderer!;
        bool loaded = false, wrote = false;
        runtime.Scenes.Loaded += _ => loaded = true;
        runtime.Preferences.Written += (_, _) => wrote = true;
        var times = new double[frames];
        // What happened in each frame, as flags: nothing in the timed loop may allocate on its own account.
        var causes = new int[frames];
        var loadedPath = new string?[frames];
        var record = new PacingRecord(frames);
        var screens = new ScreenWatch();
        int segmentStart = 0;
        int level = runtime.Scenes.ActiveIndex;
        int uploads = renderer.Ui.AtlasUploads;
        for (int f = 0; f < frames; f++)
        {
            if (runtime.Scenes.ActiveIndex != level)
            {
                level = runtime.Scenes.ActiveIndex;
                segmentStart = f;
            }
            var input = Plan(runtime, f - segmentStart);
            int gen0 = GC.CollectionCount(0);
            long jitted = JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = JitInfo.GetCompilationTime(currentThread: true);
            loaded = wrote = false;
            long start = Stopwatch.GetTimestamp();
            game.Backend.NextFrameTime();
            game.Input.Next = input;
            runtime.RunFrame(HeadlessHost.DefaultFrameTime);
            long end = Stopwatch.GetTimestamp();
            times[f] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            causes[f] = (loaded ? 1 : 0) | (GC.CollectionCount(0) != gen0 ? 2 : 0) | (wrote ? 4 : 0)
                | (input == Tap.Fire ? 8 : 0) | (input == Tap.PutOverGoal ? 16 : 0);
            if (loaded)
            {
                loadedPath[f] = runtime.Scenes.Active?.Path;
                screens.Find(runtime);
            }
            record.Add(f, start, end, renderer, screens.Shown(), renderer.Ui.AtlasUploads - uploads, runtime.Scenes.ActiveIndex,
                (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - jitted),
                (JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds);
            uploads = renderer.Ui.AtlasUploads;
        }

        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double p50 = sorted[sorted.Length / 2], p99 = sorted[(int)(sorted.Length * 0.99)];
        int worst = 10;
        for (int f = 10; f < frames; f++)
        {
            if (times[f] > times[worst])
                worst = f;
        }
        int over = 0, missed = 0;
        for (int f = 10; f < frames; f++)
        {
            if (times[f] > 2 * p50)
                over++;
            // What a player on a 60 Hz display sees: a frame that took longer than a refresh shows late.
            if (times[f] > RefreshMs)
                missed++;
        }
        var order = new int[frames];
        for (int i = 0; i < frames; i++)
            order[i] = i;
        Array.Sort(order, (a, b) => times[b].CompareTo(times[a]));
        for (int i = 0; i < 12; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  slow frame {order[i]}: {times[order[i]]:F2} ms, {Describe(causes[order[i]], loadedPath[order[i]])}"));
        record.Print(times, order, p50, ScreenWatch.Names, causes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pacing {p50:F4} {p99:F4} {times[worst]:F4} {worst} {over} {runtime.Scenes.ActiveIndex + 1} {missed}|{Describe(causes[worst], loadedPath[worst])}"));
        return 0;
    }

    /// <summary>The screens and cards whose showing is looked at each frame, found again after every load.</summary>
    private sealed class ScreenWatch
    {
        public static readonly string[] Names =
            ["MainScreen", "LevelText", "GameOver", "SensorGuide", "ButtonsPanel", "StatisticsCard", "StuckHint", "RatingCard"];

        private readonly GameObject?[] _found = new GameObject?[Names.Length];

        public void Find(Runtime runtime)
        {
            for (int i = 0; i < Names.Length; i++)
                _found[i] = runtime.Scenes.Active?.FindByName(Names[i]);
        }

        /// <summary>One bit per name, in the order of <see cref="Names"/>, for each one shown now.</summary>
        public int Shown()
        {
            int bits = 0;
            for (int i = 0; i < _found.Length; i++)
            {
                if (_found[i] is { ActiveInHierarchy: true })
                    bits |= 1 << i;
            }
            return bits;
        }
    }

    private static string Describe(int flags, string? path)
    {
        var parts = new List<string>();
        if ((flags & 1) != 0)
            parts.Add($"load of {path}");
        if ((flags & 2) != 0)
            parts.Add("garbage collection");
        if ((flags & 4) != 0)
            parts.Add("preference write");
        if ((flags & 8) != 0)
            parts.Add("tap");
        if ((flags & 16) != 0)
            parts.Add("ball put over the goal");
        return parts.Count == 0 ? "play (nothing of the above)" : string.Join(", ", parts);
    }

    internal enum Tap
    {
        None,
        Fire,
        PutOverGoal,
    }

    private static Tap Plan(Runtime runtime, int since)
    {
        bool won = Shown(runtime, "LevelText"), lost = Shown(runtime, "GameOver");
        if (won)
            return since % 30 == 0 ? Tap.Fire : Tap.None;
        if (lost)
            return since % 40 == 0 ? Tap.Fire : Tap.None;
        if (since >= FramesPerLevel && since % 120 == 0)
            return Tap.PutOverGoal;
        if (since == 60 || (since > 60 && since % 97 == 0))
            return Tap.Fire;
        return Tap.None;
    }

    private static bool Shown(Runtime runtime, string tag) => runtime.Scenes.FindByTag(tag) is { ActiveInHierarchy: true };

    /// <summary>The window's input with the run's taps on top; the ball is moved here too.</summary>
    internal sealed class PlayInput(IInputSource? window, Runtime runtime) : IInputSource
    {
        public Tap Next;

        public void Poll(Input input, long frame)
        {
            window?.Poll(input, frame);
            switch (Next)
            {
                case Tap.Fire:
                    input.Fire1Pressed = true;
                    input.PointerPosition = Input.NoPointer;
                    break;
                case Tap.PutOverGoal:
                    if (runtime.Scenes.FindByTag("WinCube") is { } goal && runtime.Scenes.FindByTag("Player")?.GetComponent<Body>() is { } ball)
                    {
                        ball.Position = goal.Transform.Position + new Vector3(0f, 1.2f, 0f);
                        ball.Velocity = Vector3.Zero;
                    }
                    break;
            }
            Next = Tap.None;
        }
    }

    /// <summary>The game as the program opens it in a window.</summary>
    internal sealed class WindowGame : IDisposable
    {
        // Named by the process, not by a new GUID: formatting one is code the JIT compiles first, which is the
        // bench's cost and not the game's, on the very path it times.
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"skyhop-bench-{Environment.ProcessId}-{Environment.TickCount64}");
        private readonly BackgroundPreferenceStore _store;

        public WindowGame(int? width = null, int? height = null)
        {
            string content = GameApp.FindContent() ?? throw new InvalidOperationException("no content folder");
            var options = new BackendOptions
            {
                ContentRoot = content,
                Width = width,
                Height = height,
                WindowSettingsPath = Path.Combine(_dataDir, "window.json"),
                DisplaySettingsPath = Path.Combine(_dataDir, DisplaySettings.FileName),
                VSync = false,
            };
            BackgroundPreferenceStore? store = null;
            // As the program does it: the runtime is made on another core while the window opens.
            Backend = DesktopBackend.OpenWhileBuilding(options, () =>
            {
                var log = new Log();
                var folder = new ContentFolder(content);
                store = new BackgroundPreferenceStore(new FilePreferenceStore(_dataDir, log));
                var preferences = new Preferences(store);
                var runtime = GameContent.CreateRuntime(folder, GameContent.ReadBuildList(folder), preferences, log, GameApp.RandomSeed);
                GameSetup.Configure(runtime, _dataDir, headless: false, new RaylibClipboard());
                // As the program does: a win writes the player's records to their file.
                var settings = PlayerSettings.Open(_dataDir, log);
                settings.ApplyTo(runtime);
                runtime.Services.Set(settings);
                var records = LevelRecords.Open(_dataDir, log);
                runtime.Services.Set(records);
                var writers = store;
                _ = Task.Run(() =>
                {
                    writers.Start();
                    records.StartWriter();
                });
                return runtime;
            })!;
            _store = store!;
            Runtime = Backend.Runtime;
            Input = new PlayInput(Runtime.InputSource, Runtime);
            Runtime.InputSource = Input;
            Runtime.Scenes.Load(0);
        }

        public Runtime Runtime { get; }

        public DesktopBackend Backend { get; }

        public PlayInput Input { get; }

        public void Dispose()
        {
            Runtime.Quit();
            Backend.Close();
            Backend.Dispose();
            RealPlay.CloseWriters(Runtime, _store, _dataDir);
        }
    }
}
