namespace Skyhop.Engine;

/// <summary>
/// A Java class reached through the bridge. A game reads its static fields, calls its static methods and
/// constructs its objects by name. On the desktop the classes are small simulations that the host defines
/// with the <c>Define…</c> calls; nothing that is not defined can be reached.
/// </summary>
public sealed class JavaClass
{
    private readonly Dictionary<string, object?> _staticFields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JavaMethod> _staticMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JavaMethod> _methods = new(StringComparer.Ordinal);
    private Func<object?>? _construct;

    internal JavaClass(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Lets the class be constructed with no arguments; <paramref name="state"/> makes each object's own data.</summary>
    public JavaClass DefineConstructor(Func<object?>? state = null)
    {
        _construct = state ?? (static () => null);
        return this;
    }

    public JavaClass DefineStaticField(string name, object? value)
    {
        if (!CanCross(value))
            throw new JavaException($"{Name}.{name}: a {value!.GetType().Name} cannot cross to Java");
        _staticFields[name] = value;
        return this;
    }

    public JavaClass DefineStaticMethod(string name, JavaMethod body)
    {
        _staticMethods[name] = body;
        return this;
    }

    public JavaClass DefineMethod(string name, JavaMethod body)
    {
        _methods[name] = body;
        return this;
    }

    /// <summary>A new object of this class, made with no arguments.</summary>
    public JavaObject New()
    {
        var construct = _construct ?? throw new JavaException($"{Name} has no constructor without arguments");
        return new JavaObject(this, construct());
    }

    /// <summary>
    /// An object of this class as the class itself makes it (what a factory method returns), whether or
    /// not the game may construct one; for the bodies of simulated members.
    /// </summary>
    public JavaObject MakeObject(object? state = null) => new(this, state);

    public T? GetStatic<T>(string field)
    {
        if (!_staticFields.TryGetValue(field, out var value))
            throw new JavaException($"{Name} has no static field '{field}'");
        return Convert<T>(value, this, field);
    }

    public object? CallStatic(string method, params ReadOnlySpan<object?> arguments) =>
        Invoke(null, method, arguments);

    public T? CallStatic<T>(string method, params ReadOnlySpan<object?> arguments) =>
        Convert<T>(Invoke(null, method, arguments), this, method);

    public override string ToString() => Name;

    internal object? Invoke(JavaObject? target, string method, ReadOnlySpan<object?> arguments)
    {
        var table = target is null ? _staticMethods : _methods;
        if (!table.TryGetValue(method, out var body))
            throw new JavaException($"{Name} has no {(target is null ? "static method" : "method")} '{method}'");
        for (int i = 0; i < arguments.Length; i++)
        {
            // The message is only built for a failure: this runs at every call, some of them each frame.
            if (!CanCross(arguments[i]))
                throw new JavaException($"{Name}.{method} argument {i + 1}: a {arguments[i]!.GetType().Name} cannot cross to Java");
        }
        return body(new JavaCall(this, target, method, arguments));
    }

    internal static T? Convert<T>(object? value, JavaClass owner, string member)
    {
        if (value is T t)
            return t;
        if (value is null && default(T) is null)
            return default;
        string got = value is null ? "null" : value.GetType().Name;
        throw new JavaException($"{owner.Name}.{member} gave {got}, not {typeof(T).Name}");
    }

    // Only what Java has a counterpart for crosses the bridge; anything else is a fault of the caller.
    private static bool CanCross(object? value) =>
        value is null or string or JavaObject or int or float or bool or float[];
}
