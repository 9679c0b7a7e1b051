/*
 * Starts a tilted ball in a one-object scene, runs one second of play at several frame rates, and
 * compares its rotation with a turn worked out by hand.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Objects;

public sealed class RotateBallTests
{
    [Theory]
    // RotateSpeed, frame time, frames (one second in all), degrees turned
    [InlineData(5f, 1f / 60f, 60, 250f)]
    [InlineData(5f, 1f / 30f, 30, 250f)]
    [InlineData(5f, 1f / 144f, 144, 250f)]
    [InlineData(5f, 0.25f, 4, 250f)]
    [InlineData(-5f, 1f / 60f, 60, -250f)]
    [InlineData(0f, 1f / 60f, 60, 0f)]
    [InlineData(1.2f, 0.1f, 10, 60f)]
    public void The_ball_turns_RotateSpeed_times_50_degrees_a_second_about_its_own_z_axis(
        float rotateSpeed, float frameTime, int frames, float degrees)
    {
        // Tilted first, so that a turn about the world's z axis would show.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        // The host's first frame lasts zero seconds, so the ball exists but must still have its
        // exact starting tilt when the next assertion reads it.
        var host = ObjectScene.Start(scene =>
        {
            var ball = scene.CreateObject("Ball");
            ball.Transform.Rotation = tilt;
            ball.AddComponent<RotateBall>().RotateSpeed = rotateSpeed;
        }, frameTime: frameTime);
        Assert.Equal(tilt, host.Find("Ball")!.Transform.Rotation);

        host.Step(frames);

        // With the tilt on the left, the turn is about the ball's own z axis; the other order
        // would turn it about the world's. A RotateSpeed of 1.2 gives 1.2 * 50 = 60 degrees.
        var expected = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var actual = host.Find("Ball")!.Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }
}
