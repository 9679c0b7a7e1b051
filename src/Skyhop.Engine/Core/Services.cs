namespace Skyhop.Engine;

/// <summary>The outside services a game calls, registered by the host by type.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _byType = new();

    public void Set<T>(T service) where T : class => _byType[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public T? TryGet<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
