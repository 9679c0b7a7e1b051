using Skyhop.Desktop.Backend;
using Skyhop.Desktop.Cli;
using Skyhop.Engine;
using Skyhop.Desktop.Tracing;

namespace Skyhop.Desktop;

/// <summary>Sets the game up from the launch options and runs it, in a window or headless.</summary>
public sealed class GameApp : IDisposable
{
    public const int Ok = 0;
    public const int Failed = 2;

    /// <summary>The fixed seed of every run, so a headless run repeats itself exactly.</summary>
    public const int RandomSeed = 20261223;

    private const string WindowSettingsFile = "window.json";

    private readonly LaunchOptions _options;
    private readonly TextWriter _err;
    private readonly List<IDisposable> _owned = new();

    public GameApp(LaunchOptions options, TextWriter error)
    {
        _options = options;
        _err = error;
    }

    private string? _contentRoot;
    private string? _dataDir;
    private PlayerSettings? _settings;
    private string? _configDir;

    public Runtime? Runtime { get; private set; }

    /// <summary>Called once the window has shown its first frame (the start bench times the program to there).</summary>
    internal Action? FirstFrameShown { get; init; }

    public int Run()
    {
        // Without a display the graphics library would take the process down; say so and stop first.
        if (!_options.Headless && !DisplayCheck.HasDisplay())
        {
            _err.WriteLine("skyhop: no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); use --headless for a run without a window");
            return Failed;
        }
        if (!_options.Headless && DisplayCheck.Unanswered() is { } silent)
        {
            _err.WriteLine($"skyhop: {silent}");
            return Failed;
        }
        try
        {
            if (!_options.Headless)
                return RunWindowed();
            if (!PrepareFolders() || !PrepareRuntime(out var runtime, out var script))
                return Failed;
            return RunHeadless(runtime, script);
        }
        catch (ScriptException e)
        {
            _err.WriteLine($"skyhop: {e.Message}");
            return Failed;
        }
    }

