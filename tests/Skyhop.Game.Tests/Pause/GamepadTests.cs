/*
 * Plays level 1 and works the pause menu through pad buttons alone. Each test loads a fresh host
 * with Level1, queues input with Press or Down, then steps frames so that the game reads it.
 * Results are read from tagged objects, the PauseMenu component and the ball's position.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Levels;

namespace Skyhop.Game.Tests.Pause;

/// <summary>A stand-in gamepad (the headless host's controls) plays the game's own level 1 and works the pause card.</summary>
public class GamepadTests
{
    private static HeadlessHost Level1()
    {
        // This flag is static and outlives a host, so it is cleared before the scene loads, or a
        // value left by another test would carry over.
        globalState.RestartLevel = false;
        var host = GameContent.Headless(LevelRunner.Content);
        host.Runtime.Scenes.Load(0);
        host.Step();
        return host;
    }

    /// <summary>
    /// A missing object and a hidden one both count as not shown.
    /// </summary>
    private static bool Shown(HeadlessHost host, string tag) => host.FindByTag(tag) is { ActiveInHierarchy: true };

    [Fact]
    public void The_A_button_launches_level_1_wins_it_and_goes_on_to_level_2()
    {
        var host = Level1();
        host.Step(58);
        host.Press(PadButton.A);
        host.Step();
        Assert.False(Shown(host, "MainScreen"));
        // The win comes at no fixed frame, so the test waits up to 400 frames for the win text
        // before it presses A again.
        Assert.True(host.StepUntil(() => Shown(host, "LevelText"), 400), "level 1 was not won");
        host.Press(PadButton.A);
        host.Step(2);
        // Scene indices count from zero, so 1 is level 2.
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Start_pauses_the_d_pad_moves_the_focus_and_A_presses_the_focused_button()
    {
        var host = Level1();
        host.Press(PadButton.Start);
        host.Step(2);
        Assert.True(host.Runtime.IsPausedThisFrame);
        var menu = host.Find("PauseCanvas")!.GetComponent<PauseMenu>()!;
        Assert.Equal("Pause", menu.PageName);

        // Down twice from no focus: Resume, then Restart level, then Levels.
        foreach (var b in new[] { PadButton.Down, PadButton.Down, PadButton.Down })
        {
            // One press per frame, so that each moves the focus one step: three presses go from no
            // focus to Resume, Restart level and Levels.
            host.Press(b);
            host.Step();
        }
        host.Press(PadButton.A);
        host.Step();
        Assert.Equal("Levels", menu.PageName);
        // B steps back one page at a time: Levels to Pause, then Pause to closed.
        host.Press(PadButton.B);
        host.Step();
        Assert.Equal("Pause", menu.PageName);
        host.Press(PadButton.B);
        host.Step(2);
        Assert.False(menu.IsOpen);
        Assert.False(host.Runtime.IsPausedThisFrame);
    }

    [Fact]
    public void The_left_trigger_holds_the_ball_still()
    {
        var host = Level1();
        host.Step(58);
        host.Press(PadButton.A);
        host.Step(20);
        var ball = host.Find("Ball")!;
        // Down keeps the trigger held until the matching Up, over all the frames between.
        host.Controls.Down(InputControl.Of(PadButton.LeftTrigger));
        host.Step(3);
        var at = ball.Transform.Position;
        host.Step(30);
        // Held: each frame's zeroing leaves only one physics step of gravity, a hundredth of a unit at most.
        Assert.True(System.Numerics.Vector3.Distance(at, ball.Transform.Position) < 0.05f);
        host.Controls.Up(InputControl.Of(PadButton.LeftTrigger));
        // Movement after the release shows that the trigger, not a ball at rest, kept the position
        // steady above.
        host.Step(40);
        Assert.True(System.Numerics.Vector3.Distance(at, ball.Transform.Position) > 0.2f);
    }
}
