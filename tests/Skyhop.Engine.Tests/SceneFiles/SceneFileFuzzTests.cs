/*
 * Feeds the scene loader random bytes, damaged copies of the showcase scene, and generated JSON,
 * in order of how far each is likely to get past the parser. Each test ends in
 * BuildsOrFailsCleanly, which accepts a finished build or a SceneLoadException naming a file, and
 * lets any other exception fail the test. Collect and Mutate alter a parsed scene, while JsonValue
 * makes the random values from the Keys and Words tables. The source and the showcase bytes are
 * shared by the samples, so each sample works on its own copy and its own Scene.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using static Skyhop.Engine.Tests.SceneFiles.SceneFileTesting;

namespace Skyhop.Engine.Tests.SceneFiles;

/// <summary>Whatever bytes a scene file holds, the loader builds it or fails with a load error, never anything else.</summary>
public sealed class SceneFileFuzzTests
{
    /// <summary>
    /// This constant hides System.IO.Path inside the class, which is why the file path below is
    /// written out in full.
    /// </summary>
    private const string Path = "Scenes/Fuzz";

    /// <summary>
    /// Used both as keys of generated objects and as new names when Mutate renames a property.
    /// </summary>
    private static readonly string[] Keys =
    {
        "objects", "name", "tag", "active", "transform", "position", "rotation", "scale", "components", "children",
        "type", "enabled", "fields", "include", "ref", "count", "speed", "precise", "armed", "label", "mood", "offset",
        "direction", "turn", "tint", "paint", "steps", "path", "words", "target", "body", "friends", "gadgets",
        "picture", "clip", "table", "m_Size", "m_Label", "kind", "mass", "frames",
    };

    /// <summary>
    /// Mixes names that can resolve with ones that should not, such as paths leaving the folder and
    /// a malformed colour. "Scenes/Fuzz" is the path of the scene being built, so an include can
    /// name its own file.
    /// </summary>
    private static readonly string[] Words =
    {
        "", "Ball", "Goal", "Ground/Post", "Panel/Label", "Gadget", "Body", "Sized", "Exploding", "Look", "Nope",
        "Parts/Panel", "Parts/Button", "Scenes/Fuzz", "Scenes/Showcase", "../x", "/abs", "C:x", "a\\b",
        "Pictures/hand-1.png", "Sounds/bounce.wav", "#FF8000", "#FF800080", "#XYZ", "Bouncy", "Kinematic",
    };

    /// <summary>
    /// The class name is needed because this field hides the imported Source method. CsCheck can
    /// run samples on several threads, so one source may serve several builds at once.
    /// </summary>
    private static readonly SceneFileSource Source = SceneFileTesting.Source(new ContentFolder(FixtureRoot));
    private static readonly byte[] Showcase = File.ReadAllBytes(System.IO.Path.Combine(FixtureRoot, "Scenes", "Showcase.json"));

    [Fact]
    public void The_showcase_itself_builds()
    {
        BuildsOrFailsCleanly(Showcase, mustBuild: true);
    }

    [Fact]
    public void Random_bytes_build_or_fail_cleanly()
    {
        Gen.Byte.Array[0, 600].Sample(bytes => BuildsOrFailsCleanly(bytes), iter: 2000);
    }

    [Fact]
    public void Truncated_and_corrupted_scene_files_build_or_fail_cleanly()
    {
        var edit = Gen.Select(Gen.Int[0, Showcase.Length - 1], Gen.Byte);
        // The cut may equal the full length, which leaves the file whole, or zero, which leaves it
        // empty.
        Gen.Select(Gen.Int[0, Showcase.Length], edit.Array[0, 6]).Sample((cut, edits) =>
        {
            var bytes = Showcase.AsSpan(0, cut).ToArray();
            foreach (var (at, value) in edits)
            {
                // Edits are drawn for the full length, so some fall past the cut: with a cut at
                // 10, an edit at 50 is skipped.
                if (at < bytes.Length)
                    bytes[at] = value;
            }
            BuildsOrFailsCleanly(bytes);
        }, iter: 3000);
    }

    [Fact]
    public void Scene_files_with_values_swapped_for_random_ones_build_or_fail_cleanly()
    {
        // Well-formed JSON gets past the parser, so the checks of every key and field type are what is tried.
        var mutation = Gen.Select(Gen.Int[0, 100_000], Gen.Int[0, 2], JsonValue(2));
        mutation.Array[1, 3].Sample(mutations =>
        {
            // Mutate changes the tree in place, so each sample parses its own. JsonNode.Parse
            // rejects comments and trailing commas unless told to accept them.
            var root = JsonNode.Parse(Showcase, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            // Each mutation walks the tree left by the one before, so a later one can hit a value
            // that an earlier one put in.
            foreach (var (at, kind, value) in mutations)
                Mutate(root, at, kind, value);
            BuildsOrFailsCleanly(Encoding.UTF8.GetBytes(root.ToJsonString()));
        }, iter: 3000);
    }

    [Fact]
    public void Random_json_scenes_build_or_fail_cleanly()
    {
        JsonValue(3).Array[0, 4].Sample(objects =>
            BuildsOrFailsCleanly(Encoding.UTF8.GetBytes("{\"objects\":[" + string.Join(",", objects) + "]}")), iter: 2000);
    }

    private static void BuildsOrFailsCleanly(byte[] bytes, bool mustBuild = false)
    {
        try
        {
            // A new Scene for each call keeps a half-built one from affecting the next sample.
            Source.Build(Path, new Scene(Path), bytes);
        }
        catch (SceneLoadException e) when (!mustBuild)
        {
            // An error may name an included file instead of the fuzzed one, since the generated
            // includes can reach parts and the showcase scene.
            if (!(e.Message.StartsWith("Scenes/Fuzz.json: ", StringComparison.Ordinal)
                || e.Message.StartsWith("Parts/", StringComparison.Ordinal)
                || e.Message.StartsWith("Scenes/Showcase.json: ", StringComparison.Ordinal)))
            {
                throw new InvalidOperationException($"The error names no file: {e.Message}");
            }
        }
    }

    /// <summary>Replaces, removes or renames the node at a position of a walk through the tree.</summary>
    private static void Mutate(JsonNode root, int at, int kind, string value)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        if (nodes.Count == 0)
            return;
        // The remainder maps any position onto the list: position 100 among 30 nodes picks index
        // 10.
        var node = nodes[at % nodes.Count];
        // The text "null" parses to a C# null, which is then stored as a JSON null.
        var replacement = JsonNode.Parse(value);
        switch (node.Parent)
        {
            case JsonObject obj:
                string name = node.GetPropertyName();
                // The property is removed first in all cases. Kind 1 stops there, and kind 2 needs
                // it because a JsonNode that still has a parent cannot be added under another key.
                obj.Remove(name);
                if (kind == 0)
                    obj[name] = replacement;
                else if (kind == 2)
                    obj[Keys[at % Keys.Length]] = node;
                break;
            case JsonArray array:
                int index = node.GetElementIndex();
                // Array items have no name to change, so kind 2 replaces the item just as kind 0
                // does.
                if (kind == 1)
                    array.RemoveAt(index);
                else
                    array[index] = replacement;
                break;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        // The root has no parent to replace it in, so it is left out of the list.
        if (node.Parent is not null)
            into.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var (_, child) in obj)
            {
                // JSON nulls are C# nulls in this tree, with no node to collect, so they are not
                // picked for mutation.
                if (child is not null)
                    Collect(child, into);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array)
            {
                if (child is not null)
                    Collect(child, into);
            }
        }
    }

    /// <summary>JSON text built from the loader's own vocabulary, so that it often looks nearly right.</summary>
    private static Gen<string> JsonValue(int depth)
    {
        // Some leaves are legal JSON but hard to convert: 3000000000 is too large for an int and
        // 1e300 for a float.
        var leaf = Gen.OneOf<string>(
            Gen.Int[-3, 300].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.OneOf<string>("0.5", "-1.25", "1e300", "3000000000", "[0, 1, 2]", "[0, 0, 0, 0]", "[1, 0.5, 0.25, 1]", "[255, 10, 0]"),
            Gen.OneOf<string>(Words).Select(Quote),
            Gen.OneOf<string>("true", "false", "null", "{\"ref\": \"Ball\"}", "{\"ref\": \"Goal\"}", "{\"include\": \"Parts/Panel\"}"));
        // Ends the recursion. Each level above wraps the values of the level below in an array or
        // object, or gives a plain leaf.
        if (depth == 0)
            return leaf;
        var inner = JsonValue(depth - 1);
        var array = inner.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]");
        // DistinctBy keeps the first pair for each key, because JsonObject throws on duplicate
        // names and a mutation would then fail in the test's own code.
        var obj = Gen.Select(Gen.OneOf<string>(Keys), inner).Array[0, 5]
            .Select(pairs => "{" + string.Join(",", pairs.DistinctBy(p => p.Item1).Select(p => Quote(p.Item1) + ":" + p.Item2)) + "}");
        // The weights add up to 9, so about 3 in 9 values are leaves, 2 arrays and 4 objects.
        return Gen.Frequency<string>((3, (IGen<string>)leaf), (2, array), (4, obj));
    }

    /// <summary>
    /// The serializer escapes what JSON requires, so the backslash in a\b does not break the text.
    /// </summary>
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
