/*
 * Backs Java intent objects with C# state, so that a share request made through the Java bridge
 * can be built and read in-process. Define registers the class; each Java object made from it
 * carries one AndroidIntent as its State, which the instance handlers reach through Self. Setters
 * and putExtra fill that state, and createChooser wraps a finished intent in a second one. C# code
 * gets the result back through Of, Target and StringExtra.
 */
using Skyhop.Engine;

/// <summary>
/// A simulated <c>android.content.Intent</c>: an action, a type and extras, with the constants of the
/// real class and the share chooser.
/// </summary>
public sealed class AndroidIntent
{
    public const string ClassName = "android.content.Intent";
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string ACTION_CHOOSER = "android.intent.action.CHOOSER";
    public const string EXTRA_SUBJECT = "android.intent.extra.SUBJECT";
    public const string EXTRA_TEXT = "android.intent.extra.TEXT";
    public const string EXTRA_TITLE = "android.intent.extra.TITLE";
    public const string EXTRA_INTENT = "android.intent.extra.INTENT";

    /// <summary>
    /// Keys are case-sensitive. putExtra admits only strings and Java objects, and the readers tell
    /// the two apart by type.
    /// </summary>
    private readonly Dictionary<string, object> _extras = new(StringComparer.Ordinal);

    public string? Action { get; private set; }

    public string? Type { get; private set; }

    public IReadOnlyDictionary<string, object> Extras => _extras;

    /// <summary>
    /// Null means either that the key is missing or that its extra is a Java object, so it does not
    /// prove absence.
    /// </summary>
    public string? StringExtra(string key) => _extras.TryGetValue(key, out var v) ? v as string : null;

    /// <summary>The intent inside a chooser intent.</summary>
    public AndroidIntent? Target => _extras.TryGetValue(EXTRA_INTENT, out var v) && v is JavaObject { State: AndroidIntent t } ? t : null;

    /// <summary>The intent of a Java object that is one; fails with the member's name otherwise.</summary>
    public static AndroidIntent Of(in JavaCall call, int argument) =>
        call.Object(argument).State as AndroidIntent ?? throw call.Fail($"argument {argument + 1} is not an intent");

    /// <summary>
    /// The static fields take their Java-visible names from nameof, so renaming a constant here
    /// also renames it for callers.
    /// </summary>
    internal static void Define(JavaBridge java)
    {
        java.Define(ClassName)
            .DefineConstructor(static () => new AndroidIntent())
            .DefineStaticField(nameof(ACTION_SEND), ACTION_SEND)
            .DefineStaticField(nameof(ACTION_CHOOSER), ACTION_CHOOSER)
            .DefineStaticField(nameof(EXTRA_SUBJECT), EXTRA_SUBJECT)
            .DefineStaticField(nameof(EXTRA_TEXT), EXTRA_TEXT)
            .DefineStaticField(nameof(EXTRA_TITLE), EXTRA_TITLE)
            .DefineStaticField(nameof(EXTRA_INTENT), EXTRA_INTENT)
            .DefineMethod("setAction", static (in JavaCall c) =>
            {
                c.Expect(1);
                Self(c).Action = c.String(0);
                // Handing back the same object lets calls be chained, as on the real class.
                return c.This;
            })
            .DefineMethod("setType", static (in JavaCall c) =>
            {
                c.Expect(1);
                Self(c).Type = c.String(0);
                return c.This;
            })
            .DefineMethod("putExtra", static (in JavaCall c) =>
            {
                c.Expect(2);
                // The type is checked before anything is stored, so a rejected value leaves the
                // extras as they were. Messages count arguments from one: index 1 is "argument 2".
                object value = c.Arguments[1] switch
                {
                    string s => s,
                    JavaObject o => o,
                    _ => throw c.Fail("argument 2 is neither a string nor a Java object"),
                };
                // A repeated key replaces the earlier value.
                Self(c)._extras[c.String(0)] = value;
                return c.This;
            })
            .DefineMethod("getAction", static (in JavaCall c) => Self(c).Action)
            .DefineMethod("getType", static (in JavaCall c) => Self(c).Type)
            .DefineMethod("getStringExtra", static (in JavaCall c) => Self(c).StringExtra(c.String(0)))
            .DefineStaticMethod("createChooser", static (in JavaCall c) =>
            {
                c.Expect(2);
                var target = c.Object(0);
                if (target.State is not AndroidIntent)
                    throw c.Fail("argument 1 is not an intent");
                // New runs the constructor registered above, which supplies the state cast on the
                // next line.
                var chooser = c.Class.New();
                var state = (AndroidIntent)chooser.State!;
                state.Action = ACTION_CHOOSER;
                // Stores the Java object, not its AndroidIntent, because Target only unwraps a
                // JavaObject and would otherwise return null.
                state._extras[EXTRA_INTENT] = target;
                state._extras[EXTRA_TITLE] = c.String(1);
                return chooser;
            });
    }

    private static AndroidIntent Self(in JavaCall c) => (AndroidIntent)c.This.State!;
}
