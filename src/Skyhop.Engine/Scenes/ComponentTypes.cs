using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Skyhop.Engine;

/// <summary>
/// The component types a scene file may name, by short name ("Body", "Image"). Types are registered
/// explicitly, so a file can only make what the game offers; two types with one name are an error here
/// rather than a surprise in some level.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>The registered names, in no particular order.</summary>
    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>Registers a component type under its class name.</summary>
    public ComponentTypes Add<T>() where T : Component => Add(typeof(T).Name, typeof(T));

    /// <summary>Registers a component type under its class name.</summary>
    public ComponentTypes Add(Type type) => Add(type.Name, type);

    /// <summary>Registers a component type under <paramref name="name"/>. Registering the same pair again does nothing.</summary>
    public ComponentTypes Add(string name, Type type)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("A component type needs a name.", nameof(name));
        string? problem = WhyNotCreatable(type);
        if (problem is not null)
            throw new ArgumentException($"{type.FullName} {problem}.", nameof(type));
        if (_byName.TryGetValue(name, out var existing))
        {
            if (existing == type)
                return this;
            throw new ArgumentException(
                $"Two component types are named '{name}': {existing.FullName} and {type.FullName}.", nameof(type));
        }
        _byName.Add(name, type);
        return this;
    }

    /// <summary>Registers every component type of <paramref name="assembly"/> that a file can make.</summary>
    public ComponentTypes AddAssembly(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var type in types)
        {
            if (type is not null && typeof(Component).IsAssignableFrom(type) && WhyNotCreatable(type) is null)
                Add(type.Name, type);
        }
        return this;
    }

    /// <summary>Registers the engine's own components (bodies, colliders, UI elements, sound, looks).</summary>
    public ComponentTypes AddEngineTypes() => AddAssembly(typeof(Component).Assembly);

    public bool TryGet(string name, [NotNullWhen(true)] out Type? type) => _byName.TryGetValue(name, out type);

    private static string? WhyNotCreatable(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            return "is not a component type";
        if (type.IsAbstract)
            return "is abstract";
        if (type.ContainsGenericParameters)
            return "is an open generic type";
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return "has no constructor without arguments";
        return null;
    }
}
