namespace Skyhop.Engine;

/// <summary>The body of a simulated Java method: gets the call and returns the method's result.</summary>
public delegate object? JavaMethod(in JavaCall call);

/// <summary>
/// One call of a simulated member: the class, the object (none for a static method), the member's name
/// and the arguments, with typed readers that fail with a message naming the member.
/// </summary>
public readonly ref struct JavaCall
{
    internal JavaCall(JavaClass type, JavaObject? target, string member, ReadOnlySpan<object?> arguments)
    {
        Class = type;
        Target = target;
        Member = member;
        Arguments = arguments;
    }

    public JavaClass Class { get; }

    /// <summary>The object the method was called on; none for a static method.</summary>
    public JavaObject? Target { get; }

    public string Member { get; }

    public ReadOnlySpan<object?> Arguments { get; }

    public int Count => Arguments.Length;

    /// <summary>The object the method was called on; fails for a static call.</summary>
    public JavaObject This => Target ?? throw Fail("is not static");

    /// <summary>Fails unless exactly <paramref name="count"/> arguments came.</summary>
    public void Expect(int count)
    {
        if (Arguments.Length != count)
            throw Fail($"takes {count} argument(s), got {Arguments.Length}");
    }

    public string String(int index) => Arguments[Check(index)] as string ?? throw WrongKind(index, "a string");

    public int Int(int index) => Arguments[Check(index)] is int i ? i : throw WrongKind(index, "an int");

    public float Float(int index) => Arguments[Check(index)] is float f ? f : throw WrongKind(index, "a float");

    public JavaObject Object(int index) => Arguments[Check(index)] as JavaObject ?? throw WrongKind(index, "a Java object");

    /// <summary>An error about this member, for a simulated body to throw.</summary>
    public JavaException Fail(string problem) => new($"{Class.Name}.{Member}: {problem}");

    private int Check(int index)
    {
        if ((uint)index >= (uint)Arguments.Length)
            throw Fail($"argument {index + 1} is missing");
        return index;
    }

    private JavaException WrongKind(int index, string expected)
    {
        object? value = Arguments[index];
        string got = value is null ? "null" : value.GetType().Name;
        return Fail($"argument {index + 1} is {got}, not {expected}");
    }
}
