namespace Skyhop.Engine;

/// <summary>
/// Clips, pictures and fonts by content path. Assets are registered by the host, or loaded on first
/// request by a resolver (the content folder on disk).
/// </summary>
public sealed class Assets
{
    private readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);

    /// <summary>Loads an asset that is not registered yet; returns null when there is none.</summary>
    public Func<string, Type, object?>? Resolver { get; set; }

    public void Register(string path, object asset) => _byPath[path] = asset;

    public T? TryGet<T>(string path) where T : class
    {
        if (_byPath.TryGetValue(path, out var found))
            return found as T;
        var loaded = Resolver?.Invoke(path, typeof(T));
        if (loaded is T t)
        {
            _byPath[path] = t;
            return t;
        }
        return null;
    }

    public object? TryGet(string path, Type type)
    {
        if (_byPath.TryGetValue(path, out var found))
            return type.IsInstanceOfType(found) ? found : null;
        var loaded = Resolver?.Invoke(path, type);
        if (loaded is not null && type.IsInstanceOfType(loaded))
        {
            _byPath[path] = loaded;
            return loaded;
        }
        return null;
    }
}
