/*
 * Loads the showcase scene from the fixture folder and compares the built objects with what its
 * file says. Covered are object properties, field conversion, private and inherited fields,
 * references, and included parts. The expected values repeat the content of the fixture files, so
 * a change there must be matched here.
 */
using System.Numerics;
using static Skyhop.Engine.Tests.SceneFiles.SceneFileTesting;

namespace Skyhop.Engine.Tests.SceneFiles;

public sealed class SceneFileTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets a freshly built
    /// scene.
    /// </summary>
    private readonly Scene _scene = Build(Source(new ContentFolder(FixtureRoot)), "Scenes/Showcase");

    [Fact]
    public void Objects_take_name_tag_active_flag_transform_and_children()
    {
        Assert.Equal(new[] { "Ball", "Ground", "Goal", "Left Panel", "Right Panel" }, _scene.Roots.Select(r => r.Name));
        var ball = Find(_scene, "Ball");
        Assert.Equal("Player", ball.Tag);
        Assert.True(ball.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), ball.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), ball.Transform.Scale);
        // 90 degrees about y turns the facing direction from −z to −x.
        var forward = ball.Transform.Forward;
        // Compared to four decimals, because a rotation worked out in floats rarely lands exactly
        // on -1 or 0.
        Assert.Equal(-1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);

        var ground = Find(_scene, "Ground");
        Assert.False(ground.ActiveSelf);
        var post = Assert.Single(ground.Children);
        Assert.Equal("Post", post.Name);
        // The flag on Ground reaches its child: a parent that is off makes Post inactive in the
        // hierarchy.
        Assert.False(post.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 0, 0), post.Transform.Position);
        var look = post.GetComponent<Look>()!;
        Assert.Equal(Shape.Sphere, look.shape);
        Assert.Equal(new FloatColor(0, 0.5f, 1, 1), look.color);
    }

    [Fact]
    public void Fields_take_every_supported_kind_of_value()
    {
        var ball = Find(_scene, "Ball");
        var body = ball.GetComponent<Body>()!;
        Assert.Equal((BodyKind.Kinematic, 2.5f, false), (body.kind, body.mass, body.useGravity));
        Assert.Equal((0.25f, 1f), (ball.GetComponent<SphereCollider>()!.radius, ball.GetComponent<SphereCollider>()!.bounciness));

        var g = ball.GetComponent<Gadget>()!;
        // The double is compared exactly with 0.1, so reading it through a float on the way would
        // fail here.
        Assert.Equal((-3, 1.5f, 0.1, true, "hello", Mood.Bouncy), (g.count, g.speed, g.precise, g.armed, g.label, g.mood));
        Assert.Equal(new Vector2(1, -1), g.offset);
        Assert.Equal(new Vector3(0, 0, -1), g.direction);
        Assert.Equal(new Quaternion(0, 0, 0, 1), g.turn); // given as [0, 0, 0, 2], normalised
        // The tint is compared as bytes because a channel such as 128/255 has no exact float
        // value.
        Assert.Equal(new ByteColor(255, 128, 0, 64), g.tint.ToByteColor());
        Assert.Equal(new ByteColor(10, 20, 30, 255), g.paint);
        // The order of list items is part of the check, here and for the path and words below.
        Assert.Equal(new[] { 0.5f, 1f, 1.5f }, g.steps);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 2, 3) }, g.path);
        Assert.Equal(new[] { "up", "down" }, g.words);
        Assert.Equal("Pictures/hand-1.png", g.picture!.Path);
        Assert.Equal("bounce", g.clip!.Name);
    }

    [Fact]
    public void Private_stored_fields_are_set_also_on_base_classes()
    {
        var sized = Find(_scene, "Ball").GetComponent<Sized>()!;
        // The stored fields are private, so their values are read back through the component's
        // public members.
        Assert.Equal((4f, 2, "big"), (sized.Size, sized.Layer, sized.Label));
        Assert.Equal(7f, sized.Hidden);
        // The component's enabled flag comes from the file too, and turning it off does not stop
        // its fields from being set.
        Assert.False(sized.Enabled);
    }

    [Fact]
    public void References_resolve_forward_and_backward_to_objects_and_components()
    {
        var ball = Find(_scene, "Ball");
        var goal = Find(_scene, "Goal");
        var g = ball.GetComponent<Gadget>()!;
        // A target further down does not exist yet when the ball is read in file order, so
        // references have to be resolved after the objects are made.
        Assert.Same(goal, g.target); // written further down the file
        Assert.Same(ball, goal.GetComponent<Gadget>()!.target); // written further up
        // The type of the field decides what a reference yields: the Body on the ball here, a
        // Transform for anchor, and whole objects for friends.
        Assert.Same(ball.GetComponent<Body>(), g.body);
        Assert.Same(Find(_scene, "Ground/Post").Transform, g.anchor);
        Assert.Equal(new[] { goal, Find(_scene, "Ground/Post") }, g.friends);
        Assert.Same(goal.GetComponent<Gadget>(), Assert.Single(g.gadgets));
    }

    [Fact]
    public void Includes_splice_parts_nested_with_overrides_and_their_own_references()
    {
        var left = Find(_scene, "Left Panel");
        var right = Find(_scene, "Right Panel");
        // Both panels come from parts, yet their active flags differ, so an override on one copy
        // must not touch the other.
        Assert.Equal(("Screen", true, false), (left.Tag, left.ActiveSelf, right.ActiveSelf));
        Assert.Equal(new[] { "Label", "Button" }, left.Children.Select(c => c.Name));

        // Placing a part moves all of it.
        Assert.Equal(new Vector3(-5, 0, 0), left.Transform.Position);
        // The label sits 1 above its panel, so a panel at x = -5 puts it at (-5, 1, 0), and the
        // copy at x = 5 puts its own at (5, 1, 0).
        Assert.Equal(new Vector3(-5, 1, 0), Find(_scene, "Left Panel/Label").Transform.Position);
        Assert.Equal(new Vector3(5, 1, 0), Find(_scene, "Right Panel/Label").Transform.Position);

        // "Panel/Label" inside the part means this copy's label, whatever the copy is called.
        var leftLabel = Find(_scene, "Left Panel/Label");
        Assert.Same(leftLabel, leftLabel.GetComponent<Gadget>()!.target);
        var rightLabel = Find(_scene, "Right Panel/Label");
        // Checking the second copy as well shows that the two do not share a target, which would
        // happen if the name were looked up once for both.
        Assert.Same(rightLabel, rightLabel.GetComponent<Gadget>()!.target);

        // The nested part's reference reaches the scene's own object.
        Assert.Same(Find(_scene, "Goal"), Find(_scene, "Right Panel/Button").GetComponent<Gadget>()!.target);
    }
}
