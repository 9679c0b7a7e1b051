/*
 * Checks the hint that suggests a restart when the ball bounces without getting anywhere. Both
 * tests start the bounce level with a press and watch the StuckHint object over several seconds of
 * frames: one lets the ball bounce and then pushes it, the other holds it.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Ui;

[Collection(LevelFlowCollection.Name)]
public sealed class StuckHintTests
{
    [Fact]
    public void ABallBouncingInPlaceBringsUpTheHintToRestartAndItGoesWhenTheBallMovesAgain()
    {
        using var game = new UiGame().Play(1);
        var hint = game.Named("StuckHint");
        game.Host.Fire();
        game.Host.Step(60);
        Assert.True(game.Shown("RestartLevel"));
        Assert.False(hint.ActiveInHierarchy);

        // The bounce level gives the ball no sideways speed: after a few seconds the hint shows.
        Assert.True(game.Host.StepUntil(() => hint.ActiveInHierarchy, 5 * 60));

        // Sideways speed alone must clear the hint, and within one frame.
        game.Ball.GetComponent<Body>()!.Velocity = new System.Numerics.Vector3(2f, 0f, 0f);
        game.Host.Step();
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void HoldingTheBallIsNotBeingStuck()
    {
        using var game = new UiGame().Play(1);
        var hint = game.Named("StuckHint");
        game.Host.Fire();
        game.Host.Step(30);
        game.Host.Hold();
        // Six seconds is longer than the five within which the other test demands the hint, so its
        // absence is due to the hold.
        game.Host.Step(6 * 60);
        Assert.False(hint.ActiveInHierarchy);
    }
}
