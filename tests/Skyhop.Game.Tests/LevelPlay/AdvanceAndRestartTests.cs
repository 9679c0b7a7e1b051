/*
 * Plays level scenes through LevelGame to check what a tap does after a win or a loss. A test
 * shows the level-complete screen directly or drops the ball to lose, taps, and then steps: the
 * first step sends the analytics event and leaves a pending scene index, the second loads that
 * scene. The RestartLevel flag lives through the load and decides whether the new scene opens on
 * its main screen.
 */
using System.Numerics;

namespace Skyhop.Game.Tests.LevelPlay;

/// <summary>
/// The tests change the static globalState. xUnit runs tests of one collection one after another,
/// so those sharing it do not disturb each other.
/// </summary>
[Collection(LevelFlowCollection.Name)]
public sealed class AdvanceAndRestartTests
{
    /// <summary>
    /// Level-5 sits at index 5 behind the interlude, so going from index 3 to the next index would
    /// load the wrong scene.
    /// </summary>
    private static readonly string[] LevelsWithAnInterlude =
        ["Scenes/Level-1", "Scenes/Level-2", "Scenes/Level-3", "Scenes/Level-4", "Scenes/Interlude", "Scenes/Level-5"];

    public static TheoryData<string[], int, string, int, int> Advances => new()
    {
        // build list, from index, event sent with its value, index loaded
        { LevelGame.LevelPaths(5), 3, "next_level", 5, 4 },
        { LevelGame.LevelPaths(5), 0, "next_level", 2, 1 },
        // the next level is found by its path, not by the next index
        { LevelsWithAnInterlude, 3, "next_level", 5, 5 },
    };

    /// <summary>
    /// The flag is set to true first, so finding it false shows that the advance itself cleared it.
    /// From index 3, which is level 4, the event carries level number 5, while the stored value is
    /// the scene's index.
    /// </summary>
    [Theory]
    [MemberData(nameof(Advances))]
    public void A_tap_on_the_level_complete_screen_goes_to_the_next_level_scene(
        string[] buildList, int from, string expectedEvent, int expectedValue, int expectedIndex)
    {
        var game = new LevelGame(buildList, new Dictionary<string, int> { ["level"] = from }).Start(from);
        game.DismissMainScreen();
        game.Screen("LevelText").SetActive(true);
        globalState.RestartLevel = true;

        game.TapField();
        game.Step();

        Assert.Equal([(expectedEvent, expectedEvent, expectedValue)], game.Analytics.Events);
        Assert.Equal(expectedIndex, game.Store.Saved["level"]);
        Assert.Equal(expectedIndex, game.PendingIndex);
        Assert.False(globalState.RestartLevel);

        game.Step();
        Assert.Equal(expectedIndex, game.ActiveIndex);
        // The advance cleared the restart flag, so the new level opens on its main screen.
        Assert.True(game.Shown("MainScreen"));
        Assert.False(game.Shown("LevelText"));
    }

    /// <summary>
    /// Index 4 is level 5, so 6 is recorded although no such level exists. The stored level stays
    /// put, and a pending index of -1 means that no load was asked for.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 6)]
    [InlineData(1, 0, 2)]
    public void On_the_last_level_every_tap_records_the_level_that_would_follow_and_loads_nothing(int levels, int last, int next)
    {
        var game = new LevelGame(levels, new Dictionary<string, int> { ["level"] = last }).Start(last);
        game.DismissMainScreen();
        game.Screen("LevelText").SetActive(true);

        for (int tap = 0; tap < 3; tap++)
        {
            game.TapField();
            game.Step(2);
        }

        Assert.Equal(3, game.Analytics.Events.Count);
        Assert.All(game.Analytics.Events, e => Assert.Equal(("levels_completed", "levels_completed", next), e));
        Assert.Equal(next, game.Store.Saved["levels_completed"]);
        Assert.Equal(last, game.Store.Saved["level"]);
        Assert.Equal(-1, game.PendingIndex);
        Assert.Equal(last, game.ActiveIndex);
        Assert.True(game.Shown("LevelText"));
    }

    /// <summary>
    /// With no platform below, a ball placed at y = -1 loses the level on the next step. The event
    /// carries index + 1, and a different ball object proves that the scene was rebuilt, not just
    /// its screens hidden.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 1)]
    public void A_tap_after_a_loss_reloads_the_level_without_its_main_screen(int index, int levelNumber)
    {
        var game = new LevelGame(5, new Dictionary<string, int> { ["level"] = index }, new LevelLayout { PlatformUnderBall = false }).Start(index);
        var firstBall = game.Ball;
        game.BallBody.Position = new Vector3(0f, -1f, 0f);
        game.Step();
        Assert.True(game.Shown("GameOver"));

        game.TapField();
        game.Step();

        Assert.Equal([("restart_level", "restart_level", levelNumber)], game.Analytics.Events);
        Assert.True(globalState.RestartLevel);
        Assert.Equal(index, game.PendingIndex);

        game.Step();
        Assert.NotSame(firstBall, game.Ball);
        Assert.Equal(index, game.ActiveIndex);
        Assert.False(game.Shown("MainScreen"));
        Assert.False(game.Shown("GameOver"));
        // Only the restart is reported; nothing about it is stored.
        Assert.Single(game.Analytics.Events);
        Assert.Equal(new Dictionary<string, int> { ["level"] = index }, game.Store.Saved);
    }

    /// <summary>
    /// Nothing but an advance clears the flag here, so the second reload skips the main screen like
    /// the first. The level-complete screen is then switched on by hand, and the tap moves on to
    /// index 1.
    /// </summary>
    [Fact]
    public void Every_reload_after_a_restart_skips_the_main_screen_until_an_advance()
    {
        var game = new LevelGame(5, layout: new LevelLayout { PlatformUnderBall = false }).Start();
        for (int loss = 0; loss < 2; loss++)
        {
            game.BallBody.Position = new Vector3(0f, -1f, 0f);
            game.Step();
            game.TapField();
            game.Step(2);
            Assert.False(game.Shown("MainScreen"));
            // With the main screen skipped, the first tap only slams.
            Assert.False(game.Shown("RestartLevel"));
        }

        game.Screen("LevelText").SetActive(true);
        game.TapField();
        game.Step(2);

        Assert.Equal(1, game.ActiveIndex);
        Assert.True(game.Shown("MainScreen"));
        Assert.Equal(["restart_level", "restart_level", "next_level"], game.Analytics.Events.Select(e => e.Name));
    }
}
