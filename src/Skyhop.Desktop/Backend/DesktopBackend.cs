using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// The game's window: opens it with its renderer, controls and sound, hands the runtime a frame time
/// each frame, toggles fullscreen, saves screenshots and remembers the window's size.
/// </summary>
public sealed class DesktopBackend : IDisposable, IDisplaySettings
{
    /// <summary>The longest frame the game clock is given; a longer stall is not made up.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly Runtime _runtime;
    private readonly BackendOptions _options;
    private readonly Stopwatch _clock = new();
    private RaylibRenderer? _renderer;
    private RaylibInput? _input;
    private RaylibAudioOutput? _audio;
    private bool _audioOpen;
    private double _lastTime;
    private int _windowedWidth;
    private int _windowedHeight;

    public DesktopBackend(Runtime runtime, BackendOptions options)
    {
        _runtime = runtime;
        _options = options;
    }

    public bool IsOpen { get; private set; }

    /// <summary>The runtime the window plays.</summary>
    public Runtime Runtime => _runtime;

    /// <summary>True once the player has asked to close the window.</summary>
    public bool ShouldClose => IsOpen && Raylib.WindowShouldClose();

    public bool IsFullscreen => IsOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    bool IDisplaySettings.Fullscreen
    {
        get => IsFullscreen;
        set => SetFullscreen(value);
    }

    int IDisplaySettings.AntiAliasing => (int)AntiAliasing;

    bool IDisplaySettings.ChooseAntiAliasing(int samples)
    {
        if (!Enum.IsDefined((AntiAliasing)samples))
            return false;
        return ChooseAntiAliasing((AntiAliasing)samples);
    }

    /// <summary>The player's pick from the settings: drawn from the next frame and kept in the display file for the next start.</summary>
    public bool ChooseAntiAliasing(AntiAliasing setting)
    {
        if (!SetAntiAliasing(setting))
            return false;
        if (_options.DisplaySettingsPath is { } path)
            new DisplaySettings { AntiAliasing = setting }.TrySave(path, _runtime.Log);
        return true;
    }

    /// <summary>Whether the sound device opened; without one the game plays silently.</summary>
    public bool HasAudio => _audioOpen;

    internal RaylibRenderer? Renderer => _renderer;

    /// <summary>The OpenGL renderer's name (GL_RENDERER) once the window is open.</summary>
    public string? GlRenderer { get; private set; }

    /// <summary>The anti-aliasing frames are drawn with now; off until the window is open.</summary>
    public AntiAliasing AntiAliasing => _renderer?.Multisample?.Setting ?? AntiAliasing.Off;

    /// <summary>Draws the next frames with <paramref name="setting"/>; false, with a line in the log, when the renderer cannot.</summary>
    public bool SetAntiAliasing(AntiAliasing setting)
    {
        if (_renderer is null)
            return false;
        if (_renderer.Multisample?.Setting == setting)
            return true;
        _renderer.Multisample?.Dispose();
        _renderer.Multisample = null;
        if (setting == AntiAliasing.Off)
            return true;
        _renderer.Multisample = MultisampleTarget.Create(setting, out string? problem);
        if (_renderer.Multisample is null)
            _runtime.Log.Error($"Anti-aliasing {setting.Name()} is not available: {problem}; drawing without it.");
        return _renderer.Multisample is not null;
    }

    /// <summary>Opens the window and the sound device and plugs the window into the runtime.</summary>
    public void Open()
    {
        if (IsOpen)
            return;
        PlayWarmUp.Start();
        var warmUp = FirstFrameWarmUp.Start(_runtime);
        OpenWindow(_options, waitBeforeThrowing: warmUp);
        OpenGraphics();
        FirstFrameWarmUp.Finish(warmUp);
        Attach();
    }

