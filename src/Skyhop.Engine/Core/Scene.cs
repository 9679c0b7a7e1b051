namespace Skyhop.Engine;

/// <summary>The objects of one level or screen, built from a scene file or in code.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public Scene(string path, int buildIndex = -1)
    {
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Path { get; }

    public int BuildIndex { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal Runtime? Runtime { get; set; }

    /// <summary>Makes a new root object (or a child of <paramref name="parent"/>) in this scene.</summary>
    public GameObject CreateObject(string name, string tag = "", GameObject? parent = null)
    {
        var go = new GameObject(name, tag) { Scene = this };
        if (parent is not null)
            go.SetParent(parent);
        else
            _roots.Add(go);
        if (Runtime is not null && (parent is null || parent.IsLive))
            Runtime.AdoptLate(go);
        return go;
    }

    /// <summary>The first object with this tag, shown or not, searching parents before children.</summary>
    public GameObject? FindByTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindByTag(root, tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first object with this name, shown or not.</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            var found = root.FindInChildren(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first live component of type T, parents before children, in file order; null when none.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = FindComponent<T>(root);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static T? FindComponent<T>(GameObject go) where T : class
    {
        if (!go.IsDestroyed && go.GetComponent<T>() is { } own)
            return own;
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindComponent<T>(children[i]);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static GameObject? FindByTag(GameObject go, string tag)
    {
        if (go.Tag == tag && !go.IsDestroyed)
            return go;
        // By index: the children as a read-only list would hand out a boxed enumerator at every object.
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindByTag(children[i], tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every object, parents before children, in file order.</summary>
    public void CollectObjects(List<GameObject> into)
    {
        foreach (var root in _roots)
            root.CollectSubtree(into);
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
            _roots.Add(go);
        go.Scene = this;
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => Path;
}
