/*
 * Checks the lifetime of two kinds of state beyond a single scene: the globalState object, which
 * is kept across level loads, and the static restart flag, which lives as long as the process and
 * is not written to the preferences. Both tests play a level whose scene contains a globalState
 * object and cause a second load by tapping.
 */
using System.Numerics;

namespace Skyhop.Game.Tests.LevelPlay;

[Collection(LevelFlowCollection.Name)]
public sealed class GlobalStateTests
{
    [Fact]
    public void Its_object_outlives_every_later_load_and_each_load_adds_one_more()
    {
        var game = new LevelGame(5, layout: new LevelLayout { WithGlobalState = true }).Start();
        // Held on to before the next load, so the checks below concern this very object and not
        // the copy the new scene brings.
        var first = game.Host.Find("GlobalState")!;

        game.DismissMainScreen();
        game.Screen("LevelText").SetActive(true);
        game.TapField();
        game.Step(2);

        Assert.Equal(1, game.ActiveIndex);
        Assert.False(first.IsDestroyed);
        Assert.True(first.ActiveInHierarchy);
        // The level scene itself carries one too; the extra copy does nothing.
        Assert.Equal(2, game.Runtime.Scenes.Kept.Roots.Count(o => o.GetComponent<globalState>() is not null));
        Assert.Contains(first, game.Runtime.Scenes.Kept.Roots);
    }

    [Fact]
    public void The_restart_flag_is_never_stored()
    {
        var game = new LevelGame(5, layout: new LevelLayout { PlatformUnderBall = false, WithGlobalState = true }).Start();
        // Losing the level and tapping is what sets the restart flag. Quit then gives the game its
        // last chance to save, and the store must still be empty.
        game.BallBody.Position = new Vector3(0f, -1f, 0f);
        game.Step();
        game.TapField();
        game.Step(2);
        game.Runtime.Quit();

        Assert.True(globalState.RestartLevel);
        Assert.Empty(game.Store.Saved);

        // The next launch starts with the flag as the process starts it, and shows the main screen.
        globalState.RestartLevel = false;
        // Starts from what the first game saved, so a restart flag stored there could show up as a
        // missing main screen.
        var relaunch = new LevelGame(5, game.Store.Saved).Start();
        Assert.True(relaunch.Shown("MainScreen"));
    }
}
