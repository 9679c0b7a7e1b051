/*
 * Plays games in which chosen level scenes throw while loading, and checks which level ends up
 * active, what the notice says and that the stored level number is left alone. The Game helper
 * prepares the preferences, the notices and the set of broken scenes; the tests then start at
 * build index 0 and step until the chain of loads has settled.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.LevelPlay;

/// <summary>A level scene that cannot load never costs the player their progress, and they are told which one.</summary>
[Collection(LevelFlowCollection.Name)]
public class BrokenLevelTests
{
    /// <summary>
    /// Stored levels are zero-based build indexes while broken levels are the one-based numbers in
    /// the scene paths, so stored 3 means Level-4. The notices are registered and BrokenLevels
    /// installed before a test calls Start, so the first load is already covered.
    /// </summary>
    private static (LevelGame Game, ScreenNotices Notices) Game(int storedLevel, params int[] brokenLevels)
    {
        var game = new LevelGame(5, new Dictionary<string, int> { ["level"] = storedLevel });
        var notices = new ScreenNotices(game.Runtime);
        game.Runtime.Services.Set(notices);
        BrokenLevels.Install(game.Runtime);
        foreach (int n in brokenLevels)
            game.Broken.Add("Scenes/Level-" + n);
        return (game, notices);
    }

    // stored build index, broken level numbers, the build index played, the level the notice names
    [Theory]
    [InlineData(3, new[] { 4 }, 2, 4)]
    [InlineData(4, new[] { 4, 5 }, 2, 4)]
    [InlineData(2, new[] { 2, 3 }, 0, 2)]
    public void A_stored_level_that_fails_to_load_offers_the_last_level_before_it_and_keeps_the_progress(
        int stored, int[] broken, int played, int named)
    {
        // Second row traced: stored index 4 is Level-5, which fails, then Level-4 fails too, so
        // index 2 (Level-3) plays and a notice names level 4.
        var (game, notices) = Game(stored, broken);
        game.Start();
        game.Step(6);

        Assert.Equal(played, game.ActiveIndex);
        Assert.Equal(-1, game.PendingIndex);
        Assert.Contains(notices.Open, n => n.Text.StartsWith($"Level {named} could not be loaded: Scenes/Level-{named}.json: $.objects[0]", StringComparison.Ordinal));
        Assert.Equal(stored, game.Runtime.Preferences.GetInt("level", 0));
        // Passes when nothing was saved under the key or when the saved value is still the stored
        // one.
        Assert.False(game.Store.Saved.ContainsKey("level") && game.Store.Saved["level"] != stored);
        Assert.Contains(game.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.Contains($"Scenes/Level-{named}.json"));
    }

    [Fact]
    public void The_next_level_click_onto_a_broken_scene_shows_the_notice_keeps_the_win_screen_and_the_progress()
    {
        var (game, notices) = Game(4, 4, 5);
        game.Start();
        game.Step(6);
        Assert.Equal(2, game.ActiveIndex);
        // Startup has already raised a notice for level 4, so it must be closed or the last check
        // would pass without the click. The copy lets Close change the open notices during the
        // loop.
        foreach (var n in notices.Open.ToArray())
            notices.Close(n);
        game.DismissMainScreen();
        game.Step(30);

        game.Screen("LevelText").SetActive(true);
        game.TapField();
        game.Step(3);

        Assert.Equal(2, game.ActiveIndex);
        Assert.True(game.Shown("LevelText"));
        Assert.Contains(notices.Open, n => n.Text.StartsWith("Level 4 could not be loaded", StringComparison.Ordinal));
        Assert.Equal(4, game.Runtime.Preferences.GetInt("level", 0));
    }

    [Fact]
    public void When_no_scene_loads_nothing_is_left_running_or_waiting()
    {
        // Level-1 is the scene Start loads and Level-4 is the one stored index 3 points to, so
        // both ways into the game fail.
        var (game, _) = Game(3, 1, 4);
        game.Start();
        game.Step(6);

        Assert.Null(game.Runtime.Scenes.Active);
        Assert.Equal(-1, game.PendingIndex);
    }

    [Fact]
    public void A_broken_first_scene_hands_over_to_the_stored_level()
    {
        // Only the start scene fails here; stored index 3 is Level-4, which loads.
        var (game, _) = Game(3, 1);
        game.Start();
        game.Step(6);

        Assert.Equal(3, game.ActiveIndex);
    }
}
