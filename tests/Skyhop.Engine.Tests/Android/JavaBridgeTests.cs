/*
 * Checks how game code reaches Java-like classes that are defined in C#. BridgeWithCounter defines
 * a test class whose methods are delegates over a Counter held as the object's State; the tests
 * then look members up by name through GetClass, New, Call and GetStatic. A lookup or conversion
 * that fails has to end in a JavaException whose message names the culprit. The last tests cover
 * classes without a constructor and the separation between runtimes.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Android;

public class JavaBridgeTests
{
    /// <summary>
    /// Sits in an object's State, where the delegates reach it by a cast; New runs the factory
    /// again for each object, so counts are not shared.
    /// </summary>
    private sealed class Counter
    {
        public int Value;
        public readonly List<string> Seen = new();
    }

    private static JavaBridge BridgeWithCounter()
    {
        var bridge = new JavaBridge();
        bridge.Define("test.Counter")
            .DefineConstructor(() => new Counter())
            .DefineStaticField("START", 10)
            .DefineStaticField("LABEL", "counter")
            .DefineStaticMethod("twice", static (in JavaCall c) => c.Int(0) * 2)
            .DefineStaticMethod("wrap", static (in JavaCall c) =>
            {
                // Builds a second object of the same class and copies argument 0's count into it,
                // so later calls on one do not change the other.
                var o = c.Class.New();
                ((Counter)o.State!).Seen.Add(c.String(1));
                ((Counter)o.State!).Value = ((Counter)c.Object(0).State!).Value;
                return o;
            })
            .DefineMethod("add", static (in JavaCall c) =>
            {
                // The number of arguments is checked first, so add with 1 and 2 is refused before
                // the state changes.
                c.Expect(1);
                var state = (Counter)c.This.State!;
                // Int throws on a wrong kind before the sum is stored, which leaves Value as it
                // was.
                state.Value += c.Int(0);
                return c.This;
            })
            .DefineMethod("note", static (in JavaCall c) =>
            {
                ((Counter)c.This.State!).Seen.Add(c.String(0) + ":" + c.Float(1));
                // The null is fine for a call without a result type, but asking for an int fails,
                // as the Failures table expects.
                return null;
            })
            .DefineMethod("get", static (in JavaCall c) => ((Counter)c.This.State!).Value);
        return bridge;
    }

    [Fact]
    public void Defined_members_are_reached_by_name_with_their_arguments_and_results()
    {
        var bridge = BridgeWithCounter();
        var type = bridge.GetClass("test.Counter");

        Assert.Equal(10, type.GetStatic<int>("START"));
        Assert.Equal("counter", type.GetStatic<string>("LABEL"));
        Assert.Equal(14, type.CallStatic<int>("twice", 7));

        var a = bridge.New("test.Counter");
        var b = type.New();
        Assert.Same(a, a.Call<JavaObject>("add", 3));
        a.Call("add", 4);
        a.Call("note", "x", 1.5f);
        // The total is 3 from the first add and 4 from the second; b still has its own Counter at
        // 0.
        Assert.Equal(7, a.Call<int>("get"));
        Assert.Equal(0, b.Call<int>("get"));
        Assert.Equal(new[] { "x:1.5" }, ((Counter)a.State!).Seen);

        var wrapped = type.CallStatic<JavaObject>("wrap", a, "title");
        Assert.NotSame(a, wrapped);
        Assert.Equal(7, wrapped!.Call<int>("get"));
    }

    /// <summary>
    /// Each row holds a label, a call to make on a fresh bridge and a part of the message. Messages
    /// number arguments from 1 while the delegates index from 0, so a missing Int(0) is reported as
    /// argument 1.
    /// </summary>
    public static TheoryData<string, Action<JavaBridge>, string> Failures => new()
    {
        { "missing class", b => b.GetClass("android.missing.Thing"), "android.missing.Thing" },
        { "new of a missing class", b => b.New("android.missing.Thing"), "android.missing.Thing" },
        { "missing static field", b => b.GetClass("test.Counter").GetStatic<string>("NOPE"), "test.Counter has no static field 'NOPE'" },
        { "missing static method", b => b.GetClass("test.Counter").CallStatic("nope"), "test.Counter has no static method 'nope'" },
        { "an instance method called statically", b => b.GetClass("test.Counter").CallStatic("add", 1), "test.Counter has no static method 'add'" },
        { "missing method", b => b.New("test.Counter").Call("nope"), "test.Counter has no method 'nope'" },
        { "static method called on an object", b => b.New("test.Counter").Call("twice", 2), "test.Counter has no method 'twice'" },
        { "argument of the wrong kind", b => b.New("test.Counter").Call("add", "three"), "test.Counter.add: argument 1 is String, not an int" },
        { "too many arguments", b => b.New("test.Counter").Call("add", 1, 2), "test.Counter.add: takes 1 argument(s), got 2" },
        { "missing argument", b => b.GetClass("test.Counter").CallStatic("twice"), "test.Counter.twice: argument 1 is missing" },
        { "value that cannot cross", b => b.New("test.Counter").Call("add", new List<int>()), "test.Counter.add argument 1: a List`1 cannot cross to Java" },
        { "result of another type", b => b.GetClass("test.Counter").GetStatic<string>("START"), "test.Counter.START gave Int32, not String" },
        { "null where a number is wanted", b => b.New("test.Counter").Call<int>("note", "a", 1f), "test.Counter.note gave null, not Int32" },
        { "no activity yet", b => _ = b.CurrentActivity, "no current activity" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Anything_not_defined_fails_with_a_message_naming_it(string what, Action<JavaBridge> call, string message)
    {
        var bridge = BridgeWithCounter();
        var e = Assert.Throws<JavaException>(() => call(bridge));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_class_without_a_constructor_cannot_be_made_by_the_game()
    {
        var bridge = new JavaBridge();
        bridge.Define("test.Static").DefineStaticField("X", 1);
        // DefineStaticField alone gives no constructor, and New needs one; MakeObject below is
        // handed the state directly and so does not.
        var e = Assert.Throws<JavaException>(() => bridge.New("test.Static"));
        Assert.Contains("test.Static has no constructor", e.Message);

        // The class's own members still hand out its objects, as a factory method does.
        var made = bridge.GetClass("test.Static").MakeObject("state");
        Assert.Equal("state", made.State);
        Assert.Same(bridge.GetClass("test.Static"), made.Class);
    }

    [Fact]
    public void Each_runtime_has_its_own_classes_and_activity()
    {
        var one = new Runtime();
        var two = new Runtime();
        var activity = one.Java.Define("test.Activity").DefineConstructor().New();
        one.Java.CurrentActivity = activity;

        Assert.Same(activity, one.Java.CurrentActivity);
        Assert.Null(two.Java.TryGetClass("test.Activity"));
        Assert.Throws<JavaException>(() => two.Java.CurrentActivity);
        // A second definition under a taken name is refused, with InvalidOperationException rather
        // than the JavaException of a failed lookup.
        Assert.Throws<InvalidOperationException>(() => one.Java.Define("test.Activity"));
    }
}
