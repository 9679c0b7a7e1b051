using System.Collections;

namespace Skyhop.Engine;

/// <summary>
/// Base of every behaviour. The runtime calls the lifecycle steps in the order of a frame; all are empty
/// by default. A component gets per-frame steps only while it is enabled and its object is shown.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene.");

    /// <summary>The runtime that drives this component.</summary>
    public Runtime Runtime => GameObject.Runtime ?? throw new InvalidOperationException($"{GetType().Name} is not running.");

    public Clock Clock => Runtime.Clock;

    public Input Input => Runtime.Input;

    public Log Log => Runtime.Log;

    public Preferences Preferences => Runtime.Preferences;

    public Scenes Scenes => Runtime.Scenes;

    /// <summary>The component's own flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_gameObject is { IsLive: true })
                Runtime.Refresh(this);
        }
    }

    /// <summary>Enabled and on a shown object: this is when it gets per-frame steps.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; internal set; }

    internal bool IsLoaded { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool InStartQueue { get; set; }

    /// <summary>
    /// On a UI element or below one: it keeps its steps while the game is paused, as menus must. Known
    /// from the object tree when the component loads.
    /// </summary>
    internal bool IsUi { get; set; }

    internal GameObject? Owner => _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    protected virtual void OnLoad() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnStart() { }

    protected virtual void OnFrame() { }

    protected virtual void OnAfterFrame() { }

    protected virtual void OnContactBegin(Contact contact) { }

    protected virtual void OnFocus(bool focused) { }

    protected virtual void OnClick() { }

    protected virtual void OnQuit() { }

    internal void RunLoad() => OnLoad();

    internal void RunEnabled() => OnEnabled();

    internal void RunDisabled() => OnDisabled();

    internal void RunStart() => OnStart();

    internal void RunFrame() => OnFrame();

    internal void RunAfterFrame() => OnAfterFrame();

    internal void RunContactBegin(in Contact contact) => OnContactBegin(contact);

    internal void RunFocus(bool focused) => OnFocus(focused);

    internal void RunClick() => OnClick();

    internal void RunQuit() => OnQuit();

    /// <summary>Engine components release what they hold outside the object tree here.</summary>
    internal virtual void OnDestroyed() { }
}
