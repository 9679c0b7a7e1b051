/*
 * Caches, per component type, bit flags for the steps it overrides, which Runtime.Register reads
 * to choose the per-frame lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyhop.Engine;

/// <summary>Which per-frame steps a component type writes itself, found once per type.</summary>
internal static class ComponentSteps
{
    public const int Frame = 1;
    public const int AfterFrame = 2;

    private static readonly ConcurrentDictionary<Type, int> s_steps = new();

    public static int Of(Type type) => s_steps.GetOrAdd(type, static t => (Overrides(t, "OnFrame") ? Frame : 0) | (Overrides(t, "OnAfterFrame") ? AfterFrame : 0));

    /// <summary>
    /// DeclaringType is the class holding the most derived override, so a step inherited from an
    /// intermediate base counts too.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
