/*
 * Pins down two promises of the physics clock: frame times are turned into whole fixed steps with
 * a cap for each frame, and equal runs give equal results. The first test feeds raw frame times to
 * RunFrame and counts steps. The second plays one busy scene twice on separate hosts and compares
 * the recorded values.
 */
using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Engine.Tests.Physics.PhysicsFixture;

namespace Skyhop.Engine.Tests.Physics;

public class StepTests
{
    /// <summary>
    /// Time left over carries into the next frame: five frames of 1/120 make 2.5 steps, so 2 run. A
    /// frame of 0.1 is worth 6 steps but runs 4, and twice that gives 8. Zero, negative and NaN
    /// times add nothing and leave the following frame intact.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f }, 3)]
    [InlineData(new[] { 1f / 120f, 1f / 120f, 1f / 120f, 1f / 120f, 1f / 120f }, 2)]
    [InlineData(new[] { 1f / 30f, 1f / 30f }, 4)]
    [InlineData(new[] { 1f }, 4)] // capped; the rest of the second is dropped
    [InlineData(new[] { 1f, 1f / 60f }, 5)]
    [InlineData(new[] { 0.1f, 0.1f }, 8)]
    [InlineData(new[] { 0f, -1f, float.NaN, 1f / 60f }, 1)]
    public void Frames_run_whole_fixed_steps_up_to_the_cap(float[] frameTimes, int steps)
    {
        var host = Run(scene => Ball(scene, Vector3.Zero, new Vector3(1f, 0f, 0f), gravity: false));
        host.Step(); // loads the scene and runs its first step
        float x0 = host.Body("Ball").Position.X;
        long count0 = host.Runtime.Physics.StepCount;

        foreach (float t in frameTimes)
            host.Runtime.RunFrame(t);

        Assert.Equal(steps, host.Runtime.Physics.StepCount - count0);
        // The ball moves one unit a second without gravity, so its distance confirms the step
        // count.
        Assert.Equal(steps * Dt, host.Body("Ball").Position.X - x0, 1e-5f);
    }

    [Fact]
    public void The_same_frames_give_the_same_motion_bit_for_bit()
    {
        static (List<int> bits, int contacts) Play()
        {
            var host = Run(scene =>
            {
                Ball(scene, new Vector3(0.3f, 3f, 0.1f), new Vector3(0.7f, 0f, 0f)).With<Probe>(p => p.Bounce = true);
                var swing = Box(scene, "Swing", new Vector3(0f, -0.5f, 0f), new Vector3(3f, 0.5f, 3f), BodyKind.Kinematic);
                swing.With<Slide>(s => { s.speed = 1.3f; s.amplitude = 2f; });
                for (int i = 0; i < 5; i++)
                    Box(scene, "Step" + i, new Vector3(4f + 3f * i, -1f - i, 0f), new Vector3(2.5f, 0.5f, 3f));
            });
            var bits = new List<int>();
            for (int frame = 0; frame < 400; frame++)
            {
                host.Step();
                var p = host.Find("Ball")!.Transform.Position;
                var v = host.Body("Ball").Velocity;
                // Bits are compared because float equality would take 0 and -0 for the same.
                bits.Add(BitConverter.SingleToInt32Bits(p.X));
                bits.Add(BitConverter.SingleToInt32Bits(p.Y));
                bits.Add(BitConverter.SingleToInt32Bits(p.Z));
                bits.Add(BitConverter.SingleToInt32Bits(v.X));
                bits.Add(BitConverter.SingleToInt32Bits(v.Y));
            }
            return (bits, host.Find("Ball")!.GetComponent<Probe>()!.Contacts.Count);
        }

        var first = Play();
        var second = Play();
        Assert.True(first.contacts >= 3, $"only {first.contacts} contacts: the scene does too little to compare");
        Assert.Equal(first.contacts, second.contacts);
        Assert.Equal(first.bits, second.bits);
    }
}
