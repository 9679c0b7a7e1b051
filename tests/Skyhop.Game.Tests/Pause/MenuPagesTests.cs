/*
 * Checks that the Levels, Settings and Confirm pages are missing until first shown and are then
 * kept. Level1 starts a host and returns it with the pause canvas and its menu, and Open takes the
 * menu to a named page the way each page is reached. The last test plays a level from a tile of a
 * page built during play.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Levels;

namespace Skyhop.Game.Tests.Pause;

/// <summary>The menus' big pages are built when first shown, once, and work as if built with the level.</summary>
public class MenuPagesTests
{
    /// <summary>
    /// The two frames run before the menu is looked up, so the tests start from a level that is
    /// loaded and running.
    /// </summary>
    private static (HeadlessHost Host, GameObject Canvas, PauseMenu Menu) Level1()
    {
        globalState.RestartLevel = false;
        var host = GameContent.Headless(LevelRunner.Content);
        host.Runtime.Scenes.Load(0);
        host.Step(2);
        var canvas = host.Find("PauseCanvas")!;
        return (host, canvas, canvas.GetComponent<PauseMenu>()!);
    }

    /// <summary>
    /// Levels and Settings are opened by a call on the menu. Confirm has no call here: it is
    /// reached by the reset button, so Settings must be shown and stepped first.
    /// </summary>
    private static void Open(HeadlessHost host, PauseMenu menu, string page)
    {
        if (page == "Levels")
        {
            menu.ShowLevels();
            host.Step();
            return;
        }
        menu.ShowSettings();
        host.Step();
        if (page == "Confirm")
        {
            host.Click(host.Find("ResetProgress")!.GetComponent<UiElement>()!);
            host.Step();
        }
    }

    [Theory]
    [InlineData("Levels")]
    [InlineData("Settings")]
    [InlineData("Confirm")]
    public void A_big_page_is_built_the_first_time_it_is_shown_and_kept_for_the_next(string name)
    {
        var (host, canvas, menu) = Level1();
        // Page objects carry the menu's page name plus a suffix, so Confirm is looked up as
        // ConfirmPage.
        string pageName = name + "Page";
        Assert.Null(canvas.FindInChildren(pageName));

        Open(host, menu, name);
        var page = canvas.FindInChildren(pageName);
        Assert.NotNull(page);
        Assert.True(page.ActiveInHierarchy);
        Assert.Equal(name, menu.PageName);

        // Resume closes the whole menu, so the second Open takes the full path again, for Confirm
        // by way of Settings.
        menu.Resume();
        host.Step(2);
        Assert.False(page.ActiveInHierarchy);
        Open(host, menu, name);
        Assert.Same(page, canvas.FindInChildren(pageName));
        Assert.True(page.ActiveInHierarchy);
        // FindInChildren returns one match, so a duplicate page would go unseen without this
        // count.
        Assert.Equal(1, canvas.Children.Count(c => c.Name == pageName));
    }

    [Fact]
    public void The_levels_screen_built_in_play_has_a_tile_for_every_level_that_plays_it()
    {
        var (host, _, menu) = Level1();
        Open(host, menu, "Levels");
        int levels = host.Runtime.Scenes.BuildList.Count;
        for (int i = 1; i <= levels; i++)
            Assert.NotNull(host.Find("Level" + i));

        // Counting starts after the first load, so a single load with index 0 means the tile
        // loaded level 1 again.
        int loads = 0;
        host.Runtime.Scenes.Loaded += _ => loads++;
        host.Click(host.Find("Level1")!.GetComponent<UiElement>()!);
        host.Step(2);
        Assert.Equal((1, 0), (loads, host.Runtime.Scenes.ActiveIndex));
        Assert.False(host.Runtime.IsPausedThisFrame);
    }
}
