/*
 * Builds the content of a scene in three passes, run in order by Read: the object tree, then
 * references between objects, then required tags. The tree pass goes from ReadFile through
 * ReadEntry to ReadObject or ReadInclude, and an include calls ReadFile again for its part. The
 * later passes consume what the first one queued in _values.References and _needTags. Bad content
 * surfaces as a SceneLoadException with file and JSON path, while Where follows the position for
 * exceptions of other kinds. Use one instance for one Read, since the queues and the document
 * cache are not reset between reads.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// Reads one scene file, and the parts it includes, into a scene: objects first, then the references
/// between them, so a field may point at an object written further down.
/// </summary>
internal sealed class SceneFileReader : IDisposable
{
    /// <summary>
    /// Compared with the size of _includeStack, where the scene itself takes one place, so 32
    /// allows the scene and 31 levels of parts below it.
    /// </summary>
    private const int MaxIncludeDepth = 32;

    private static readonly string[] FileKeys = { "objects" };
    private static readonly string[] ObjectKeys = { "name", "tag", "active", "transform", "components", "children" };
    /// <summary>
    /// An include has no components or children of its own: those keys are refused next to
    /// "include".
    /// </summary>
    private static readonly string[] IncludeKeys = { "include", "name", "tag", "active", "transform" };
    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };

    private readonly ContentFolder _content;
    private readonly ComponentTypes _types;
    private readonly SceneValues _values;
    private readonly Scene _scene;
    /// <summary>
    /// Parsed files by content path. A part included five times is parsed once, but its elements
    /// are read again for each include, which makes new objects each time. The documents stay open
    /// during the read because a JsonElement reads from its document.
    /// </summary>
    private readonly Dictionary<string, JsonDocument> _documents = new(StringComparer.Ordinal);
    /// <summary>
    /// The files now being read, scene first; the include cycle and depth checks depend on it.
    /// </summary>
    private readonly List<string> _includeStack = new();
    /// <summary>
    /// Components with a tag requirement, kept until the tree is complete because the tagged object
    /// may be written further down, or may get its tag from an include.
    /// </summary>
    private readonly List<(Component Component, SceneFile File, string Path)> _needTags = new();

    public SceneFileReader(ContentFolder content, ComponentTypes types, Assets assets, Scene scene)
    {
        _content = content;
        _types = types;
        _values = new SceneValues(content, assets);
        _scene = scene;
    }

    /// <summary>Every field a file set, in the order it was set; what a template of the scene copies.</summary>
    public List<(Component Component, FieldInfo Field)> FieldsSet { get; } = new();

    /// <summary>The file and JSON path being read, for a failure nobody foresaw.</summary>
    public string Where { get; private set; } = "";

    /// <summary>
    /// With bytes given, the scene's own file is neither looked for nor read, but its name must
    /// still resolve inside the content folder. With null, the file must exist.
    /// </summary>
    public void Read(string scenePath, byte[]? bytes)
    {
        string fileName = ContentFolder.FileOf(scenePath);
        Where = fileName;
        var file = new SceneFile(fileName, includedAt: null);
        if (!_content.TryResolve(fileName, out var full, out var refused))
            throw new SceneLoadException($"{fileName}: {refused}");
        if (bytes is null)
        {
            if (!File.Exists(full))
                throw new SceneLoadException($"{fileName}: no such scene file");
            // No JSON has been parsed yet, so the message names only the file and has no JSON
            // path.
            bytes = ReadBytes(fileName, e => new SceneLoadException($"{fileName}: cannot be read: {e.Message}", e));
        }
        var document = SceneJson.Parse(file, bytes);
        _documents.Add(fileName, document);
        _includeStack.Add(fileName);
        ReadFile(document.RootElement, file, parent: null);
        // Popped without a finally: an exception ends the whole read, so the stack is not used
        // again after one.
        _includeStack.RemoveAt(_includeStack.Count - 1);
        // Runs only when the tree is complete, since includes may rename or retag objects after
        // their part was read.
        ResolveReferences();
        CheckRequiredTags();
    }

    /// <summary>
    /// A requirement with a negative AtBuildIndex applies in every scene; otherwise only in the
    /// scene with that index. With AtBuildIndex 2, a scene whose BuildIndex is 3 skips the check.
    /// </summary>
    private void CheckRequiredTags()
    {
        foreach (var (component, file, path) in _needTags)
        {
            foreach (RequiresTagAttribute need in component.GetType().GetCustomAttributes(typeof(RequiresTagAttribute), inherit: true))
            {
                if (need.AtBuildIndex >= 0 && need.AtBuildIndex != _scene.BuildIndex)
                    continue;
                if (_scene.FindByTag(need.Tag) is null)
                    throw file.Error(path, $"{component.GetType().Name} needs an object tagged '{need.Tag}', and the scene has none");
            }
        }
    }

    /// <summary>
    /// Elements taken from these documents cannot be read afterwards. FieldsSet holds no JSON,
    /// which is why SceneFileSource can still use it on a disposed reader.
    /// </summary>
    public void Dispose()
    {
        foreach (var document in _documents.Values)
            document.Dispose();
        _documents.Clear();
    }

    /// <summary>
    /// Turns I/O and access failures into the load error the caller chooses through fail, so each
    /// caller can name its own place. A file deleted after the existence check ends up here too, as
    /// FileNotFoundException is an IOException.
    /// </summary>
    private byte[] ReadBytes(string fileName, Func<Exception, SceneLoadException> fail)
    {
        try
        {
            return _content.ReadAllBytes(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw fail(e);
        }
    }

    /// <summary>
    /// The parent is null for the scene file. For a part it is the object whose children hold the
    /// include, or null for an include at the top level, so the part's roots join the tree right
    /// where the include stands.
    /// </summary>
    private void ReadFile(JsonElement root, SceneFile file, GameObject? parent)
    {
        const string expected = "expected an object {\"objects\": [...]}";
        if (root.ValueKind != JsonValueKind.Object)
            throw file.Error("$", expected);
        var keys = Keys(root, file, "$", FileKeys, "a scene or part file");
        if (!keys.TryGetValue("objects", out var objects))
            throw file.Error("$", expected);
        if (objects.ValueKind != JsonValueKind.Array)
            throw file.Error("$.objects", "expected an array of objects");
        int i = 0;
        foreach (var entry in objects.EnumerateArray())
        {
            // One include entry can yield no objects, one or several. The name is recorded after
            // the include's overrides: a part root "Door" included as "Gate" is "Gate" in this
            // file's Roots but stays "Door" in the part's own Roots.
            foreach (var made in ReadEntry(entry, file, parent, SceneJson.Index("$.objects", i)))
                file.Roots.Add((made.Name, made));
            i++;
        }
    }

    /// <summary>An object or an include; returns what it made at its own level of the tree.</summary>
    private List<GameObject> ReadEntry(JsonElement entry, SceneFile file, GameObject? parent, string path)
    {
        // Nesting inside files multiplies with nesting of includes, so the recursion can get deep.
        // This throws a catchable exception while stack is left, which SceneFileSource turns into
        // a load error; a real stack overflow would end the process.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        Where = $"{file.File}: {path}";
        if (entry.ValueKind != JsonValueKind.Object)
            throw file.Error(path, "expected an object");
        // The mere presence of the key decides, so an entry with both "include" and "components"
        // is read as an include and fails on the unknown key.
        if (entry.TryGetProperty("include", out _))
            return ReadInclude(entry, file, parent, path);
        return new List<GameObject> { ReadObject(entry, file, parent, path) };
    }

    private GameObject ReadObject(JsonElement entry, SceneFile file, GameObject? parent, string path)
    {
        var keys = Keys(entry, file, path, ObjectKeys, "an object");
        if (!keys.TryGetValue("name", out var nameValue))
            throw file.Error(path, "an object needs a \"name\" (or an \"include\" of a part)");
        string name = SceneValues.ReadString(nameValue, file, SceneJson.Property(path, "name"));
        string tag = keys.TryGetValue("tag", out var tagValue) ? SceneValues.ReadString(tagValue, file, SceneJson.Property(path, "tag")) : "";
        // Null means the key is absent; SetActive is then not called and the object keeps the
        // state it was created with.
        bool? active = keys.TryGetValue("active", out var activeValue) ? SceneValues.ReadBool(activeValue, file, SceneJson.Property(path, "active")) : null;
        JsonElement? transform = keys.TryGetValue("transform", out var t) ? t : null;
        JsonElement? components = keys.TryGetValue("components", out var c) ? c : null;
        JsonElement? children = keys.TryGetValue("children", out var ch) ? ch : null;

        // The object joins the scene before its transform, components and children are read, so a
        // failure below leaves it there half built.
        var go = _scene.CreateObject(name, tag, parent);
        if (active is { } on)
            go.SetActive(on);
        // The children are read further down, so there is no subtree to move yet, and each child
        // sets its own world position.
        if (transform is { } transformValue)
            ReadTransform(go, transformValue, file, SceneJson.Property(path, "transform"), moveSubtree: false);
        if (components is { } list)
        {
            string listPath = SceneJson.Property(path, "components");
            if (list.ValueKind != JsonValueKind.Array)
                throw file.Error(listPath, "expected an array of components");
            int i = 0;
            foreach (var component in list.EnumerateArray())
                ReadComponent(component, file, go, SceneJson.Index(listPath, i++));
        }
        if (children is { } childList)
        {
            string listPath = SceneJson.Property(path, "children");
            if (childList.ValueKind != JsonValueKind.Array)
                throw file.Error(listPath, "expected an array of objects");
            int i = 0;
            // The result is dropped on purpose: only top-level entries belong in file.Roots, and
            // nested objects are reached from them by a path such as "Door/Handle".
            foreach (var child in childList.EnumerateArray())
                ReadEntry(child, file, go, SceneJson.Index(listPath, i++));
        }
        return go;
    }

    /// <summary>
    /// Reads the part under the same parent, then lays the include's own name, tag, active state
    /// and transform over the part's single root.
    /// </summary>
    private List<GameObject> ReadInclude(JsonElement entry, SceneFile file, GameObject? parent, string path)
    {
        var keys = Keys(entry, file, path, IncludeKeys, "an include");
        string includePath = SceneJson.Property(path, "include");
        string partPath = SceneValues.ReadString(keys["include"], file, includePath);
        string partFile = ContentFolder.FileOf(partPath);
        if (!_content.TryResolve(partFile, out var full, out var refused))
            throw file.Error(includePath, refused);
        // Only files still being read count, so the same part may be included twice side by side.
        // This must come before the cache lookup, where a cyclic part would be found and read
        // again.
        if (_includeStack.Contains(partFile))
            throw file.Error(includePath, $"include cycle: {string.Join(" → ", _includeStack)} → {partFile}");
        if (_includeStack.Count >= MaxIncludeDepth)
            throw file.Error(includePath, $"includes nest more than {MaxIncludeDepth} deep");

        // Made anew for each include even when the document is cached, because the roots and the
        // include site differ from one include to the next.
        var part = new SceneFile(partFile, file.IncludeSite(path));
        if (!_documents.TryGetValue(partFile, out var document))
        {
            if (!File.Exists(full))
                throw file.Error(includePath, $"no part file '{partFile}'");
            // A missing or unreadable part is reported at the include in the including file, while
            // malformed JSON is reported in the part itself.
            var bytes = ReadBytes(partFile, e => file.Error(includePath, $"'{partFile}' cannot be read: {e.Message}", e));
            document = SceneJson.Parse(part, bytes);
            _documents.Add(partFile, document);
        }
        _includeStack.Add(partFile);
        ReadFile(document.RootElement, part, parent);
        _includeStack.RemoveAt(_includeStack.Count - 1);
        // Reading the part moved Where into the part's file; what follows concerns the include
        // entry again.
        Where = $"{file.File}: {path}";

        var made = new List<GameObject>(part.Roots.Count);
        foreach (var (_, go) in part.Roots)
            made.Add(go);
        // The one key is "include" itself, so there is nothing to override and the part may have
        // any number of roots.
        if (keys.Count == 1)
            return made;
        if (made.Count != 1)
            throw file.Error(path, $"name, tag, active and transform apply to a part with one root object; '{partFile}' has {made.Count}");
        // The overrides change the object but not part.Roots, so references written inside the
        // part still find the root by the name the part gave it.
        var root = made[0];
        if (keys.TryGetValue("name", out var name))
            root.Name = SceneValues.ReadString(name, file, SceneJson.Property(path, "name"));
        if (keys.TryGetValue("tag", out var tag))
            root.Tag = SceneValues.ReadString(tag, file, SceneJson.Property(path, "tag"));
        if (keys.TryGetValue("active", out var active))
            root.SetActive(SceneValues.ReadBool(active, file, SceneJson.Property(path, "active")));
        if (keys.TryGetValue("transform", out var transform))
            ReadTransform(root, transform, file, SceneJson.Property(path, "transform"), moveSubtree: true);
        return made;
    }

    /// <summary>
    /// Positions are world positions. An include placed somewhere else moves the whole part with its
    /// root, since that is what placing a part means; rotation and scale are the root's own.
    /// </summary>
    private void ReadTransform(GameObject go, JsonElement value, SceneFile file, string path, bool moveSubtree)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw file.Error(path, "expected an object with position, rotation and scale");
        // An absent key leaves the value as it is, so an include that gives only "position" keeps
        // the rotation and scale set by the part.
        var keys = Keys(value, file, path, TransformKeys, "a transform");
        if (keys.TryGetValue("position", out var position))
        {
            var p = SceneValues.ReadVector3(position, file, SceneJson.Property(path, "position"), SceneValues.MaxPosition);
            if (moveSubtree)
            {
                // Taken once, before the loop changes positions. With the root at (2, 0, 0) and a
                // requested position of (10, 0, 0), delta is (8, 0, 0), and a child at (3, 1, 0)
                // ends at (11, 1, 0).
                var delta = p - go.Transform.Position;
                var subtree = new List<GameObject>();
                go.CollectSubtree(subtree);
                foreach (var o in subtree)
                    o.Transform.Position += delta;
            }
            else
            {
                go.Transform.Position = p;
            }
        }
        if (keys.TryGetValue("rotation", out var rotation))
            go.Transform.Rotation = SceneValues.ReadRotation(rotation, file, SceneJson.Property(path, "rotation"));
        if (keys.TryGetValue("scale", out var scale))
            go.Transform.Scale = SceneValues.ReadVector3(scale, file, SceneJson.Property(path, "scale"), SceneValues.MaxScale);
    }

    /// <summary>
    /// Creates the component first, then applies "enabled" and the field values to the live
    /// instance.
    /// </summary>
    private void ReadComponent(JsonElement value, SceneFile file, GameObject go, string path)
    {
        Where = $"{file.File}: {path}";
        if (value.ValueKind != JsonValueKind.Object)
            throw file.Error(path, "expected an object {\"type\": ..., \"fields\": {...}}");
        var keys = Keys(value, file, path, ComponentKeys, "a component");
        if (!keys.TryGetValue("type", out var typeValue))
            throw file.Error(path, "a component needs a \"type\"");
        JsonElement? enabled = keys.TryGetValue("enabled", out var e) ? e : null;
        JsonElement? fields = keys.TryGetValue("fields", out var f) ? f : null;

        string typePath = SceneJson.Property(path, "type");
        string typeName = SceneValues.ReadString(typeValue, file, typePath);
        if (!_types.TryGet(typeName, out var type))
            throw file.Error(typePath, $"unknown component type '{ContentExcerpt.Of(typeName)}'");
        Component component;
        try
        {
            component = go.AddComponent(type);
        }
        catch (Exception failure)
        {
            // Reflection wraps what a constructor throws in a TargetInvocationException; the inner
            // exception carries the message that helps whoever wrote the scene.
            var cause = failure is TargetInvocationException { InnerException: { } inner } ? inner : failure;
            throw file.Error(path, $"{typeName} cannot be made: {cause.Message}", cause);
        }
        // Uses inherit: true like CheckRequiredTags, so a requirement declared on a base type is
        // queued as well.
        if (Attribute.IsDefined(type, typeof(RequiresTagAttribute), inherit: true))
            _needTags.Add((component, file, path));
        if (enabled is { } on)
            component.Enabled = SceneValues.ReadBool(on, file, SceneJson.Property(path, "enabled"));
        if (fields is { } values)
            ReadFields(component, typeName, values, file, SceneJson.Property(path, "fields"));
    }

    private void ReadFields(Component component, string typeName, JsonElement values, SceneFile file, string path)
    {
        if (values.ValueKind != JsonValueKind.Object)
            throw file.Error(path, "expected an object of field values");
        var table = ComponentFields.Of(component.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in values.EnumerateObject())
        {
            string fieldPath = SceneJson.Property(path, property.Name);
            Where = $"{file.File}: {fieldPath}";
            // JsonDocument keeps repeated properties, so without this check the last value given
            // would win unnoticed.
            if (!seen.Add(property.Name))
                throw file.Error(fieldPath, "given twice");
            if (!table.TryGet(property.Name, out var field))
                throw file.Error(fieldPath, $"{typeName} has no field '{ContentExcerpt.Of(property.Name)}' (its fields: {table.Names})");
            // The callback lets a reference fill the field later: ResolveReferences passes the
            // found object to the pending reference's Set. Until then the field holds whatever
            // Read returned here.
            var value = _values.Read(property.Value, field.FieldType, file, fieldPath, x => field.SetValue(component, x));
            field.SetValue(component, value);
            FieldsSet.Add((component, field));
        }
    }

    /// <summary>
    /// Walks a target such as "Door/Handle" one name at a time, keeping all candidates, and
    /// requires exactly one at the end. With two roots named "Door" of which one has a "Handle",
    /// "Door/Handle" resolves but "Door" alone fails as naming 2 objects.
    /// </summary>
    private void ResolveReferences()
    {
        var matches = new List<GameObject>();
        var next = new List<GameObject>();
        foreach (var reference in _values.References)
        {
            Where = $"{reference.File.File}: {reference.Path}";
            var names = reference.Target.Split('/');
            matches.Clear();
            // A part's own references are read against its own objects, by the names the part gave them.
            foreach (var (name, go) in reference.File.Roots)
            {
                if (name == names[0])
                    matches.Add(go);
            }
            // A part may also point at a root of the whole scene, by its current name. This is
            // tried only if the first name matches none of the part's own roots; a match there
            // that lacks the wanted child does not come back here.
            if (matches.Count == 0 && reference.File.IncludedAt is not null)
            {
                foreach (var root in _scene.Roots)
                {
                    if (root.Name == names[0])
                        matches.Add(root);
                }
            }
            // Each round replaces the candidates with their children of the next name, and the
            // swap reuses the two lists. Once no candidate is left, the remaining rounds add
            // nothing and the check below reports the target.
            for (int i = 1; i < names.Length; i++)
            {
                next.Clear();
                foreach (var m in matches)
                {
                    foreach (var child in m.Children)
                    {
                        if (child.Name == names[i])
                            next.Add(child);
                    }
                }
                (matches, next) = (next, matches);
            }
            if (matches.Count == 0)
                throw reference.File.Error(reference.Path, $"no object '{reference.Target}'");
            if (matches.Count > 1)
                throw reference.File.Error(reference.Path, $"'{reference.Target}' names {matches.Count} objects");
            var target = matches[0];
            object value;
            // The object itself and its transform are handed over directly; any other type is
            // looked up as a component on the target, and its absence is an error.
            if (reference.Type == typeof(GameObject))
                value = target;
            else if (reference.Type == typeof(Transform))
                value = target.Transform;
            else
                value = target.GetComponent(reference.Type)
                    ?? throw reference.File.Error(reference.Path, $"'{reference.Target}' has no {reference.Type.Name}");
            reference.Set(value);
        }
    }

    /// <summary>The properties of <paramref name="value"/>, refusing unknown and repeated keys so a typo is never silently ignored.</summary>
    private static Dictionary<string, JsonElement> Keys(JsonElement value, SceneFile file, string path, string[] allowed, string what)
    {
        // Names are compared by exact case, so "Name" is an unknown key. The count equals the
        // number of keys given, which ReadInclude relies on to spot an include without overrides.
        var keys = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            string at = SceneJson.Property(path, property.Name);
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw file.Error(at, $"unknown key; {what} has {string.Join(", ", allowed)}");
            if (!keys.TryAdd(property.Name, property.Value))
                throw file.Error(at, "given twice");
        }
        return keys;
    }
}
