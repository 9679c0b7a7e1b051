namespace Skyhop.Engine;

/// <summary>
/// Clips, pictures and fonts by content path. Assets are registered by the host, or loaded on first
/// request by a resolver (the content folder on disk). Scenes may be read on other threads while the
/// game plays, so every lookup holds the registry's lock.
/// </summary>
public sealed class Assets
{
    private readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);

    /// <summary>Loads an asset that is not registered yet; returns null when there is none.</summary>
    public Func<string, Type, object?>? Resolver { get; set; }

    private readonly object _gate = new();

    public void Register(string path, object asset)
    {
        lock (_gate)
            _byPath[path] = asset;
    }

    /// <summary>Registers an asset that is made on another thread; the first request waits for it.</summary>
    public void Register<T>(string path, Task<T> making) where T : class
    {
        lock (_gate)
            _byPath[path] = new Pending(() => making.Result);
    }

    private sealed class Pending(Func<object> make)
    {
        private object? _made;

        public object Get() => _made ??= make();
    }

    private object? Unwrap(string path, object found)
    {
        if (found is not Pending pending)
            return found;
        var made = pending.Get();
        _byPath[path] = made;
        return made;
    }

    public T? TryGet<T>(string path) where T : class
    {
        lock (_gate)
            return TryGetLocked<T>(path);
    }

    private T? TryGetLocked<T>(string path) where T : class
    {
        if (_byPath.TryGetValue(path, out var found))
            return Unwrap(path, found) as T;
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
        lock (_gate)
            return TryGetLocked(path, type);
    }

    private object? TryGetLocked(string path, Type type)
    {
        if (_byPath.TryGetValue(path, out var found))
        {
            found = Unwrap(path, found);
            return found is not null && type.IsInstanceOfType(found) ? found : null;
        }
        var loaded = Resolver?.Invoke(path, type);
        if (loaded is not null && type.IsInstanceOfType(loaded))
        {
            _byPath[path] = loaded;
            return loaded;
        }
        return null;
    }
}
