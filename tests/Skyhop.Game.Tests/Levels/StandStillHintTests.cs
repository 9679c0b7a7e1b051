using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Levels;

/// <summary>
/// A hold lets the ball go with no sideways speed; over a still ledge it then bounces in place for ever.
/// The hint to restart comes up four seconds after the ball stopped travelling, on whichever level.
/// </summary>
[Collection(LevelFlowCollection.Name)]
public sealed class StandStillHintTests
{
    private const int Release = 200;
    private const string StandStill = "60 fire\n150 hold\n200 release\n";

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void A_ball_left_bouncing_in_place_brings_up_the_restart_hint_after_four_seconds(int level)
    {
        var run = new LevelRunner(level, StandStill, stored: new() { ["finished_guide"] = 1 });
        var hint = () => run.Host.Find("StuckHint") is { ActiveInHierarchy: true };

        run.RunTo(Release + 3 * 60 + 30);
        Assert.False(hint(), "the hint came up before the ball had stood still for four seconds");
        Assert.True(run.RunUntil(hint, Release + 5 * 60), "no hint a second after it was due");

        // Still there: bouncing in place, not fallen, not won.
        var ball = run.Ball;
        Assert.InRange(MathF.Abs(ball.Velocity.X), 0f, 0.05f);
        Assert.True(ball.Position.Y > 0f);
        Assert.False(run.Shown("GameOver") || run.Shown("LevelText"));
        Assert.True(run.Shown("RestartLevel"));
        Assert.Equal(level - 1, run.ActiveIndex);
    }
}
