/*
 * Replaces the sensor plugin with a scripted one to see how the game's per-frame poll treats
 * unusual answers. Start defines the plugin on the bridge, begins the level and runs a frame; a
 * test then sets Reply, gives the ball a speed and steps once. StandStill tells whether the ball
 * is held, and the velocity after the frame tells whether the poll touched it.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Sensor;

/// <summary>The poll against plugins that answer what a device's plugin might: odd readings, nothing, no instance.</summary>
[Collection(LevelFlowCollection.Name)]
public sealed class SensorRepliesTests
{
    /// <summary>
    /// The script sits in this object and not in the Java objects it makes, so a test can change
    /// Reply between frames and the next read sees it.
    /// </summary>
    private sealed class ScriptedPlugin
    {
        /// <summary>
        /// Starts as an uncovered reading, so the ball is free during the first frame.
        /// </summary>
        public float[]? Reply = { 5f };
        public bool NoInstance;
        public int Reads;

        /// <summary>
        /// Must run before the level starts. With NoInstance the class exists but getInstance
        /// answers null, which differs from leaving the class undefined.
        /// </summary>
        public void Define(JavaBridge java) =>
            java.Define(GameSettings.SensorPluginClass)
                .DefineStaticMethod("getInstance", (in JavaCall c) => NoInstance ? null : c.Class.MakeObject())
                .DefineMethod("setSamplingPeriod", static (in JavaCall _) => null)
                .DefineMethod("startSensorListening", static (in JavaCall _) => null)
                .DefineMethod("terminate", static (in JavaCall _) => null)
                .DefineMethod("getSensorValues", (in JavaCall c) =>
                {
                    Reads++;
                    return Reply;
                });
    }

    private static (LevelGame Game, ScriptedPlugin Plugin) Start(bool noInstance = false, bool noClass = false)
    {
        // High up with no platform, so a speed set by a test is not changed by a landing.
        var game = new LevelGame(3, layout: new LevelLayout { BallAt = new Vector3(0f, 50f, 0f), PlatformUnderBall = false });
        var plugin = new ScriptedPlugin { NoInstance = noInstance };
        if (!noClass)
            plugin.Define(game.Runtime.Java);
        game.Start();
        game.Step();
        return (game, plugin);
    }

    /// <summary>
    /// The comparison is plain float equality with zero: -0 equals it, NaN equals nothing, and even
    /// the smallest positive float does not. Only the first element counts, as { 0, 7 } is covered.
    /// </summary>
    public static TheoryData<float[], bool> Readings => new()
    {
        { new[] { 0f }, true },
        { new[] { -0f }, true },
        { new[] { float.NaN }, false },
        { new[] { 5f }, false },
        { new[] { float.Epsilon }, false },
        { new[] { -1f }, false },
        { new[] { 0f, 7f }, true },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Only_a_reading_of_exactly_zero_counts_as_covered(float[] reading, bool covered)
    {
        var (game, plugin) = Start();
        plugin.Reply = reading;
        // Before sets this speed ahead of the poll and After reads it behind the poll, so -1
        // turning into 0 within one step is the poll's doing.
        game.Before.SetVelocity = new Vector3(0f, -1f, 0f);
        game.Step();

        Assert.Equal(covered, game.Ball.StandStill);
        Assert.Equal(covered ? 0f : -1f, game.After.Velocity.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_of_none_skips_the_poll_and_leaves_the_hold_as_it_was(bool heldBefore)
    {
        var (game, plugin) = Start();
        // One normal poll brings the ball into the state that the empty replies must then
        // preserve.
        plugin.Reply = new[] { heldBefore ? 0f : 5f };
        game.Step();
        Assert.Equal(heldBefore, game.Ball.StandStill);

        foreach (var none in new[] { null, Array.Empty<float>() })
        {
            plugin.Reply = none;
            // Set anew each round. If a null or empty reply counted as covered, or the old hold
            // were applied again, this -1 would become 0.
            game.Before.SetVelocity = new Vector3(0f, -1f, 0f);
            game.Step();
            Assert.Equal(heldBefore, game.Ball.StandStill);
            // Skipped: nothing zeroes the ball this frame, held or not, and the rest of the frame runs.
            Assert.Equal(-1f, game.After.Velocity.Y);
        }
        Assert.Equal(0, game.Errors);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_plugin_instance_nothing_is_read_and_the_ball_is_never_held(bool noInstance, bool noClass)
    {
        var (game, plugin) = Start(noInstance, noClass);
        // A covered reading and a held control: if the plugin were read after all, the ball would
        // be held and Reads would rise.
        plugin.Reply = new[] { 0f };
        game.Host.Hold();
        game.Step(3);

        Assert.Equal(0, plugin.Reads);
        Assert.False(game.Ball.StandStill);
        Assert.Equal(0, game.Errors);
        // Quitting normally terminates the plugin; without an instance that must pass without an
        // error too.
        game.Runtime.Quit();
        Assert.Equal(0, game.Errors);
    }
}
