using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Skyhop.Engine;

/// <summary>
/// The fields of a component type that scene files may set: public instance fields and fields marked
/// <see cref="StoredAttribute"/>, base classes included. Found once per type.
/// </summary>
internal sealed class ComponentFields
{
    private static readonly ConcurrentDictionary<Type, ComponentFields> Cache = new();

    private readonly Dictionary<string, FieldInfo> _byName = new(StringComparer.Ordinal);

    private ComponentFields(Type type)
    {
        // Walks from the type itself down to its bases, so a field the type hides wins over the base's.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral)
                    continue;
                if (!field.IsPublic && !field.IsDefined(typeof(StoredAttribute), inherit: false))
                    continue;
                _byName.TryAdd(field.Name, field);
            }
        }
        var names = new List<string>(_byName.Keys);
        names.Sort(StringComparer.Ordinal);
        Names = names.Count == 0 ? "none" : string.Join(", ", names);
    }

    /// <summary>The field names, sorted and joined for messages.</summary>
    public string Names { get; }

    public static ComponentFields Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentFields(t));

    public bool TryGet(string name, [NotNullWhen(true)] out FieldInfo? field) => _byName.TryGetValue(name, out field);
}
