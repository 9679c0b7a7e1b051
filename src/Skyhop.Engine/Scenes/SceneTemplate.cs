using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Skyhop.Engine;

/// <summary>
/// A scene as it stands once its file has been read, checked and its references resolved, kept so that
/// the next load of the same scene makes its objects straight from it instead of parsing the file and
/// its parts again. It holds the objects' names, tags, flags and transforms, each component's type and
/// enabled flag, and the value of every field the file set; references to objects of the scene are kept
/// as places in the object list, and arrays and lists are made anew for every copy.
/// </summary>
internal sealed class SceneTemplate
{
    private readonly ObjectEntry[] _objects;

    private SceneTemplate(ObjectEntry[] objects)
    {
        _objects = objects;
    }

    public int ObjectCount => _objects.Length;

    /// <summary>The template of <paramref name="scene"/>, built by a reader that has not been handed to a runtime yet.</summary>
    public static SceneTemplate Capture(Scene scene, List<(Component Component, FieldInfo Field)> fieldsSet)
    {
        var objects = new List<GameObject>();
        scene.CollectObjects(objects);
        var objectIndex = new Dictionary<GameObject, int>(objects.Count, ReferenceEqualityComparer.Instance);
        var componentIndex = new Dictionary<Component, (int Object, int Component)>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < objects.Count; i++)
        {
            objectIndex.Add(objects[i], i);
            var components = objects[i].Components;
            for (int c = 0; c < components.Count; c++)
                componentIndex.Add(components[c], (i, c));
        }

        var fields = new Dictionary<Component, List<FieldEntry>>(ReferenceEqualityComparer.Instance);
        foreach (var (component, field) in fieldsSet)
        {
            if (!fields.TryGetValue(component, out var list))
                fields.Add(component, list = new List<FieldEntry>());
            list.RemoveAll(f => f.Field == field);
            list.Add(new FieldEntry(field, Freeze(field.GetValue(component), objectIndex, componentIndex)));
        }

        var entries = new ObjectEntry[objects.Count];
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var components = new ComponentEntry[go.Components.Count];
            for (int c = 0; c < components.Length; c++)
            {
                var component = go.Components[c];
                components[c] = new ComponentEntry(
                    component.GetType(),
                    component.Enabled,
                    fields.TryGetValue(component, out var set) ? set.ToArray() : []);
            }
            int parent = go.Parent is { } p ? objectIndex[p] : -1;
            var t = go.Transform;
            entries[i] = new ObjectEntry(go.Name, go.Tag, go.ActiveSelf, parent, t.Position, t.Rotation, t.Scale, components);
        }
        return new SceneTemplate(entries);
    }

    /// <summary>Makes the template's objects in <paramref name="scene"/>, which no runtime holds yet.</summary>
    public void Instantiate(Scene scene)
    {
        var made = new GameObject[_objects.Length];
        var components = new Component[_objects.Length][];
        for (int i = 0; i < _objects.Length; i++)
        {
            ref readonly var entry = ref _objects[i];
            var go = scene.CreateObject(entry.Name, entry.Tag, entry.Parent >= 0 ? made[entry.Parent] : null);
            if (!entry.Active)
                go.SetActive(false);
            go.Transform.Position = entry.Position;
            go.Transform.Rotation = entry.Rotation;
            go.Transform.Scale = entry.Scale;
            var own = new Component[entry.Components.Length];
            for (int c = 0; c < own.Length; c++)
            {
                var component = go.AddComponent(entry.Components[c].Type);
                if (!entry.Components[c].Enabled)
                    component.Enabled = false;
                own[c] = component;
            }
            made[i] = go;
            components[i] = own;
        }
        // Every object exists before the first field is set, so references may point anywhere in the scene.
        for (int i = 0; i < _objects.Length; i++)
        {
            var entries = _objects[i].Components;
            for (int c = 0; c < entries.Length; c++)
            {
                var target = components[i][c];
                foreach (var field in entries[c].Fields)
                    field.Field.SetValue(target, Thaw(field.Value, made, components));
            }
        }
    }

    private static object? Freeze(object? value, Dictionary<GameObject, int> objects, Dictionary<Component, (int, int)> components)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject go:
                return new ObjectRef(objects[go]);
            case Transform t:
                return new TransformRef(objects[t.GameObject]);
            case Component c:
                var (o, i) = components[c];
                return new ComponentRef(o, i);
            case Array array:
                var items = new object?[array.Length];
                for (int k = 0; k < items.Length; k++)
                    items[k] = Freeze(array.GetValue(k), objects, components);
                return new ArrayValue(array.GetType().GetElementType()!, items);
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var entries = new object?[list.Count];
                for (int k = 0; k < entries.Length; k++)
                    entries[k] = Freeze(list[k], objects, components);
                return new ListValue(value.GetType(), entries);
            default:
                // Numbers, vectors, colours, strings, enums and assets: one value serves every copy.
                return value;
        }
    }

    private static object? Thaw(object? value, GameObject[] objects, Component[][] components)
    {
        switch (value)
        {
            case ObjectRef r:
                return objects[r.Object];
            case TransformRef r:
                return objects[r.Object].Transform;
            case ComponentRef r:
                return components[r.Object][r.Component];
            case ArrayValue a:
                var array = Array.CreateInstance(a.ElementType, a.Items.Length);
                for (int k = 0; k < a.Items.Length; k++)
                    array.SetValue(Thaw(a.Items[k], objects, components), k);
                return array;
            case ListValue l:
                var list = (IList)Activator.CreateInstance(l.ListType, l.Items.Length)!;
                foreach (var item in l.Items)
                    list.Add(Thaw(item, objects, components));
                return list;
            default:
                return value;
        }
    }

    private readonly record struct ObjectEntry(
        string Name, string Tag, bool Active, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale, ComponentEntry[] Components);

    private readonly record struct ComponentEntry(Type Type, bool Enabled, FieldEntry[] Fields);

    private readonly record struct FieldEntry(FieldInfo Field, object? Value);

    private sealed record ObjectRef(int Object);

    private sealed record TransformRef(int Object);

    private sealed record ComponentRef(int Object, int Component);

    private sealed record ArrayValue(Type ElementType, object?[] Items);

    private sealed record ListValue(Type ListType, object?[] Items);
}
