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

    internal bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    protected internal virtual void OnLoad() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnAfterFrame() { }

    protected internal virtual void OnContactBegin(Contact contact) { }

    protected internal virtual void OnFocus(bool focused) { }

    protected internal virtual void OnClick() { }

    protected internal virtual void OnQuit() { }

    /// <summary>Engine components release what they hold outside the object tree here.</summary>
    internal virtual void OnDestroyed() { }
}