    /// <summary>
    /// Opens the window while another core builds the runtime with <paramref name="build"/> and then warms
    /// its first frame up: opening a window keeps this core busy for a good part of the start, and making
    /// the runtime needs no window. The window is opened with <paramref name="options"/>, which
    /// therefore cannot wait for the runtime. When <paramref name="build"/> gives no runtime (it has said
    /// why) or throws, the window is closed again and null returned or the exception passed on.
    /// </summary>
    /// <remarks>
    /// <paramref name="build"/> must not use the graphics library: the window belongs to this thread.
    /// </remarks>
    public static DesktopBackend? OpenWhileBuilding(BackendOptions options, Func<Runtime?> build)
    {
        // A thread of its own rather than the pool's: the pool's first task costs the thread that starts it
        // the pool's own start. The same thread then warms the first frame up; the runtime is handed over first.
        var built = new TaskCompletionSource<Runtime?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var warmed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var builder = new Thread(() =>
        {
            // The pool's first work item pays for the pool's start, about 2 ms: on this thread, which is
            // done well before the window is open, rather than on the window's.
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
            // Play's code (the physics above all) compiles on a third core meanwhile, well before the
            // warm-up below first steps the physics.
            PlayWarmUp.Start();
            Runtime? runtime;
            try
            {
                runtime = build();
            }
            catch (Exception e)
            {
                built.SetException(e);
                warmed.SetResult();
                return;
            }
            built.SetResult(runtime);
            try
            {
                if (runtime is not null)
                    FirstFrameWarmUp.Run(runtime);
                warmed.SetResult();
            }
            catch (Exception e)
            {
                warmed.SetException(e);
                return;
            }
            // Nothing waits for this: what the window's first frame reaches before it is done, it compiles itself.
            if (runtime is not null)
                FirstFrameCode.CompileHere();
        })
        {
            IsBackground = true,
            Name = "Runtime build",
        };
        builder.Start();
        bool opened = false;
        try
        {
            OpenWindow(options, waitBeforeThrowing: warmed.Task);
            opened = true;
            var runtime = built.Task.GetAwaiter().GetResult();
            if (runtime is null)
                return null;
            var backend = new DesktopBackend(runtime, options);
            opened = false;
            try
            {
                // What needs only the window is made while the warm-up may still be running; the
                // runtime is touched once it is done.
                backend.OpenGraphics();
                FirstFrameWarmUp.Finish(warmed.Task);
                backend.Attach();
            }
            catch
            {
                backend.Close();
                throw;
            }
            return backend;
        }
        finally
        {
            if (opened)
                Raylib.CloseWindow();
        }
    }

    private static void OpenWindow(BackendOptions options, Task? waitBeforeThrowing = null)
    {
        var stored = WindowSettings.Load(options.WindowSettingsPath);
        int width = Math.Clamp(options.Width ?? stored.Width, WindowSettings.MinSize, WindowSettings.MaxSize);
        int height = Math.Clamp(options.Height ?? stored.Height, WindowSettings.MinSize, WindowSettings.MaxSize);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Anti-aliasing is drawn offscreen once the renderer is known, so the window itself has one sample.
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var openingSet = OpeningEnvironment.SetWhileOpening();
        try
        {
            Raylib.InitWindow(width, height, options.Title);
        }
        finally
        {
            OpeningEnvironment.Restore(openingSet);
        }
        if (!Raylib.IsWindowReady())
        {
            // What runs on another core meanwhile finishes first, so nothing outlives the failure unseen.
            try
            {
                waitBeforeThrowing?.Wait();
            }
            catch (AggregateException)
            {
            }
            throw new InvalidOperationException("The window could not be opened");
        }
    }

    /// <summary>
    /// What needs only the open window: its icon and limits, the renderer's shaders and meshes, the
    /// anti-aliasing and the controls. Touches nothing of the runtime but its (locked) log.
    /// </summary>
    private void OpenGraphics()
    {
        IsOpen = true;
        WindowIcon.Apply();
        // Escape is a key a player presses by accident; the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSettings.MinSize, WindowSettings.MinSize * 9 / 16);
        ShrinkToMonitor();
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();

        _renderer = new RaylibRenderer(_options.ContentRoot, _runtime.Log);
        GlRenderer = MultisampleTarget.ReadRenderer();
        var chosen = _options.AntiAliasing ?? DisplaySettings.Load(_options.DisplaySettingsPath).AntiAliasing;
        if (chosen is null)
        {
            chosen = AntiAliasingNames.Default(GlRenderer, out string? reason);
            if (reason is not null)
                _runtime.Log.Info(reason);
        }
        SetAntiAliasing(chosen.Value);
        _input = new RaylibInput();
    }

    /// <summary>Plugs the open window into the runtime: renderer, controls, sound, fullscreen.</summary>
    private void Attach()
    {
        _runtime.Renderer = _renderer;
        _runtime.InputSource = _input;
        _runtime.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        if (_options.Audio)
            OpenAudio();

        if (_options.Fullscreen)
            SetFullscreen(true);
        _clock.Start();
        _lastTime = 0;
    }

