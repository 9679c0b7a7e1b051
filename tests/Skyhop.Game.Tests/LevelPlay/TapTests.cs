namespace Skyhop.Game.Tests.LevelPlay;

[Collection(LevelFlowCollection.Name)]
public sealed class TapTests
{
    public enum Where
    {
        FieldFromKey,
        FieldPoint,
        MenuButton,
    }

    [Theory]
    [InlineData(Where.FieldFromKey, true)]
    [InlineData(Where.FieldPoint, true)]
    [InlineData(Where.MenuButton, false)]
    public void The_first_tap_on_the_field_swaps_the_main_screen_for_the_restart_screen_and_slams(Where where, bool onField)
    {
        var game = new LevelGame().Start();
        game.Step(2);
        Assert.True(game.Shown("MainScreen"));
        Assert.False(game.Shown("RestartLevel"));

        Tap(game, where);
        game.Step();

        Assert.Equal(!onField, game.Shown("MainScreen"));
        Assert.Equal(onField, game.Shown("RestartLevel"));
        Assert.False(game.Shown("LevelText"));
        Assert.Equal(onField ? -4f : 0f, game.After.Velocity.Y - game.Before.Velocity.Y, 4);
        Assert.Equal(onField, game.Ball.IsJumping);
        // The button itself still gets its click: only the ball ignores the tap.
        Assert.Equal(where == Where.MenuButton ? 1 : 0, game.ButtonClicks);
    }

    [Fact]
    public void A_tap_while_slammed_does_nothing_until_the_slam_ends()
    {
        var game = new LevelGame().Start();
        game.Step();
        game.TapField();
        game.Step();
        Assert.True(game.Ball.IsJumping);

        game.TapField();
        game.Step();
        Assert.Equal(0f, game.After.Velocity.Y - game.Before.Velocity.Y, 4);

        // A vertical speed of exactly 0 re-launches the ball, which ends the slam, so the next tap slams again.
        game.Before.SetVelocity = new(0f, 0f, 0f);
        game.Step();
        Assert.False(game.Ball.IsJumping);
        game.TapField();
        game.Step();
        Assert.True(game.Ball.IsJumping);
        Assert.Equal(-4f, game.After.Velocity.Y - game.Before.Velocity.Y, 4);
    }

    [Fact]
    public void A_tap_while_the_ball_is_held_neither_slams_nor_dismisses_the_main_screen()
    {
        var game = new LevelGame().Start();
        game.Ball.StandStill = true;
        game.Before.SetVelocity = new(0f, 0f, 0f);
        game.TapField();
        game.Step();

        Assert.True(game.Shown("MainScreen"));
        Assert.False(game.Shown("RestartLevel"));
        Assert.False(game.Ball.IsJumping);
        Assert.Equal(game.Before.Velocity, game.After.Velocity);
    }

    [Fact]
    public void Later_taps_on_the_field_slam_without_touching_the_screens_again()
    {
        var game = new LevelGame().Start();
        game.TapField();
        game.Step();
        game.Before.SetVelocity = new(0f, 0f, 0f);
        game.Step();

        // Someone hid the restart screen meanwhile: the next slam shows it again, the main screen stays hidden.
        game.Screen("RestartLevel").SetActive(false);
        game.TapField();
        game.Step();

        Assert.False(game.Shown("MainScreen"));
        Assert.True(game.Shown("RestartLevel"));
        Assert.True(game.Ball.IsJumping);
    }

    // A player who finished the last level lands on it at every launch; the first tap shows the
    // level-complete screen at once, and the same press goes on to the advance. On any other level a
    // finished game is played as it comes: a tap there must not skip the level unplayed.
    [Theory]
    [InlineData(4, 6, true, "levels_completed", 6)]
    [InlineData(2, 6, false, null, 0)]
    [InlineData(4, 0, false, null, 0)]
    public void The_first_tap_with_levels_completed_shows_the_level_complete_screen_and_advances(
        int index, int levelsCompleted, bool levelTextShown, string? expectedEvent, int expectedValue)
    {
        var stored = new Dictionary<string, int> { ["level"] = index, ["levels_completed"] = levelsCompleted };
        var game = new LevelGame(5, stored).Start(index);
        Assert.Equal(index, game.ActiveIndex);
        Assert.Equal(-1, game.PendingIndex);

        game.TapField();
        game.Step();

        Assert.Equal(levelTextShown, game.Shown("LevelText"));
        Assert.False(game.Shown("MainScreen"));
        if (expectedEvent is null)
            Assert.Empty(game.Analytics.Events);
        else
            Assert.Equal([(expectedEvent, expectedEvent, expectedValue)], game.Analytics.Events);
    }

    private static void Tap(LevelGame game, Where where)
    {
        switch (where)
        {
            case Where.FieldFromKey:
                game.TapField();
                break;
            case Where.FieldPoint:
                game.TapField(withPointer: true);
                break;
            case Where.MenuButton:
                game.TapButton();
                break;
        }
    }
}
