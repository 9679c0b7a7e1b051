/*
 * Checks that MoveObject sets a platform's x from the game clock: the midpoint of its two ends
 * plus half their distance times the sine of speed times clock. Platform builds one at PlacedAt,
 * and ObjectScene.Start sets the clock, so a case can look at any moment directly. Frame lengths,
 * the moment of entry and the placed x must make no difference, while y and z stay as placed.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Objects;

public sealed class MoveObjectTests
{
    private const float HalfPi = MathF.PI / 2f;

    // A platform placed far from both ends, to show that its own x counts for nothing.
    private static readonly Vector3 PlacedAt = new(50f, 1.5f, -3f);

    /// <summary>
    /// With ends -1 and 5, speed 2 and clock pi/4, x is 2 + 3 * sin(pi/2) = 5. Ends given in
    /// reverse make the half distance negative, so 2 and -2 give -2 at pi/2; equal ends hold the
    /// platform still.
    /// </summary>
    [Theory]
    // left, right, speed, clock, x
    [InlineData(-2f, 2f, 1f, 0f, 0f)]
    [InlineData(-2f, 2f, 1f, HalfPi, 2f)]
    [InlineData(-2f, 2f, 1f, 3f * HalfPi, -2f)]
    [InlineData(-2f, 2f, -1f, HalfPi, -2f)]
    [InlineData(-1f, 5f, 2f, HalfPi / 2f, 5f)]
    [InlineData(-2f, 2f, 0f, 37.25f, 0f)]
    [InlineData(3f, 3f, 1f, 1.2f, 3f)]
    [InlineData(2f, -2f, 1f, HalfPi, -2f)]
    public void The_platform_stands_where_the_sine_of_the_clock_puts_it(float left, float right, float speed, float clock, float x)
    {
        var host = ObjectScene.Start(scene => Platform(scene, left, right, speed), clock);

        var p = host.Find("Platform")!.Transform.Position;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(PlacedAt.Y, p.Y);
        Assert.Equal(PlacedAt.Z, p.Z);
    }

    /// <summary>
    /// The direction is the sign of speed * (right - left): one negative factor turns it round, and
    /// speed 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-2f, 2f, 1f, 1)]
    [InlineData(-2f, 2f, -1f, -1)]
    [InlineData(2f, -2f, 1f, -1)]
    [InlineData(-2f, 2f, 0f, 0)]
    public void From_the_midpoint_at_clock_zero_it_heads_for_the_right_end_first(float left, float right, float speed, int direction)
    {
        var host = ObjectScene.Start(scene => Platform(scene, left, right, speed), clock: 0);
        var platform = host.Find("Platform")!.Transform;
        Assert.Equal((left + right) / 2f, platform.Position.X, 5);
        float before = platform.Position.X;

        // Few enough frames to stay inside the first quarter of the sine, about 1.57 s at speed 1,
        // before the platform turns back.
        host.Step(6);

        Assert.Equal(direction, Math.Sign(platform.Position.X - before));
    }

    [Fact]
    public void The_phase_comes_from_the_game_clock_not_from_the_start_of_the_level()
    {
        // A level entered 100 s after the game started.
        var host = ObjectScene.Start(scene =>
        {
            Platform(scene, -2f, 2f, 1f);
            var twin = scene.CreateObject("Twin");
            twin.Transform.Position = new Vector3(-9f, 4f, 2f);
            // Left on the component's default ends and speed; the comparison holds only while
            // those match the -2, 2 and 1 given above.
            twin.AddComponent<MoveObject>();
        }, clock: 100);

        // sin(100) is about −0.506: nowhere near the midpoint where a level-relative clock would start.
        float expected = 2f * MathF.Sin(100f);
        // 2 * -0.506 is about -1.01, inside this range.
        Assert.InRange(host.Find("Platform")!.Transform.Position.X, -1.02f, -1.0f);
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame > 0)
            {
                host.Step();
                expected = 2f * MathF.Sin(host.Runtime.Clock.Time);
            }
            var platform = host.Find("Platform")!.Transform.Position;
            var twin = host.Find("Twin")!.Transform.Position;
            Assert.Equal(expected, platform.X, 4);
            // Same speed and ends: the two swing in step wherever they were placed.
            Assert.Equal(platform.X, twin.X);
            Assert.Equal(new Vector2(4f, 2f), new Vector2(twin.Y, twin.Z));
        }
    }

    [Fact]
    public void Uneven_frames_leave_it_where_the_clock_says()
    {
        var host = ObjectScene.Start(scene => Platform(scene, -2f, 2f, 1.3f));
        for (int i = 0; i < 40; i++)
        {
            // Mixes half-second frames with very short ones: a position summed up frame by frame
            // would stray from the sine, one computed from the clock does not.
            host.FrameTime = i % 3 == 0 ? 0.5f : 1f / 144f;
            host.Step();
        }

        Assert.Equal(2f * MathF.Sin(1.3f * host.Runtime.Clock.Time), host.Find("Platform")!.Transform.Position.X, 4);
    }

    private static GameObject Platform(Scene scene, float left, float right, float speed)
    {
        var platform = scene.CreateObject("Platform");
        platform.Transform.Position = PlacedAt;
        var move = platform.AddComponent<MoveObject>();
        move.left_position = left;
        move.right_position = right;
        move.speed = speed;
        return platform;
    }
}