    public void Dispose()
    {
        DisplayCheck.Release();
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            try
            {
                _owned[i].Dispose();
            }
            catch (IOException)
            {
                // A file that could not take its last bytes has said so already (the trace checks at the end of the run).
            }
        }
        _owned.Clear();
    }

    private TraceWriter? _trace;

    /// <summary>The trace's failure as the run's last line, or null while it writes (flushed first when <paramref name="final"/>).</summary>
    private bool TraceFailed(bool final)
    {
        if (_trace is null)
            return false;
        if (final)
            _trace.Flush();
        if (_trace.Problem is not { } problem)
            return false;
        _err.WriteLine($"skyhop: cannot write the trace file {_options.Trace}: {problem}");
        return true;
    }

    /// <summary>The content folder beside the program, or the repository's when run from a build folder.</summary>
    public static string? FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildList.FileName)))
                return candidate;
        }
        return null;
    }

    private Log? _log;

    private string? _stateDir;

    /// <summary>The log and the player's folders, and where the content is: what the window needs before it opens.</summary>
    /// <param name="withLogFile">False when the caller opens the log file later (<see cref="OpenLogFile"/>), off the window's path.</param>
    private bool PrepareFolders(bool withLogFile = true)
    {
        var log = new Log(new ConsoleLogSink());
        _log = log;
        // An older version kept these in the data folder too; they move to their own folders once.
        var folders = PlayerFolders.Resolve(_options.DataDir, log,
            new[] { PlayerSettings.FileName, WindowSettingsFile },
            new[] { FileLogSink.FileName, FileLogSink.FileName + ".1" });
        string dataDir = folders.Data;
        _configDir = folders.Config;
        _stateDir = folders.State;
        if (withLogFile)
            OpenLogFile();

        string? contentRoot = _options.ContentDir ?? FindContent();
        _contentRoot = contentRoot;
        _dataDir = dataDir;
        if (contentRoot is null)
        {
            _err.WriteLine("skyhop: the content folder was not found beside the program; name one with --content DIR");
            return false;
        }
        return true;
    }

    /// <summary>The log file in the state folder, behind the console; a folder that cannot take it is said once and the game goes on.</summary>
    private void OpenLogFile()
    {
        var fileSink = new FileLogSink(_stateDir!);
        _owned.Add(fileSink);
        _log!.AddSink(fileSink);
        if (fileSink.Problem is not null)
            _err.WriteLine($"skyhop: not writing the log file: {fileSink.Problem}");
    }

    /// <summary>The runtime on the content with the player's stores, settings and records; false when a launch option or the content is wrong (said on the error output).</summary>
    private bool PrepareRuntime(out Runtime runtime, out InputScript? script)
    {
        runtime = null!;
        script = null;
        var log = _log!;
        string contentRoot = _contentRoot!;
        string dataDir = _dataDir!;
        var content = new ContentFolder(contentRoot);
        IReadOnlyList<string> buildList;
        try
        {
            buildList = GameContent.ReadBuildList(content);
        }
        catch (SceneLoadException e)
        {
            _err.WriteLine($"skyhop: {e.Message}");
            return false;
        }

        if (_options.Script is not null)
            script = InputScript.LoadFile(_options.Script);

        // Saves go to a writer thread, so a frame never waits for the disk; disposing it writes the last one.
        var store = new BackgroundPreferenceStore(new FilePreferenceStore(dataDir, log));
        _owned.Add(store);
        var preferences = new Preferences(store);
        if (_options.Level is int level)
        {
            if (level > buildList.Count)
            {
                _err.WriteLine($"skyhop: --level must be a whole number from 1 to {buildList.Count} (got {_options.LevelText ?? level.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
                return false;
            }
            // The run plays that level; what the player has stored stays for their next launch.
            preferences.SetForThisRun("level", level - 1);
            preferences.SetForThisRun("levels_completed", 0);
        }

        runtime = GameContent.CreateRuntime(content, buildList, preferences, log, RandomSeed);
        Runtime = runtime;
        var platform = GameSetup.Configure(runtime, dataDir, _options.Headless, new RaylibClipboard());
        // Its writer thread empties its queue into the file before the program ends.
        if (runtime.Services.TryGet<IAnalytics>() is FileAnalytics analytics)
            _owned.Add(analytics);

        if (_options.Trace is not null)
        {
            var file = OpenTrace(_options.Trace);
            if (file is null)
                return false;
            var trace = new TraceWriter(runtime, file, _options.TraceBall) { BallComponent = GameSetup.BallComponent };
            // Disposed in reverse: the trace flushes before its file closes.
            _owned.Add(file);
            _owned.Add(trace);
            _trace = trace;
            GameSetup.Trace(runtime, platform, trace);
        }

        // Read once the trace listens, so that a damaged value's line is in it too.
        _settings = PlayerSettings.Open(_configDir!, log);
        _settings.ApplyTo(runtime);
        runtime.Services.Set(_settings);
        // A win's save goes to a writer thread; disposing it writes the last one before the program ends.
        var records = LevelRecords.Open(dataDir, log);
        _owned.Add(records);
        runtime.Services.Set(records);
        // The writers' threads start on another core now rather than in the frames of the first changes.
        _ = Task.Run(() =>
        {
            store.Start();
            records.StartWriter();
        });
        PauseMenu.DataFolderPath = dataDir;
        PauseMenu.Version = typeof(GameApp).Assembly.GetName().Version?.ToString(3) ?? "dev";
        return true;
    }

    private StreamWriter? OpenTrace(string path)
    {
        try
        {
            return new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _err.WriteLine($"skyhop: cannot write the trace file {path}: {e.Message}");
            return null;
        }
    }

    private int RunHeadless(Runtime runtime, InputScript? script)
    {
        runtime.InputSource = script is null ? null : new ScriptInputSource(script, runtime);
        runtime.Scenes.Load(0);
        SessionRecords.Started(runtime);
        int frames = _options.Frames ?? 1;
        for (int i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            runtime.RunFrame(HeadlessHost.DefaultFrameTime);
            if (NothingToPlay(runtime) || TraceFailed(final: false))
                return Failed;
        }
        SessionRecords.Quit(runtime);
        runtime.Quit();
        return TraceFailed(final: true) ? Failed : Ok;
    }

    /// <summary>No scene loaded and none on its way: every one tried has failed, and each has said why in its line.</summary>
    private static bool NothingToPlay(Runtime runtime) =>
        runtime.Scenes.Active is null && runtime.Scenes.PendingIndex < 0;

    private int RunWindowed()
    {
        if (!PrepareFolders(withLogFile: false))
            return Failed;
        var options = new BackendOptions
        {
            // --fullscreen and --windowed hold for this run; otherwise the window goes fullscreen below when
            // the player left it so, which is known once the settings are read.
            Fullscreen = _options.Fullscreen,
            Audio = !_options.NoAudio,
            ContentRoot = _contentRoot!,
            WindowSettingsPath = Path.Combine(_configDir!, WindowSettingsFile),
            DisplaySettingsPath = Path.Combine(_configDir!, DisplaySettings.FileName),
            AntiAliasing = _options.AntiAliasing,
        };
        InputScript? script = null;
        DesktopBackend? backend;
        try
        {
            // The runtime is made on another core while the window opens on this one, after the log file
            // (its first open costs some milliseconds the window need not wait for).
            backend = DesktopBackend.OpenWhileBuilding(options, () =>
            {
                OpenLogFile();
                return PrepareRuntime(out var built, out script) ? built : null;
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            _err.WriteLine($"skyhop: the window could not be opened: {e.Message}");
            return Failed;
        }
        finally
        {
            // The window has its own connection to the display now, or will have none.
            DisplayCheck.Release();
        }
        if (backend is null)
            return Failed;
        _owned.Add(backend);
        var runtime = backend.Runtime;
        if (!_options.Fullscreen && !_options.Windowed && _settings!.Fullscreen)
            backend.ToggleFullscreen();
        if (script is not null)
            runtime.InputSource = new ScriptInputSource(script, runtime, runtime.InputSource);

        runtime.Services.Set<IDisplaySettings>(backend);
        bool openedFullscreen = backend.IsFullscreen;
        runtime.Scenes.Load(0);
        SessionRecords.Started(runtime);
        long frame = 0;
        while (!backend.ShouldClose && !runtime.QuitRequested && (_options.Frames is not int limit || frame < limit))
        {
            // A script counts frames, so a scripted run steps the clock by a fixed 1/60 s a frame: the
            // same script then plays the same game in a window as it does headless.
            float elapsed = backend.NextFrameTime();
            runtime.RunFrame(script is null ? elapsed : HeadlessHost.DefaultFrameTime);
            if (frame == 0)
                FirstFrameShown?.Invoke();
            frame++;
            if (NothingToPlay(runtime) || TraceFailed(final: false))
                return Failed;
        }
        int result = Ok;
        if (_options.Screenshot is not null)
        {
            try
            {
                backend.SaveScreenshot(_options.Screenshot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _err.WriteLine($"skyhop: cannot save the screenshot {_options.Screenshot}: {e.Message}");
                result = Failed;
            }
        }
        SessionRecords.Quit(runtime);
        runtime.Quit();
        // Remembered only when the player changed it in this run, so --windowed for one run changes nothing.
        if (backend.IsFullscreen != openedFullscreen)
        {
            _settings!.Fullscreen = backend.IsFullscreen;
            _settings.Save();
        }
        backend.Close();
        return TraceFailed(final: true) ? Failed : result;
    }
}
