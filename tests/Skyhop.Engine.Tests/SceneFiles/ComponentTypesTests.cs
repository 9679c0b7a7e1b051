/*
 * Pins down the registry that maps a type name in a scene file to a component class. Lookup goes
 * by the short class name, so the tests cover which names are found, what happens when two classes
 * share one, and which types are refused on registration.
 */
namespace Skyhop.Engine.Tests.SceneFiles;

public sealed class ComponentTypesTests
{
    [Fact]
    public void The_engine_types_are_registered_by_class_name()
    {
        var types = new ComponentTypes().AddEngineTypes();
        foreach (var type in new[] { typeof(Body), typeof(BoxCollider), typeof(Image), typeof(Canvas), typeof(UiElement), typeof(AudioSource) })
        {
            Assert.True(types.TryGet(type.Name, out var found), type.Name);
            Assert.Equal(type, found);
        }
        // The base class is not registered, and lookup is case-sensitive: "body" does not find
        // Body.
        Assert.False(types.TryGet(nameof(Component), out _));
        Assert.False(types.TryGet("body", out _));
    }

    [Fact]
    public void Two_types_with_one_name_are_refused_at_registration()
    {
        // Adding the same type twice is allowed. A clash needs two different types with one short
        // name.
        var types = new ComponentTypes().Add<First.Probe>().Add<First.Probe>();
        var e = Assert.Throws<ArgumentException>(() => types.Add<Second.Probe>());
        Assert.Contains("Two component types are named 'Probe'", e.Message);
        Assert.Contains(typeof(First.Probe).FullName!, e.Message);
        Assert.Contains(typeof(Second.Probe).FullName!, e.Message);
        // The refused Add leaves the registry as it was, so the name still leads to the first
        // type.
        Assert.True(types.TryGet("Probe", out var kept));
        Assert.Equal(typeof(First.Probe), kept);
    }

    [Theory]
    [InlineData(typeof(SizedBase), "is abstract")]
    [InlineData(typeof(string), "is not a component type")]
    public void Types_a_file_cannot_make_are_refused(Type type, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => new ComponentTypes().Add(type));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Nesting gives two classes the same Name, Probe, but different FullName values, which the
    /// error must show to tell them apart.
    /// </summary>
    private static class First
    {
        public sealed class Probe : Component
        {
        }
    }

    private static class Second
    {
        public sealed class Probe : Component
        {
        }
    }
}
