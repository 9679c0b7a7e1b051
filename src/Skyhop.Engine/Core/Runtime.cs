using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Runs the game: owns the scenes, the clock, input, physics, UI, routines, audio and preferences,
/// and calls every component's steps in the order of a frame.
/// </summary>
public sealed class Runtime
{
    private enum Step
    {
        Frame,
        AfterFrame,
        Quit,
    }

    private readonly List<Component> _components = new();
    // The components whose type has a frame or after-frame step of its own, in load order: most have
    // neither, and the frame need not call an empty step on each of them twice.
    private readonly List<Component> _framers = new();
    private readonly List<Component> _afterFramers = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _objectScratch = new();
    private readonly List<Component> _componentScratch = new();
    private readonly List<GameObject> _rootScratch = new();
    private bool _needsCompact;
    private bool _lastFocus = true;
    private bool _paused;
    private bool _pausedThisFrame;
    private bool _quitRequested;

    public Runtime(Preferences? preferences = null, Log? log = null, int randomSeed = 1)
    {
        Log = log ?? new Log();
        Preferences = preferences ?? new Preferences(new MemoryPreferenceStore());
        Clock = new Clock();
        Input = new Input();
        Scenes = new Scenes(this);
        Routines = new Routines(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Tweens = new Tweens(this);
        Random = new RandomSource(randomSeed);
    }

    public Clock Clock { get; }

    public Input Input { get; }

    public Log Log { get; }

    public Preferences Preferences { get; }

    public Scenes Scenes { get; }

    public Routines Routines { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public Tweens Tweens { get; }

    public RandomSource Random { get; }

    public Assets Assets { get; } = new();

    public Services Services { get; } = new();

    /// <summary>The bridge to Android's Java classes; on the desktop, the simulated classes the host defines.</summary>
    public JavaBridge Java { get; } = new();

    public IInputSource? InputSource { get; set; }

    public IAudioOutput AudioOutput { get; set; } = NullAudioOutput.Instance;

    /// <summary>The player's volumes and the music loop; the sound output follows it.</summary>
    public AudioMix Audio { get; } = new();

    /// <summary>The player's UI size: every canvas is drawn this much larger (1 = as designed).</summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float _uiScale = 1f;

    public IRenderer? Renderer { get; set; }

    /// <summary>The window's size in pixels (the headless host keeps a fixed one).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The game's application identifier, as the store knows it.</summary>
    public string ApplicationId { get; set; } = "";

    /// <summary>True when running inside a development editor rather than as the shipped game.</summary>
    public bool IsEditor { get; set; }

    /// <summary>
    /// Set while something of the platform's covers the game (a share sheet, a store dialog): components hear
    /// it as a loss of focus at the next frame's input step, and the return once it is cleared.
    /// </summary>
    public bool FocusCovered { get; set; }

    /// <summary>
    /// Stops the game clock: physics, the per-frame steps of everything that is not UI, their routines
    /// and the tweens of the playing field stand still, while UI elements and their components go on.
    /// A change takes effect at the next frame, so the frame that asks for it ends as it began.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    /// <summary>Whether the current frame runs with the game clock stopped.</summary>
    public bool IsPausedThisFrame => _pausedThisFrame;

    /// <summary>Raised at the start of the first frame in which the clock stops (true) or runs again (false).</summary>
    public event Action<bool>? PausedChanged;

    /// <summary>Something in the game asked to end the program; the host quits after this frame.</summary>
    public bool QuitRequested => _quitRequested;

    public void RequestQuit() => _quitRequested = true;

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Raised when an object's own active flag changes.</summary>
    public event Action<GameObject>? ActiveChanged;

    /// <summary>Raised at the very end of each frame.</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds.</summary>
    public void RunFrame(float frameTime)
    {
        Clock.BeginFrame();

        // 1. A load requested during the previous frame replaces the scene now.
        int pending = Scenes.TakePending();
        bool loaded = false;
        if (pending >= 0)
        {
            LoadNow(pending);
            loaded = Scenes.LastLoadError is null;
        }

        // 2. The clock.
        if (_paused != _pausedThisFrame)
        {
            _pausedThisFrame = _paused;
            PausedChanged?.Invoke(_pausedThisFrame);
        }
        bool paused = _pausedThisFrame;
        Clock.Advance(frameTime, paused);

        // 3. Input.
        Input.BeginFrame();
        InputSource?.Poll(Input, Clock.Frame);
        Input.ApplyBindings();
        bool focused = Input.HasFocus && !FocusCovered;
        if (focused != _lastFocus)
        {
            _lastFocus = focused;
            DispatchFocus(_lastFocus);
        }

        // A key press answers a card that waits for a click, where one is shown.
        Ui.RouteKeyPress();

        // 4. Start what has not started.
        RunStarts();

        // 5. Physics, with contacts dispatched after each fixed step.
        if (!paused)
            Physics.Simulate(frameTime);

        // 6. Per-frame steps, then UI clicks.
        CallAll(Step.Frame, paused);
        Ui.DispatchClick();

        // 7. Routines whose waits are over.
        Routines.Resume(paused);

        // 8. After-frame steps, then tweens.
        CallAll(Step.AfterFrame, paused);
        Tweens.Advance(frameTime, paused);

        // 9. Draw. A scene that asked for another as soon as it loaded (a launch that resumes a later
        // level) is passed through without being shown, so its one frame does not flash up.
        if (!(loaded && Scenes.PendingIndex >= 0))
            Renderer?.Render(this);

        // 10. Persist what changed.
        if (Preferences.NeedsFlush)
            Preferences.Flush();
        Compact();
        FrameEnded?.Invoke();
    }

    /// <summary>Tells every enabled component that the app is quitting, then flushes preferences.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        HasQuit = true;
        CallAll(Step.Quit);
        Preferences.FlushAndWait();
    }

    /// <summary>Destroys an object and everything below it; its components get no further steps.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        // The subtree goes at the end of the shared scratch list and is taken off again at the end: a
        // handler that destroys or makes objects on the way works further along the list, not over this range.
        int first = _objectScratch.Count;
        go.CollectSubtree(_objectScratch);
        int end = _objectScratch.Count;
        try
        {
            DestroyRange(go, first, end);
        }
        finally
        {
            _objectScratch.RemoveRange(first, _objectScratch.Count - first);
        }
    }