    /// <summary>
    /// The seconds since the last call, for <see cref="Runtime.RunFrame"/>: capped so the physics never
    /// jumps, and 0 while the window is unfocused or minimised so the game clock stands still. Also
    /// handles the fullscreen keys and the window's new size.
    /// </summary>
    public float NextFrameTime()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float elapsed = (float)(now - _lastTime);
        _lastTime = now;
        if (!IsOpen)
            return 0f;

        HandleFullscreenKeys();
        _audio?.Update(_runtime.Audio);
        _runtime.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }

        if (Raylib.IsWindowMinimized())
        {
            // Nothing is shown, so there is no display refresh to wait on; spare the processor.
            Thread.Sleep(50);
            return 0f;
        }
        if (!Raylib.IsWindowFocused())
            return 0f;
        return ClampFrameTime(elapsed);
    }

    internal static float ClampFrameTime(float elapsed) =>
        float.IsFinite(elapsed) && elapsed > 0f ? MathF.Min(elapsed, MaxFrameTime) : 0f;

    /// <summary>Switches between a borderless window over the whole monitor and the last window size.</summary>
    public void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    private void SetFullscreen(bool on)
    {
        if (!IsOpen || on == IsFullscreen)
            return;
        if (on)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        if (on && !IsFullscreen)
        {
            _runtime.Log.Info("Fullscreen is not available here; staying in a window");
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
        else if (!on)
        {
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
        _runtime.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void HandleFullscreenKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)
            || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Saves the current frame as a PNG: the frame is drawn once more and read back before it is shown.</summary>
    public void SaveScreenshot(string pngPath)
    {
        if (_renderer is null)
            throw new InvalidOperationException("The window is not open");
        string full = Path.GetFullPath(pngPath);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        bool saved = false;
        _renderer.BeforePresent = () =>
        {
            var image = Raylib.LoadImageFromScreen();
            saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
        };
        try
        {
            _renderer.Render(_runtime);
        }
        finally
        {
            _renderer.BeforePresent = null;
        }
        if (!saved)
            throw new IOException($"The screenshot could not be written to {pngPath}");
    }

    /// <summary>Closes the sound device and the window, and remembers the window's size for next time.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        if (_options.WindowSettingsPath is { } path && _windowedWidth > 0 && _windowedHeight > 0)
            new WindowSettings(_windowedWidth, _windowedHeight).TrySave(path, _runtime.Log);
        if (ReferenceEquals(_runtime.Renderer, _renderer))
            _runtime.Renderer = null;
        if (ReferenceEquals(_runtime.InputSource, _input))
            _runtime.InputSource = null;
        if (ReferenceEquals(_runtime.AudioOutput, _audio))
            _runtime.AudioOutput = NullAudioOutput.Instance;
        _audio?.Dispose();
        _audio = null;
        if (_audioOpen)
            Raylib.CloseAudioDevice();
        _audioOpen = false;
        _renderer?.Dispose();
        _renderer = null;
        Raylib.CloseWindow();
        IsOpen = false;
    }

    public void Dispose() => Close();

    private void OpenAudio()
    {
        // Asking for a device where the system has no sound card makes the sound library print a page
        // of its own errors; the one line below says it all.
        if (!SoundCards.Present())
        {
            _runtime.Log.Info("No sound device; the game plays without sound");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _runtime.Log.Info("No sound device; the game plays without sound");
            return;
        }
        _audioOpen = true;
        _audio = new RaylibAudioOutput();
        _runtime.AudioOutput = _audio;
        // The game's own clips are made ready now, so the first bounce does not wait on a conversion.
        PreloadClip(SoundBank.BouncePath);
        PreloadClip(SoundBank.WinPath);
        PreloadClip(SoundBank.LosePath);
        if (_runtime.Assets.TryGet<AudioClip>(SoundBank.MusicPath) is { } music)
            _runtime.Audio.Music = music;
    }

    private void PreloadClip(string path)
    {
        if (_runtime.Assets.TryGet<AudioClip>(path) is { } clip)
            _audio!.Preload(clip);
    }

    private void ShrinkToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
            return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= mw && h <= mh)
            return;
        float s = MathF.Min(mw / (float)w, mh / (float)h) * 0.9f;
        Raylib.SetWindowSize(Math.Max(WindowSettings.MinSize, (int)(w * s)), Math.Max(WindowSettings.MinSize * 9 / 16, (int)(h * s)));
    }
}
