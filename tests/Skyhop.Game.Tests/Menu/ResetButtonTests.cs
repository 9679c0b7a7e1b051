/*
 * Checks the restart button inside a level: LevelLayout.Extra adds it to the scene, a tap
 * dismisses the main screen, and a click restarts. The restart takes two steps: after the first,
 * the static globalState.RestartLevel is set; after the second, a new scene with the same index is
 * up, without its main screen.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Menu;

/// <summary>
/// Tests of one collection do not run in parallel, which matters because globalState is static.
/// </summary>
[Collection(LevelFlowCollection.Name)]
public sealed class ResetButtonTests
{
    [Fact]
    public void The_restart_button_reloads_the_level_without_its_main_screen_and_sends_nothing()
    {
        var layout = new LevelLayout
        {
            Extra = scene =>
            {
                var canvas = scene.FindByName("Canvas")!;
                var menu = scene.CreateObject("Menu", "", canvas);
                menu.AddComponent<resetButton>();
                MenuScene.Button(scene, canvas, "RestartButton", menu, nameof(resetButton), nameof(resetButton.ResetLevel), new Vector2(1100, 600));
            },
        };
        var game = new LevelGame(5, layout: layout).Start(3);
        game.TapField();
        game.Step();
        Assert.False(game.Shown("MainScreen"));
        // The level index stays 3 throughout, so only the scene object can prove a reload.
        var before = game.Host.Scene;

        game.Host.Click(game.Host.Find("RestartButton")!.GetComponent<Image>()!);
        game.Step();
        Assert.True(globalState.RestartLevel);
        game.Step();

        Assert.NotSame(before, game.Host.Scene);
        Assert.Equal(3, game.ActiveIndex);
        Assert.False(game.Shown("MainScreen"));
        Assert.Empty(game.Analytics.Events);
    }
}
