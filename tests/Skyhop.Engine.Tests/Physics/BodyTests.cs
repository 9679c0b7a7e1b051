/*
 * Checks how bodies and colliders behave once a scene runs: velocity, gravity, scale, rotation,
 * sudden moves, and parts switched off, removed or added. Each test builds a small scene with Run,
 * Ball and Box, advances the host by whole steps and then reads the object's transform, the body
 * or the world's body count. The scene is loaded by the first step, so objects are looked up only
 * after one has run. Expected distances follow from 60 fixed steps a second.
 */
using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Engine.Tests.Physics.PhysicsFixture;

namespace Skyhop.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Sets the body's velocity at a chosen moment: from OnStart when atFrame is 0, otherwise from
    /// OnFrame in the frame whose number matches.
    /// </summary>
    private sealed class Push : Component
    {
        public int atFrame;
        public Vector3 velocity;

        protected override void OnStart()
        {
            if (atFrame == 0)
                GetComponent<Body>()!.Velocity = velocity;
        }

        protected override void OnFrame()
        {
            if (Clock.Frame == atFrame)
                GetComponent<Body>()!.Velocity = velocity;
        }
    }

    [Theory]
    [InlineData(0)] // before the body is made
    [InlineData(5)]
    public void A_velocity_set_by_a_component_is_what_the_next_step_moves_by(int atFrame)
    {
        var host = Run(scene => Ball(scene, Vector3.Zero, gravity: false)
            .With<Push>(p => { p.atFrame = atFrame; p.velocity = new Vector3(3f, 0f, -1f); }));
        host.Step(atFrame);
        // Nothing has run yet when atFrame is 0, so there is no ball to find; the start position
        // given to the scene is used instead.
        var before = atFrame == 0 ? Vector3.Zero : host.Find("Ball")!.Transform.Position;
        host.Step();

        var moved = host.Find("Ball")!.Transform.Position - before;
        Assert.Equal(3f * Dt, moved.X, 1e-6f);
        Assert.Equal(-1f * Dt, moved.Z, 1e-6f);
        Assert.Equal(new Vector3(3f, 0f, -1f), host.Body("Ball").Velocity);
    }

    [Fact]
    public void Gravity_pulls_a_free_ball_down_at_the_world_rate()
    {
        var host = Run(scene => Ball(scene, new Vector3(0f, 10f, 0f), new Vector3(1f, 0f, 0f)));
        host.Runtime.Physics.Gravity = new Vector3(0f, -5f, 0f);
        host.Step(30);
        var ball = host.Body("Ball");
        var halfway = ball.Velocity;
        host.Step(30);

        // Thirty steps are half a second, and -5 times 0.5 is -2.5; taking the difference leaves
        // out whatever the first half added.
        Assert.Equal(-2.5f, ball.Velocity.Y - halfway.Y, 1e-4f);
        Assert.Equal(1f, ball.Velocity.X);
        Assert.Equal(1f, ball.Position.X, 1e-4f);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)] // the sphere takes the largest scale
    [InlineData(1f, 3f, 1.5f)] // the box is its size times the scale
    public void Colliders_take_their_objects_scale(float ballScale, float floorScaleY, float restingHeight)
    {
        // The ball's radius is 0.5 before scaling and the floor's centre stays at -0.5. With
        // floorScaleY 3 the floor is 3 high, its top is at 1, and the ball rests at 1.5; with
        // ballScale 2 the radius is 1 over a top at 0.
        var host = Run(scene =>
        {
            Ball(scene, new Vector3(0f, 4f, 0f)).Transform.Scale = new Vector3(0.5f, ballScale, 1f);
            Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f))
                .Transform.Scale = new Vector3(2f, floorScaleY, 1f);
        });
        host.Step(150);

        Assert.Equal(restingHeight, host.Body("Ball").Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_body_free_to_turn_has_its_rotation_set_by_the_simulation(bool freezeRotation)
    {
        var host = Run(scene =>
        {
            var ball = Ball(scene, new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0f, 0f));
            ball.GetComponent<Body>()!.freezeRotation = freezeRotation;
            Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f));
        });
        host.Step(60);

        // Friction sets a free ball rolling; a frozen one slides without turning.
        Assert.Equal(freezeRotation, host.Find("Ball")!.Transform.Rotation == Quaternion.Identity);
    }

    [Fact]
    public void Setting_a_dynamic_body_position_moves_it_there_and_a_frozen_ball_keeps_the_rotation_it_is_given()
    {
        var host = Run(scene => Ball(scene, new Vector3(0f, 5f, 0f)));
        host.Step(10);
        var ball = host.Body("Ball");
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        // One write goes through the body and one through the transform; both must survive the
        // next step, while gravity goes on pulling the ball below 5.
        ball.Position = new Vector3(7f, 5f, 0f);
        ball.Transform.Rotation = spin;
        host.Step();

        Assert.Equal(7f, ball.Position.X);
        Assert.True(ball.Position.Y < 5f);
        Assert.Equal(spin, ball.Transform.Rotation);
    }

    [Fact]
    public void A_kinematic_platform_put_under_a_falling_ball_is_there_at_once_and_still()
    {
        var host = Run(scene =>
        {
            // Low enough that the platform arrives already touching it.
            Ball(scene, new Vector3(0f, 0.47f, 0f)).With<Probe>();
            Box(scene, "Platform", new Vector3(30f, -0.5f, 0f), new Vector3(2f, 1f, 2f), BodyKind.Kinematic);
        });
        host.Step(2);
        // A jump of 30 units in one step would be 1800 units a second if it counted as motion; the
        // zero velocities below show that it does not, and the ball stays at x 0 instead of being
        // dragged along.
        host.Find("Platform")!.Transform.Position = new Vector3(0f, -0.5f, 0f);
        host.Step(60);

        var landing = Assert.Single(host.Find("Ball")!.GetComponent<Probe>()!.Contacts);
        Assert.Equal(0f, landing.RelativeVelocity.X);
        Assert.Equal(Vector3.Zero, host.Body("Platform").Velocity);
        Assert.InRange(host.Body("Ball").Position.Y, 0.4f, 0.6f);
        Assert.Equal(0f, host.Body("Ball").Position.X, 1e-3f);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Removal { DisableCollider, HideObject, DestroyObject }

    /// <summary>
    /// DestroyObject has no case with putBack, since a destroyed floor cannot be switched on again.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, false)]
    [InlineData(Removal.HideObject, false)]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.HideObject, true)]
    public void A_floor_taken_out_lets_the_ball_through_and_one_put_back_holds_it(Removal removal, bool putBack)
    {
        var host = Run(scene =>
        {
            Ball(scene, new Vector3(0f, 3f, 0f));
            Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        });
        host.Step(5);
        var floor = host.Find("Floor")!;
        var physics = host.Runtime.Physics;
        Assert.Equal(2, physics.BodyCount);

        switch (removal)
        {
            case Removal.DisableCollider:
                floor.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Removal.HideObject:
                floor.SetActive(false);
                break;
            case Removal.DestroyObject:
                host.Runtime.Destroy(floor);
                break;
        }
        host.Step();
        Assert.Equal(1, physics.BodyCount);

        if (putBack)
        {
            // Both switches are set whichever one was used; the other is already on.
            floor.GetComponent<BoxCollider>()!.Enabled = true;
            floor.SetActive(true);
            host.Step();
            Assert.Equal(2, physics.BodyCount);
        }
        host.Step(120);

        float y = host.Body("Ball").Position.Y;
        if (putBack)
            Assert.InRange(y, 0.4f, 0.6f);
        else
            Assert.True(y < -5f, $"the ball stands at {y}");
    }

    [Fact]
    public void A_disabled_body_stands_still_and_carries_on_with_its_velocity_when_enabled()
    {
        var host = Run(scene => Ball(scene, Vector3.Zero, new Vector3(2f, 0f, 0f), gravity: false));
        host.Step(10);
        var ball = host.Body("Ball");
        ball.Enabled = false;
        var stopped = ball.Position;
        host.Step(10);
        Assert.Equal(stopped, ball.Position);

        ball.Enabled = true;
        host.Step();
        // One step's worth of movement: the velocity was kept, and the ten steps spent disabled
        // are not made up for.
        Assert.Equal(stopped.X + 2f * Dt, ball.Position.X, 1e-6f);
    }

    [Fact]
    public void A_collider_added_to_an_object_that_already_has_a_body_becomes_part_of_it()
    {
        var host = Run(scene =>
        {
            var ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 3f, 0f);
            ball.AddComponent<Body>();
            Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        });
        host.Step(60);
        // With no collider the body falls through everything.
        Assert.True(host.Body("Ball").Position.Y < 0f);

        var ballObject = host.Find("Ball")!;
        ballObject.Transform.Position = new Vector3(0f, 3f, 0f);
        // Clears the speed gained in a second of falling, so the second drop starts from rest like
        // a fresh one.
        host.Body("Ball").Velocity = Vector3.Zero;
        ballObject.AddComponent<SphereCollider>();
        host.Step(120);
        // Two bodies, not three: a collider on its own would stand as a static body beside the
        // ball's.
        Assert.Equal(2, host.Runtime.Physics.BodyCount);
        Assert.InRange(host.Body("Ball").Position.Y, 0.4f, 0.6f);
    }
}
