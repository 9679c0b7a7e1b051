using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Engine.Tests.Physics.PhysicsFixture;

namespace Skyhop.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_ball_bouncing_on_a_static_box_begins_one_contact_per_landing_with_its_own_velocity()
    {
        var host = Run(scene =>
        {
            Ball(scene, new Vector3(0f, 3f, 0f), new Vector3(1.5f, 0f, 0f)).With<Probe>(p => p.Bounce = true);
            Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f)).With<Probe>();
        });
        host.Step(240);

        var ball = host.Find("Ball")!.GetComponent<Probe>()!;
        var floor = host.Find("Floor")!.GetComponent<Probe>()!;
        // Four seconds hold the first drop and then about one landing every 8/g seconds.
        Assert.InRange(ball.Contacts.Count, 4, 5);
        Assert.Equal(ball.Contacts.Count, floor.Contacts.Count);
        for (int i = 0; i < ball.Contacts.Count; i++)
        {
            var seen = ball.Contacts[i];
            Assert.Same(host.Find("Floor"), seen.Other);
            Assert.Equal("FloorTag", seen.OtherTag);
            // Against a still box the relative velocity is the ball's own as the step began.
            Assert.Equal(ball.VelocityBefore[i], seen.RelativeVelocity);
            Assert.Equal(1.5f, seen.RelativeVelocity.X);
            Assert.True(seen.RelativeVelocity.Y < 0f);
            // A real flight lies between two begins; a touch counted twice would have none.
            Assert.True(ball.RiseBefore[i] > 0.5f, $"contact {i} came after a rise of only {ball.RiseBefore[i]}");

            Assert.Same(host.Find("Ball"), floor.Contacts[i].Other);
            Assert.Equal(-seen.RelativeVelocity, floor.Contacts[i].RelativeVelocity);
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-3f)]
    public void A_ball_landing_on_a_moving_kinematic_platform_sees_the_opposite_of_its_speed(float speed)
    {
        var host = Run(scene =>
        {
            Ball(scene, new Vector3(0f, 2f, 0f)).With<Probe>();
            var platform = Box(scene, "Platform", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f), BodyKind.Kinematic);
            platform.With<Slide>(s => s.speed = speed);
            platform.With<Probe>();
        });
        host.Step(60);

        var ball = host.Find("Ball")!.GetComponent<Probe>()!;
        var platform = host.Find("Platform")!.GetComponent<Probe>()!;
        var landing = Assert.Single(ball.Contacts);
        Assert.Equal(-speed, landing.RelativeVelocity.X, 1e-3f);
        Assert.Equal(speed, Assert.Single(platform.Contacts).RelativeVelocity.X, 1e-3f);
        Assert.Equal(speed, host.Body("Platform").Velocity.X, 1e-3f);

        // The solver moves with the platform too: friction drags the resting ball its way.
        host.Step(30);
        Assert.True(host.Body("Ball").Velocity.X * speed > 0f);
    }

    [Fact]
    public void A_ball_falling_close_past_a_box_has_no_contact_with_it()
    {
        var host = Run(scene =>
        {
            Ball(scene, new Vector3(0f, 3f, 0f)).With<Probe>();
            // Its face is a hair's breadth from the ball's path all the way down.
            Box(scene, "Wall", new Vector3(1.01f, 2f, 0f), new Vector3(1f, 4f, 1f)).With<Probe>();
            Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        });
        host.Step(90);

        Assert.Empty(host.Find("Wall")!.GetComponent<Probe>()!.Contacts);
        Assert.Same(host.Find("Floor"), Assert.Single(host.Find("Ball")!.GetComponent<Probe>()!.Contacts).Other);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_that_begin_together_all_arrive_whatever_the_first_handler_does(bool destroyBall)
    {
        var host = Run(scene =>
        {
            var ball = Ball(scene, new Vector3(0f, 2f, 0f));
            if (destroyBall)
                ball.With<DestroyOnContact>();
            else
                ball.With<Probe>(p => p.Bounce = true);
            // The ball comes down on the seam of two boxes and touches both in the same step.
            Box(scene, "Left", new Vector3(-1f, -0.5f, 0f), new Vector3(2f, 1f, 2f)).With<Probe>();
            Box(scene, "Right", new Vector3(1f, -0.5f, 0f), new Vector3(2f, 1f, 2f)).With<Probe>();
        });
        host.Step();
        var ballObject = host.Find("Ball")!;
        host.Step(50);

        var left = Assert.Single(host.Find("Left")!.GetComponent<Probe>()!.Contacts);
        var right = Assert.Single(host.Find("Right")!.GetComponent<Probe>()!.Contacts);
        Assert.Same(ballObject, left.Other);
        Assert.Same(ballObject, right.Other);
        // Both were taken as the step began, before any handler set a new velocity.
        Assert.Equal(left.RelativeVelocity, right.RelativeVelocity);
        Assert.True(left.RelativeVelocity.Y > 0f);
        Assert.Equal(destroyBall, ballObject.IsDestroyed);
    }
}