    private void DestroyRange(GameObject go, int first, int end)
    {
        for (int d = first; d < end; d++)
        {
            var live = _objectScratch[d].Components;
            for (int i = 0; i < live.Count; i++)
            {
                var c = live[i];
                if (c.IsLive)
                {
                    c.IsLive = false;
                    Invoke(c, "disabled", static x => x.RunDisabled());
                }
            }
        }
        for (int d = first; d < end; d++)
        {
            var o = _objectScratch[d];
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                c.IsDestroyed = true;
                try
                {
                    c.OnDestroyed();
                }
                catch (Exception e)
                {
                    Report(c, "destroy", e);
                }
            }
            o.IsDestroyed = true;
            o.IsLive = false;
        }
        if (go.Parent is not null)
        {
            go.Parent.RemoveChild(go);
            go.DetachFromParent();
        }
        else
        {
            go.Scene?.RemoveRoot(go);
        }
        for (int d = first; d < end; d++)
            _objectScratch[d].Scene = null;
        _needsCompact = true;
    }

    /// <summary>Every live component, in load order; a snapshot, safe to keep.</summary>
    public IReadOnlyList<Component> LiveComponents()
    {
        var list = new List<Component>();
        foreach (var c in _components)
        {
            if (c.IsLive)
                list.Add(c);
        }
        return list;
    }

    /// <summary>Every component of type T that is loaded and not destroyed, in load order.</summary>
    public void CollectComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
                into.Add(t);
        }
    }

    internal void NotifyShownChanged(GameObject go) => ActiveChanged?.Invoke(go);

    internal void DispatchFocus(bool focused)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.IsLive)
                continue;
            try
            {
                c.RunFocus(focused);
            }
            catch (Exception e)
            {
                Report(c, "focus", e);
            }
        }
    }

    internal void DispatchContact(Component c, in Contact contact)
    {
        if (!c.IsLive)
            return;
        try
        {
            c.RunContactBegin(contact);
        }
        catch (Exception e)
        {
            Report(c, "contact", e);
        }
    }

    internal void DispatchClick(Component c)
    {
        if (!c.IsLive)
            return;
        try
        {
            c.RunClick();
        }
        catch (Exception e)
        {
            Report(c, "click", e);
        }
    }

    /// <summary>Brings one component's enabled state in line with its flag and its object's.</summary>
    internal void Refresh(Component c)
    {
        bool should = c.IsLoaded && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;
        if (should == c.IsLive)
            return;
        c.IsLive = should;
        if (should)
        {
            if (!c.IsStarted && !c.InStartQueue)
            {
                c.InStartQueue = true;
                _startQueue.Add(c);
            }
            Invoke(c, "enabled", static x => x.RunEnabled());
        }
        else
        {
            Invoke(c, "disabled", static x => x.RunDisabled());
        }
    }

    internal void RefreshSubtree(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            Refresh(components[i]);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            RefreshSubtree(children[i]);
    }

    /// <summary>A component added to an object already in play loads (and enables) at once.</summary>
    internal void RegisterLate(Component c)
    {
        Register(c);
        c.IsLoaded = true;
        c.IsUi = IsUnderUi(c.GameObject);
        Invoke(c, "load", static x => x.RunLoad());
        Refresh(c);
    }

    /// <summary>An object created in a scene already in play joins it at once.</summary>
    internal void AdoptLate(GameObject go)
    {
        int first = _objectScratch.Count;
        go.CollectSubtree(_objectScratch);
        Commit(first);
    }

    private void LoadNow(int index)
    {
        string path = Scenes.BuildList[index];
        var scene = new Scene(path, index);
        var source = Scenes.Source;
        try
        {
            if (source is null || !source.Contains(path))
                throw new SceneLoadException($"{path}: no scene file for this path");
            source.Build(path, scene);
        }
        catch (SceneLoadException e)
        {
            FailLoad(index, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            FailLoad(index, $"{path}: {e.Message}");
            return;
        }

        if (Scenes.Active is { } old)
        {
            // Destroying a root takes it out of the scene's list, so the walk goes over a copy.
            _rootScratch.AddRange(old.Roots);
            try
            {
                for (int i = 0; i < _rootScratch.Count; i++)
                    Destroy(_rootScratch[i]);
            }
            finally
            {
                _rootScratch.Clear();
            }
        }
        Compact();
        Scenes.LastLoadError = null;
        Scenes.Succeeded(index);
        scene.Runtime = this;
        Scenes.Active = scene;
        int first = _objectScratch.Count;
        scene.CollectObjects(_objectScratch);
        Commit(first);
        Scenes.RaiseLoaded(scene);
    }

    private void FailLoad(int index, string message)
    {
        Scenes.LastLoadError = message;
        Log.Error(message);
        Scenes.Failed(index, message);
    }

    /// <summary>
    /// Loads the objects from <paramref name="firstObject"/> to the end of the object scratch list. Both
    /// scratch lists are worked on as ranges at their ends and given back, so a component that makes
    /// objects while it loads (which commits them at once, further along) costs no copy of either.
    /// </summary>
    private void Commit(int firstObject)
    {
        int objectEnd = _objectScratch.Count;
        int firstComponent = _componentScratch.Count;
        try
        {
            for (int i = firstObject; i < objectEnd; i++)
                _objectScratch[i].IsLive = true;
            for (int i = firstObject; i < objectEnd; i++)
                _componentScratch.AddRange(_objectScratch[i].Components);
            _objectScratch.RemoveRange(firstObject, objectEnd - firstObject);
            CommitComponents(firstComponent, _componentScratch.Count);
        }
        finally
        {
            if (_objectScratch.Count > firstObject)
                _objectScratch.RemoveRange(firstObject, _objectScratch.Count - firstObject);
            _componentScratch.RemoveRange(firstComponent, _componentScratch.Count - firstComponent);
        }
    }

    private void CommitComponents(int first, int end)
    {
        for (int i = first; i < end; i++)
        {
            var c = _componentScratch[i];
            if (c.IsDestroyed || c.IsLoaded)
                continue;
            Register(c);
            c.IsLoaded = true;
            c.IsUi = IsUnderUi(c.GameObject);
            Invoke(c, "load", static x => x.RunLoad());
            Refresh(c);
        }
    }

    private static bool IsUnderUi(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiElement>() is not null)
                return true;
        }
        return false;
    }

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.InStartQueue = false;
            if (!c.IsLive || c.IsStarted)
                continue;
            c.IsStarted = true;
            Invoke(c, "start", static x => x.RunStart());
        }
        _startQueue.Clear();
    }

    private void Register(Component c)
    {
        _components.Add(c);
        var steps = ComponentSteps.Of(c.GetType());
        if ((steps & ComponentSteps.Frame) != 0)
            _framers.Add(c);
        if ((steps & ComponentSteps.AfterFrame) != 0)
            _afterFramers.Add(c);
    }

    private void CallAll(Step step, bool paused = false)
    {
        var list = step switch
        {
            Step.Frame => _framers,
            Step.AfterFrame => _afterFramers,
            _ => _components,
        };
        // Components added during the step join from the next step on; destroyed ones drop out at once.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsLive)
                continue;
            if (paused && !c.IsUi)
                continue;
            try
            {
                switch (step)
                {
                    case Step.Frame:
                        c.RunFrame();
                        break;
                    case Step.AfterFrame:
                        c.RunAfterFrame();
                        break;
                    case Step.Quit:
                        c.RunQuit();
                        break;
                }
            }
            catch (Exception e)
            {
                Report(c, step.ToString(), e);
            }
        }
    }

    private void Invoke(Component c, string name, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Report(c, name, e);
        }
    }

    private void Report(Component c, string step, Exception e)
    {
        string where = c.Owner is { } go ? go.Name : "?";
        Log.Error($"{c.GetType().Name} on '{where}' failed in its {step} step: {e.GetType().Name}: {e.Message}");
    }

    private void Compact()
    {
        if (!_needsCompact)
            return;
        _needsCompact = false;
        _components.RemoveAll(static c => c.IsDestroyed);
        _framers.RemoveAll(static c => c.IsDestroyed);
        _afterFramers.RemoveAll(static c => c.IsDestroyed);
    }
}
