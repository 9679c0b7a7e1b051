/*
 * Checks that CameraFollow keeps its object at the target's position plus an offset, and leaves it
 * alone when the target is unset or destroyed. Build makes a camera and a ball, and Drift moves
 * the ball in every frame update, so the camera has something to chase.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Objects;

public sealed class CameraFollowTests
{
    public static TheoryData<Vector3> Offsets => new() { Vector3.Zero, new Vector3(0f, 2.5f, -9f) };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_camera_is_at_the_target_plus_the_offset_after_every_frame(Vector3 offset)
    {
        var host = ObjectScene.Start(scene => Build(scene, offset));
        var camera = host.Find("Camera")!.Transform;
        var ball = host.Find("Ball")!.Transform;

        for (int frame = 0; frame < 30; frame++)
        {
            // The camera comes first in the scene: only a step after every frame update can see where the ball went.
            Assert.Equal(ball.Position + offset, camera.Position);
            // Stepping after the check means the state that Start leaves is tested too.
            host.Step();
        }
        // Proves that the ball left its starting place; with a ball at rest the loop would show
        // nothing about following.
        Assert.NotEqual(new Vector3(1f, 2f, 3f), ball.Position);
        Assert.Equal(Quaternion.Identity, camera.Rotation);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_last_was()
    {
        var offset = new Vector3(0f, 2.5f, -9f);
        var log = new RecordingLogSink();
        var host = ObjectScene.Start(scene => Build(scene, offset), log: log);
        host.Step(10);
        // Worked out now, because the ball can no longer be looked up once destroyed.
        var last = host.Find("Ball")!.Transform.Position + offset;

        host.Runtime.Destroy(host.Find("Ball")!);
        host.Step(10);

        Assert.Equal(last, host.Find("Camera")!.Transform.Position);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put()
    {
        var host = ObjectScene.Start(scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Transform.Position = new Vector3(4f, 5f, 6f);
            // Applied without a target, this offset would show as a move to (5, 6, 7).
            camera.AddComponent<CameraFollow>().offset = Vector3.One;
        });
        host.Step(5);

        Assert.Equal(new Vector3(4f, 5f, 6f), host.Find("Camera")!.Transform.Position);
    }

    private static void Build(Scene scene, Vector3 offset)
    {
        // Keep the camera ahead of the ball: in the other order, a camera that follows during the
        // ordinary update would pass as well.
        var camera = scene.CreateObject("Camera");
        var follow = camera.AddComponent<CameraFollow>();
        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(1f, 2f, 3f);
        ball.AddComponent<Drift>();
        follow.target = ball;
        follow.offset = offset;
    }

    /// <summary>Moves its object a little in every frame update.</summary>
    private sealed class Drift : Component
    {
        /// <summary>
        /// Moves along all three axes, so a camera that ignored one of them would be noticed.
        /// </summary>
        protected override void OnFrame() =>
            Transform.Position += new Vector3(0.5f, -0.25f, 0.125f) * Clock.FrameTime;
    }
}
