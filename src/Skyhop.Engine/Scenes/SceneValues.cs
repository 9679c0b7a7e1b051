/*
 * Converts a parsed JSON element into a .NET value by matching the requested type against a chain
 * of cases in Read, which calls itself through ReadArray and ReadList for their elements. Every
 * reader carries the scene file and the JSON path of the value, so that bad input ends in an
 * exception from SceneFile.Error naming the exact place. A reference gives null at first and
 * leaves an entry in References, whose callback has to be run once the objects exist. The readers
 * for plain values are static and keep no state; only references and assets need the instance.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// Turns JSON values into field values of the supported types. References to objects are queued and
/// set once the whole scene exists; assets come from the registry by content path.
/// </summary>
internal sealed class SceneValues
{
    private const string ReferenceForm = "a reference {\"ref\": \"Path/To/Object\"}";

    private readonly ContentFolder _content;
    private readonly Assets _assets;

    public SceneValues(ContentFolder content, Assets assets)
    {
        _content = content;
        _assets = assets;
    }

    /// <summary>
    /// Grows with each reference read and is not emptied in this class. An entry's callback may
    /// hold the array or list being filled, so it must write to that same collection later.
    /// </summary>
    public List<PendingReference> References { get; } = new();

    /// <summary>The value of <paramref name="v"/> as a <paramref name="type"/>; a reference is set later through <paramref name="setLater"/>.</summary>
    public object? Read(JsonElement v, Type type, SceneFile file, string path, Action<object?> setLater)
    {
        if (type == typeof(float))
            return ReadFloat(v, file, path);
        if (type == typeof(double))
            return ReadDouble(v, file, path);
        if (type == typeof(int))
            return ReadInt(v, file, path);
        if (type == typeof(bool))
            return ReadBool(v, file, path);
        // JSON null is allowed here and not in ReadString, which refuses it.
        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.Null ? null : ReadString(v, file, path);
        if (type.IsEnum)
            return ReadEnum(v, type, file, path);
        if (type == typeof(Vector2))
        {
            var n = ReadNumbers(v, 2, 2, file, path, "an array of 2 numbers");
            return new Vector2(n[0], n[1]);
        }
        if (type == typeof(Vector3))
            return ReadVector3(v, file, path);
        if (type == typeof(Quaternion))
            return ReadRotation(v, file, path);
        if (type == typeof(FloatColor))
            return ReadFloatColor(v, file, path);
        if (type == typeof(ByteColor))
            return ReadByteColor(v, file, path);
        // Jagged arrays work through recursion: an int[][] is read as an array whose element type
        // is int[].
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(v, type.GetElementType()!, file, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(v, type, file, path);
        // Must come before the asset test: a component class is also a class outside the System
        // namespaces and would be looked up as an asset.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return QueueReference(v, type, file, path, setLater);
        if (IsAssetType(type))
            return ReadAsset(v, type, file, path);
        throw file.Error(path, $"fields of type {NameOf(type)} cannot be set from a file");
    }

    /// <summary>
    /// No number of a scene is larger than this. A course is tens of units across; a size or speed of 1e10
    /// is a slip, and the physics library gives up on such values in the middle of play.
    /// </summary>
    public const float MaxMagnitude = 1_000_000f;

    /// <summary>The largest position a transform may give, in world units.</summary>
    public const float MaxPosition = 100_000f;

    /// <summary>The largest scale a transform may give.</summary>
    public const float MaxScale = 1_000f;

    public static float ReadFloat(JsonElement v, SceneFile file, string path) => ReadFloat(v, file, path, MaxMagnitude);

    /// <summary>
    /// The limit is inclusive and applies to both signs. Both checks run on the double, before the
    /// cast can round it or turn it into infinity.
    /// </summary>
    public static float ReadFloat(JsonElement v, SceneFile file, string path, float limit)
    {
        double d = ReadDouble(v, file, path);
        // 1e39 stops here, being beyond what a float can hold; 1e10 passes and is refused by the
        // next check, which quotes the number and the range.
        if (Math.Abs(d) > float.MaxValue)
            throw file.Error(path, "the number is too large");
        if (Math.Abs(d) > limit)
            throw file.Error(path, $"{d.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range (-{limit:0} to {limit:0})");
        return (float)d;
    }

    public static bool ReadBool(JsonElement v, SceneFile file, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw file.Error(path, "expected true or false"),
    };

    /// <summary>
    /// The kind is tested first because GetString throws an exception of its own on a number or an
    /// object, without the file and path.
    /// </summary>
    public static string ReadString(JsonElement v, SceneFile file, string path)
    {
        if (v.ValueKind != JsonValueKind.String)
            throw file.Error(path, "expected a string");
        return v.GetString() ?? "";
    }

    /// <summary>
    /// The limit is checked on each of the three numbers by itself, not on the length of the
    /// vector.
    /// </summary>
    public static Vector3 ReadVector3(JsonElement v, SceneFile file, string path, float limit = MaxMagnitude)
    {
        var n = ReadNumbers(v, 3, 3, file, path, "an array of 3 numbers", limit);
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>[x, y, z] in degrees, turned z, then x, then y as the transform does; or a quaternion [x, y, z, w].</summary>
    public static Quaternion ReadRotation(JsonElement v, SceneFile file, string path)
    {
        // The count alone picks the form: three numbers are angles, four are a quaternion.
        var n = ReadNumbers(v, 3, 4, file, path, "[x, y, z] in degrees or a quaternion [x, y, z, w]");
        if (n.Length == 3)
        {
            const float toRad = MathF.PI / 180f;
            // The arguments are yaw (y), pitch (x) and roll (z), hence the order 1, 0, 2. [0, 90,
            // 0] becomes a yaw of π/2 with no pitch or roll.
            return Quaternion.CreateFromYawPitchRoll(n[1] * toRad, n[0] * toRad, n[2] * toRad);
        }
        var q = new Quaternion(n[0], n[1], n[2], n[3]);
        float length = q.Length();
        // Normalizing divides by the length, so a length near zero would give no usable rotation.
        // The file need not give a unit quaternion: [0, 0, 0, 2] has length 2 and comes out as [0,
        // 0, 0, 1].
        if (!(length > 1e-6f) || !float.IsFinite(length))
            throw file.Error(path, "a quaternion must not be zero");
        return Quaternion.Normalize(q);
    }

    private static double ReadDouble(JsonElement v, SceneFile file, string path)
    {
        // The kind test must stay first, since TryGetDouble throws on an element that is not a
        // number. The finite test catches literals beyond the range of a double, such as 1e400,
        // which can parse as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw file.Error(path, "expected a number");
        return d;
    }

    private static int ReadInt(JsonElement v, SceneFile file, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
            return i;
        // Chooses the message for a number that did not fit: 3000000000 equals its own floor and
        // gets the range, while 2.5 falls through to the plain refusal.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && Math.Floor(d) == d)
            throw file.Error(path, $"the whole number is out of range ({int.MinValue} to {int.MaxValue})");
        throw file.Error(path, "expected a whole number");
    }

    private static object ReadEnum(JsonElement v, Type type, SceneFile file, string path)
    {
        // Names only: a number in a file says nothing to the reader and breaks when the enum changes.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } name)
        {
            // The exact, case-sensitive match against the names comes before Enum.Parse, which on
            // its own would also accept "1" or a comma-separated list of names.
            foreach (var known in Enum.GetNames(type))
            {
                if (known == name)
                    return Enum.Parse(type, name);
            }
        }
        throw file.Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the JSON array. Callers may
    /// therefore index up to min - 1 unchecked and must look at Length for anything beyond.
    /// </summary>
    private static float[] ReadNumbers(JsonElement v, int min, int max, SceneFile file, string path, string expected, float limit = MaxMagnitude)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw file.Error(path, $"expected {expected}");
        int count = v.GetArrayLength();
        if (count < min || count > max)
            throw file.Error(path, $"expected {expected}");
        var numbers = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            numbers[i] = ReadFloat(item, file, SceneJson.Index(path, i), limit);
            i++;
        }
        return numbers;
    }

    private static FloatColor ReadFloatColor(JsonElement v, SceneFile file, string path)
    {
        const string expected = "a colour: [r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (v.ValueKind == JsonValueKind.String)
            return ParseHex(v, file, path, expected).ToFloatColor();
        var n = ReadNumbers(v, 3, 4, file, path, expected);
        for (int i = 0; i < n.Length; i++)
        {
            // ReadNumbers has only applied the general magnitude limit, so the narrower channel
            // range is enforced here, alpha included.
            if (n[i] < 0f || n[i] > 1f)
                throw file.Error(SceneJson.Index(path, i), "a colour channel goes from 0 to 1");
        }
        return new FloatColor(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    private static ByteColor ReadByteColor(JsonElement v, SceneFile file, string path)
    {
        const string expected = "a colour: [r, g, b] or [r, g, b, a] from 0 to 255, or \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (v.ValueKind == JsonValueKind.String)
            return ParseHex(v, file, path, expected);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 3 or > 4)
            throw file.Error(path, $"expected {expected}");
        // Alpha starts at 255 and is overwritten only when a fourth channel is given.
        var c = new byte[4] { 0, 0, 0, 255 };
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // TryGetInt32 turns away fractions such as 12.5, and the range test has to precede the
            // cast to byte, which would otherwise wrap 256 to 0.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int channel) || channel is < 0 or > 255)
                throw file.Error(SceneJson.Index(path, i), "a colour channel is a whole number from 0 to 255");
            c[i++] = (byte)channel;
        }
        return new ByteColor(c[0], c[1], c[2], c[3]);
    }

    private static ByteColor ParseHex(JsonElement v, SceneFile file, string path, string expected)
    {
        string s = v.GetString() ?? "";
        // A '#' and three or four pairs of digits make 7 or 9 characters, so the slices below stay
        // inside the string.
        if (s.Length is not (7 or 9) || s[0] != '#')
            throw file.Error(path, $"expected {expected}");
        var c = new byte[4] { 0, 0, 0, 255 };
        // Pair i starts at character 1 + 2i. "#FF8000" has (7 - 1) / 2 = 3 pairs, at 1, 3 and 5,
        // giving 255, 128 and 0, with alpha left at 255.
        for (int i = 0; i < (s.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(s.AsSpan(1 + 2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out c[i]))
                throw file.Error(path, $"expected {expected}");
        }
        return new ByteColor(c[0], c[1], c[2], c[3]);
    }

    private Array ReadArray(JsonElement v, Type elementType, SceneFile file, string path)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw file.Error(path, "expected an array");
        var array = Array.CreateInstance(elementType, v.GetArrayLength());
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The callback runs after the loop has moved on, so it needs a copy of the index;
            // capturing i itself would send every late value to the final count, past the end.
            int slot = i;
            array.SetValue(Read(item, elementType, file, SceneJson.Index(path, i), x => array.SetValue(x, slot)), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement v, Type listType, SceneFile file, string path)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw file.Error(path, "expected an array");
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            int slot = i;
            // A reference adds null as a placeholder, which keeps each later element at its own
            // index. The callback replaces that entry by position, so the list must not be
            // reordered or shortened before then.
            list.Add(Read(item, elementType, file, SceneJson.Index(path, i), x => list[slot] = x));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Returns null in both good cases: JSON null means no reference and queues nothing, while a
    /// path queues an entry that sets the value later.
    /// </summary>
    private object? QueueReference(JsonElement v, Type type, SceneFile file, string path, Action<object?> setLater)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.Object)
            throw file.Error(path, $"expected {ReferenceForm}");
        string? target = null;
        foreach (var p in v.EnumerateObject())
        {
            // Refuses any other property, and a second "ref" as well, since target is already set
            // by then. An empty object skips the loop and is caught below.
            if (p.Name != "ref" || target is not null)
                throw file.Error(path, $"expected {ReferenceForm}");
            target = ReadString(p.Value, file, SceneJson.Property(path, "ref"));
        }
        if (target is null)
            throw file.Error(path, $"expected {ReferenceForm}");
        // Splitting "/A", "A/" or "A//B" yields an empty name, which is refused. Whether the
        // object exists is not checked here.
        if (target.Length == 0 || target.Split('/').Contains(""))
            throw file.Error(SceneJson.Property(path, "ref"), "a reference is a path of object names, such as \"Canvas/Panel\"");
        References.Add(new PendingReference(file, SceneJson.Property(path, "ref"), target, type, setLater));
        return null;
    }

    private object? ReadAsset(JsonElement v, Type type, SceneFile file, string path)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw file.Error(path, $"expected the content path of an asset ({NameOf(type)})");
        string assetPath = v.GetString() ?? "";
        if (!_content.TryResolve(assetPath, out var assetFile, out var problem))
            throw file.Error(path, problem);
        // Said here, with the field, so the one line names both; the loader would only log and come back empty.
        if (RegularFile.Problem(assetFile) is { } what)
            throw file.Error(path, $"'{assetPath}' is {what}, not a regular file");
        object? asset;
        try
        {
            // Whatever the loader throws is rethrown with the field's path, and a null result
            // becomes an error too, so a path that was given never silently yields an empty field.
            asset = _assets.TryGet(assetPath, type);
        }
        catch (Exception e)
        {
            throw file.Error(path, $"the {NameOf(type)} '{assetPath}' cannot be loaded: {e.Message}", e);
        }
        return asset ?? throw file.Error(path, $"no {NameOf(type)} asset '{assetPath}'");
    }

    /// <summary>Clips, pictures, fonts and the like: classes of the game or engine, not collections or delegates.</summary>
    private static bool IsAssetType(Type type)
    {
        // Structs not handled by an earlier case of Read stop here and end in its "cannot be set"
        // error.
        if (!(type.IsClass || type.IsInterface) || typeof(Delegate).IsAssignableFrom(type))
            return false;
        string ns = type.Namespace ?? "";
        // The dot in "System." matters: a namespace that merely begins with those letters, such as
        // "Systems", still counts as one of the game's. So does a type with no namespace.
        return !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes a type for error messages, type arguments included: List&lt;int&gt; has the name
    /// "List`1" and becomes "List&lt;Int32&gt;".
    /// </summary>
    private static string NameOf(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`');
        // A type nested in a generic one can be generic without a backtick in its own name, so the
        // name is cut only when one is found.
        if (tick >= 0)
            name = name[..tick];
        var args = type.GetGenericArguments();
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
            names[i] = NameOf(args[i]);
        return $"{name}<{string.Join(", ", names)}>";
    }
}
