/*
 * Opens the levels screen from the pause menu twice in a real level, checking that the page is
 * missing at first, then built, then reused. It ends by clicking the page's first tile, which must
 * load level 1 and end the pause.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Levels;

namespace Skyhop.Game.Tests.Pause;

public class LevelsScreenTests
{
    [Fact]
    public void The_levels_screen_is_built_the_first_time_it_is_shown_and_kept_for_the_next()
    {
        globalState.RestartLevel = false;
        var host = GameContent.Headless(LevelRunner.Content);
        host.Runtime.Scenes.Load(0);
        host.Step(2);
        var canvas = host.Find("PauseCanvas")!;
        var menu = canvas.GetComponent<PauseMenu>()!;
        Assert.Null(canvas.FindInChildren("LevelsPage"));

        menu.ShowLevels();
        host.Step();
        var page = canvas.FindInChildren("LevelsPage");
        Assert.NotNull(page);
        Assert.True(page.ActiveInHierarchy);
        int levels = host.Runtime.Scenes.BuildList.Count;
        // Tiles are named from 1 while scenes count from 0, so Level1 stands for scene 0.
        for (int i = 1; i <= levels; i++)
            Assert.NotNull(page.FindInChildren("Level" + i));
        Assert.Equal("Levels", menu.PageName);

        host.Press(Key.Escape);
        host.Step(2);
        Assert.False(page.ActiveInHierarchy);
        menu.ShowLevels();
        host.Step();
        // The same object must come back, and the count of children below rules out a second page
        // beside it.
        Assert.Same(page, canvas.FindInChildren("LevelsPage"));
        Assert.True(page.ActiveInHierarchy);
        Assert.Equal(1, canvas.Children.Count(c => c.Name == "LevelsPage"));

        // Its first tile plays level 1 again.
        int loads = 0;
        // Level 1 is already active, so its index alone would not show a reload; the counter does.
        host.Runtime.Scenes.Loaded += _ => loads++;
        host.Click(page.FindInChildren("Level1")!.GetComponent<UiElement>()!);
        host.Step(2);
        Assert.Equal((1, 0), (loads, host.Runtime.Scenes.ActiveIndex));
        Assert.False(host.Runtime.IsPausedThisFrame);
    }
}
