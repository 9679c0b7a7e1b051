namespace Skyhop.Engine;

/// <summary>
/// An object of a scene: a name, a tag, its own active flag, a place in the object tree, a transform
/// and its components. It is shown when its own flag and the flags of all its parents are on.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "Object", string tag = "")
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; }

    public Transform Transform { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene that holds the object; null once it is destroyed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object has been destroyed (or its scene unloaded).</summary>
    public bool IsDestroyed { get; internal set; }

    internal Runtime? Runtime => Scene?.Runtime;

    /// <summary>True once the object's scene has been handed to the runtime and its components loaded.</summary>
    internal bool IsLive { get; set; }

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown in the scene: its own flag and every parent's are on.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o._activeSelf)
                    return false;
            }
            return !IsDestroyed;
        }
    }

    /// <summary>Sets the own flag. Components below gain or lose their enabled state at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        if (IsLive)
            Runtime?.RefreshSubtree(this);
        Runtime?.NotifyShownChanged(this);
    }

    public void SetParent(GameObject? parent)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
        }
        Parent?._children.Remove(this);
        if (Parent is null)
            Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (Scene is null && parent.Scene is not null)
                Scene = parent.Scene;
        }
        else
        {
            Scene?.AddRoot(this);
        }
        if (IsLive)
            Runtime?.RefreshSubtree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"{type.Name} cannot be created.", nameof(type)));
        return AddComponent(component);
    }

    public Component AddComponent(Component component)
    {
        if (component.Owner is not null)
            throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        if (IsLive)
            Runtime?.RegisterLate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first object named <paramref name="name"/> in this subtree, this object included.</summary>
    public GameObject? FindInChildren(string name)
    {
        if (Name == name)
            return this;
        foreach (var child in _children)
        {
            var found = child.FindInChildren(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RemoveChild(GameObject child) => _children.Remove(child);

    internal void DetachFromParent() => Parent = null;

    /// <summary>This object and everything below it, parents before children.</summary>
    public void CollectSubtree(List<GameObject> into)
    {
        into.Add(this);
        foreach (var child in _children)
            child.CollectSubtree(into);
    }

    public override string ToString() => Name;
}
