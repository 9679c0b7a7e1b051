/*
 * Builds the same fixture scene more than once from one source and checks that the copies match
 * while sharing no objects. Objects are paired by their place in the list that CollectObjects
 * fills, so two builds have to list them in the same order. Same uses that pairing to turn a
 * reference inside the first scene into the object expected in the second. The remaining tests
 * change one copy before building the next, and delete the content files between preparing a scene
 * and building it.
 */
using System.Collections;
using System.Reflection;

namespace Skyhop.Engine.Tests.SceneFiles;

/// <summary>A scene loaded again is made from what its first load read: the same objects, values and references, none of them shared.</summary>
public sealed class SceneTemplateTests
{
    /// <summary>
    /// The name hides System.IO.Path inside this class, which is why the file calls below spell out
    /// the full namespace.
    /// </summary>
    private const string Path = "Scenes/Showcase";

    [Fact]
    public void A_second_build_equals_the_first_with_references_into_its_own_objects()
    {
        var source = SceneFileTesting.Source(new ContentFolder(SceneFileTesting.FixtureRoot));
        var first = SceneFileTesting.Build(source, Path);
        var second = SceneFileTesting.Build(source, Path);

        var a = Objects(first);
        var b = Objects(second);
        Assert.Equal(a.Count, b.Count);
        // Guards against a fixture that loads as nearly nothing, where the loop below would pass
        // with little to compare.
        Assert.True(a.Count > 3);
        int references = 0;
        for (int i = 0; i < a.Count; i++)
        {
            Assert.NotSame(a[i], b[i]);
            Assert.Equal((a[i].Name, a[i].Tag, a[i].ActiveSelf, a[i].Parent is null), (b[i].Name, b[i].Tag, b[i].ActiveSelf, b[i].Parent is null));
            Assert.Equal((a[i].Transform.Position, a[i].Transform.Rotation, a[i].Transform.Scale), (b[i].Transform.Position, b[i].Transform.Rotation, b[i].Transform.Scale));
            Assert.Equal(a[i].Components.Select(c => (c.GetType(), c.Enabled)), b[i].Components.Select(c => (c.GetType(), c.Enabled)));
            for (int c = 0; c < a[i].Components.Count; c++)
            {
                // Reflection yields public instance fields only, so private stored fields and
                // properties are not compared here.
                foreach (var field in a[i].Components[c].GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                    references += Same(field.GetValue(a[i].Components[c]), field.GetValue(b[i].Components[c]), a, b, field.Name);
            }
        }
        // Same returns 1 for each object, transform or component reference it matched, so a total
        // of zero would mean the reference checks never ran.
        Assert.True(references > 0, "the fixture has references to compare");
    }

    [Fact]
    public void A_list_changed_in_one_copy_is_not_changed_in_the_next()
    {
        var source = SceneFileTesting.Source(new ContentFolder(SceneFileTesting.FixtureRoot));
        // Picks a gadget with something in its path or steps, because emptying lists that are
        // already empty would prove nothing.
        var first = Gadgets(SceneFileTesting.Build(source, Path)).First(g => g.path.Count > 0 || g.steps.Length > 0);
        int path = first.path.Count;
        // Both values are read before the copy is changed; afterwards path is empty and the first
        // step is -99.
        float step = first.steps.Length > 0 ? first.steps[0] : 0f;
        first.path.Clear();
        if (first.steps.Length > 0)
            first.steps[0] = -99f;

        // The second build has new instances, so the matching gadget is found by its type and its
        // object's name.
        var next = Gadgets(SceneFileTesting.Build(source, Path)).First(g => g.GetType() == first.GetType() && g.GameObject.Name == first.GameObject.Name);
        Assert.Equal(path, next.path.Count);
        if (next.steps.Length > 0)
            Assert.Equal(step, next.steps[0]);
    }

    [Fact]
    public void A_scene_prepared_ahead_loads_without_its_files()
    {
        // The test deletes content, so it works on a copy of the fixture, and the GUID keeps runs
        // at the same time apart.
        string copy = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyhop-template-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.EnumerateFiles(SceneFileTesting.FixtureRoot, "*", SearchOption.AllDirectories))
            {
                string target = System.IO.Path.Combine(copy, System.IO.Path.GetRelativePath(SceneFileTesting.FixtureRoot, file));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var source = SceneFileTesting.Source(new ContentFolder(copy));
            Assert.True(source.Prepare(Path));
            Assert.False(source.Prepare("Scenes/Missing"));
            // The expected names come from a second source and are read before the folders go, so
            // the source under test has only been prepared, not built from.
            var expected = Objects(SceneFileTesting.Build(SceneFileTesting.Source(new ContentFolder(copy)), Path)).Select(o => o.Name).ToList();
            Directory.Delete(System.IO.Path.Combine(copy, "Scenes"), recursive: true);
            Directory.Delete(System.IO.Path.Combine(copy, "Parts"), recursive: true);

            Assert.Equal(expected, Objects(SceneFileTesting.Build(source, Path)).Select(o => o.Name));
            // The runtime asks before each load whether the scene is there: one read once still is.
            Assert.True(source.Contains(Path));
            Assert.False(source.Contains("Scenes/Missing"));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Compares one field value from the first scene with its partner in the second and returns how
    /// many references it matched. Lists are walked element by element through recursion, so a list
    /// of three objects adds 3. The field name is only passed along and affects no check.
    /// </summary>
    private static int Same(object? x, object? y, List<GameObject> a, List<GameObject> b, string field)
    {
        switch (x)
        {
            case null:
                Assert.Null(y);
                return 0;
            case GameObject go:
                // An object at index 2 of the first list must be matched by the one at index 2 of
                // the second. A reference to something outside the scene gives index -1, and the
                // indexer then throws, failing the test.
                Assert.Same(b[a.IndexOf(go)], y);
                return 1;
            case Transform t:
                Assert.Same(b[a.IndexOf(t.GameObject)].Transform, y);
                return 1;
            case Component c:
                var owner = b[a.IndexOf(c.GameObject)];
                // The partner is found in two steps: the owner by its place in the scene, then the
                // component by its place on that owner. This tells apart two components of the
                // same type on one object.
                Assert.Same(owner.Components[c.GameObject.Components.ToList().IndexOf(c)], y);
                return 1;
            case IList list when x is not string:
                var other = Assert.IsAssignableFrom<IList>(y);
                // Empty lists may be one shared instance, as an empty array often is, so only
                // lists with content must be distinct.
                if (list.Count > 0)
                    Assert.NotSame(list, other);
                Assert.Equal(list.Count, other.Count);
                int n = 0;
                for (int i = 0; i < list.Count; i++)
                    n += Same(list[i], other[i], a, b, field);
                return n;
            // Dictionaries are passed over: their contents are not compared and they add nothing
            // to the count.
            case IDictionary:
                return 0;
            default:
                Assert.Equal(x, y);
                return 0;
        }
    }

    private static List<GameObject> Objects(Scene scene)
    {
        var all = new List<GameObject>();
        scene.CollectObjects(all);
        return all;
    }

    private static IEnumerable<Gadget> Gadgets(Scene scene) =>
        Objects(scene).SelectMany(o => o.Components).OfType<Gadget>();
}
