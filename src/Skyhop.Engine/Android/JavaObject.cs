namespace Skyhop.Engine;

/// <summary>An object of a Java class, reached through the bridge: its methods are called by name.</summary>
public sealed class JavaObject
{
    internal JavaObject(JavaClass type, object? state)
    {
        Class = type;
        State = state;
    }

    public JavaClass Class { get; }

    /// <summary>What the simulated class keeps for this object (an intent's extras, a plugin's readings).</summary>
    public object? State { get; }

    /// <summary>Calls a method by name; the arguments may be strings, Java objects, ints, floats or booleans.</summary>
    public object? Call(string method, params ReadOnlySpan<object?> arguments) =>
        Class.Invoke(this, method, arguments);

    /// <summary>Calls a method by name and takes its result as a <typeparamref name="T"/>.</summary>
    public T? Call<T>(string method, params ReadOnlySpan<object?> arguments) =>
        JavaClass.Convert<T>(Class.Invoke(this, method, arguments), Class, method);

    public override string ToString() => $"{Class.Name}@{GetHashCode():x}";
}
