namespace Skyhop.Engine;

/// <summary>
/// The build list (scene paths in order), the active scene, load requests and the objects kept across
/// loads. A load request does not interrupt anything: the new scene replaces the current one at the
/// start of the next frame.
/// </summary>
public sealed class Scenes
{
    private readonly Runtime _runtime;
    private readonly List<string> _buildList = new();
    private readonly Scene _kept = new("(kept)");
    private readonly HashSet<int> _failed = new();

    internal Scenes(Runtime runtime)
    {
        _runtime = runtime;
        _kept.Runtime = runtime;
    }

    public IReadOnlyList<string> BuildList => _buildList;

    public ISceneSource? Source { get; set; }

    /// <summary>The scene in play; null before the first load.</summary>
    public Scene? Active { get; internal set; }

    /// <summary>The build index of the active scene, or −1 before the first load.</summary>
    public int ActiveIndex => Active?.BuildIndex ?? -1;

    /// <summary>The build index that will be loaded at the start of the next frame, or −1.</summary>
    public int PendingIndex { get; private set; } = -1;

    /// <summary>The message of the last load that failed; null when the last load succeeded.</summary>
    public string? LastLoadError { get; internal set; }

    /// <summary>Raised after each successful load, with the new scene.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>
    /// Raised after a load that failed, with the build index asked for and the message (file and reason). The
    /// scene that was running goes on; a handler may ask for another one.
    /// </summary>
    public event Action<int, string>? LoadFailed;

    /// <summary>True when the last load of the scene at <paramref name="buildIndex"/> in this run failed.</summary>
    public bool HasFailed(int buildIndex) => _failed.Contains(buildIndex);

    /// <summary>Objects carried over every load.</summary>
    public Scene Kept => _kept;

    public void SetBuildList(IEnumerable<string> paths)
    {
        _buildList.Clear();
        _buildList.AddRange(paths);
    }

    /// <summary>The build index of the scene at <paramref name="path"/>, or −1 when no scene has that path.</summary>
    public int BuildIndexOf(string path)
    {
        for (int i = 0; i < _buildList.Count; i++)
        {
            if (string.Equals(_buildList[i], path, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>Requests the scene at <paramref name="buildIndex"/>; it replaces the current one after this frame.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _runtime.Log.Error($"Scene index {buildIndex} is not in the build list ({_buildList.Count} scenes).");
            return;
        }
        PendingIndex = buildIndex;
    }

    /// <summary>Carries a root object (and everything below it) over every later load.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        if (go.Parent is not null)
            throw new InvalidOperationException($"Only root objects can be kept across loads ('{go.Name}' has a parent).");
        go.Scene?.RemoveRoot(go);
        var all = new List<GameObject>();
        go.CollectSubtree(all);
        foreach (var o in all)
            o.Scene = _kept;
        _kept.AddRoot(go);
    }

    /// <summary>Finds a tagged object in the active scene, then among the kept objects.</summary>
    public GameObject? FindByTag(string tag) => Active?.FindByTag(tag) ?? _kept.FindByTag(tag);

    internal int TakePending()
    {
        int i = PendingIndex;
        PendingIndex = -1;
        return i;
    }

    internal void RaiseLoaded(Scene scene) => Loaded?.Invoke(scene);

    internal void Succeeded(int buildIndex) => _failed.Remove(buildIndex);

    internal void Failed(int buildIndex, string message)
    {
        _failed.Add(buildIndex);
        LoadFailed?.Invoke(buildIndex, message);
    }
}
