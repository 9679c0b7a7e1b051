namespace Skyhop.Engine;

/// <summary>
/// The bridge to Android's Java classes, one for each runtime. On the desktop it holds the simulated
/// classes the host has defined, and the object that plays the current activity.
/// </summary>
public sealed class JavaBridge
{
    private readonly Dictionary<string, JavaClass> _classes = new(StringComparer.Ordinal);
    private JavaObject? _activity;

    /// <summary>Makes a simulated class reachable by name; its members are added with its <c>Define…</c> calls.</summary>
    public JavaClass Define(string className)
    {
        if (string.IsNullOrWhiteSpace(className))
            throw new ArgumentException("A Java class needs a name.", nameof(className));
        if (_classes.ContainsKey(className))
            throw new InvalidOperationException($"Java class '{className}' is already defined.");
        var type = new JavaClass(className);
        _classes.Add(className, type);
        return type;
    }

    /// <summary>The class of that name; fails when it is not there, as a missing class does on the device.</summary>
    public JavaClass GetClass(string className) =>
        TryGetClass(className) ?? throw new JavaException($"Java class '{className}' is not available");

    /// <summary>The class of that name, or none: for libraries that a build may leave out.</summary>
    public JavaClass? TryGetClass(string className) =>
        _classes.TryGetValue(className, out var type) ? type : null;

    /// <summary>A new object of the named class, constructed with no arguments.</summary>
    public JavaObject New(string className) => GetClass(className).New();

    /// <summary>The activity the game runs in.</summary>
    public JavaObject CurrentActivity
    {
        get => _activity ?? throw new JavaException("There is no current activity");
        set => _activity = value ?? throw new ArgumentNullException(nameof(value));
    }
}
