using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Engine.Tests.Physics.PhysicsFixture;

namespace Skyhop.Engine.Tests.Physics;

/// <summary>
/// An object's colliders make one body however many there are, so the cost of a frame follows their number
/// and not its square (the figures are in the colliders benchmark).
/// </summary>
public class ManyCollidersTests
{
    private static void Stack(Scene scene, int colliders)
    {
        Ball(scene, new Vector3(0f, 1f, 0f)).With<Probe>();
        var floor = scene.CreateObject("Floor", "FloorTag");
        for (int i = 0; i < colliders; i++)
            floor.AddComponent<BoxCollider>().size = new Vector3(4f + i * 1e-3f, 0.5f, 4f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public void The_colliders_of_an_object_without_a_body_stand_as_one_static_body_and_one_touch(int colliders)
    {
        var host = Run(scene => Stack(scene, colliders));
        host.Step(60);

        Assert.Equal(2, host.Runtime.Physics.BodyCount);
        var probe = host.Find("Ball")!.GetComponent<Probe>()!;
        var first = Assert.Single(probe.Contacts);
        Assert.Same(host.Find("Floor"), first.Other);
        Assert.InRange(host.Find("Ball")!.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void Switching_off_the_first_collider_hands_the_body_to_the_next_with_the_rest_of_the_shapes()
    {
        var host = Run(scene => Stack(scene, 3));
        host.Step(30);
        var floor = host.Find("Floor")!;
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(30);

        Assert.Equal(2, host.Runtime.Physics.BodyCount);
        Assert.InRange(host.Find("Ball")!.Transform.Position.Y, 0.7f, 0.8f);
    }
}
