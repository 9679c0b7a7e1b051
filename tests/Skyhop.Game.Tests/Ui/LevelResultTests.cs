/*
 * Checks the screen shown after a win: the time, the par, the stars and the line about the next
 * level. StarsFor is tested on its own with plain numbers. The other tests play a level in UiGame
 * until LevelText shows, or bring that object up another way, and read the LevelResult component
 * on it. Time counts from the load of the level, so a longer frame makes for a slower win.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Ui;

[Collection(LevelFlowCollection.Name)]
public sealed class LevelResultTests
{
    [Theory]
    [InlineData(1.0f, 2.0f, 3)]
    [InlineData(2.0f, 2.0f, 3)]
    [InlineData(2.9f, 2.0f, 2)]
    [InlineData(3.0f, 2.0f, 2)]
    [InlineData(3.1f, 2.0f, 1)]
    [InlineData(60f, 2.0f, 1)]
    [InlineData(1.0f, 0f, 0)]
    public void Stars_count_how_close_the_time_came_to_par(float time, float par, int stars)
    {
        // The factor 1.5 sets the second limit. With a par of 2.0, up to 2.0 s earns three stars,
        // up to 2.0 × 1.5 = 3.0 s two, and anything slower one. A par of 0 means there is none,
        // and gives no stars.
        Assert.Equal(stars, LevelResult.StarsFor(time, par, 1.5f));
    }

    [Fact]
    public void A_win_shows_the_time_since_the_load_against_the_levels_par_and_fills_the_stars_earned()
    {
        using var game = new UiGame().Play(3);
        // No input is given; the ball wins this level by itself while the host steps.
        Assert.True(game.Host.StepUntil(() => game.Shown("LevelText"), 240));
        var result = game.Tagged("LevelText").GetComponent<LevelResult>()!;

        Assert.Equal(1.0f, result.Par);
        Assert.InRange(result.Time, 0.1f, 1.0f);
        Assert.Equal(3, result.Stars);
        // Formatted with the invariant culture, so the expected text has a decimal point on any
        // machine.
        Assert.Equal(FormattableString.Invariant($"Your time {result.Time:0.0} s   ·   Par 1.0 s"), result.timeText!.text);
        Assert.All(result.stars!, s => Assert.Equal(result.filledStar, s.text));
        Assert.True(result.starsRow!.ActiveInHierarchy);
        Assert.Equal(result.nextLevelText, result.nextText!.text);
    }

    [Fact]
    public void A_slow_win_earns_fewer_stars_shown_as_outlines()
    {
        using var game = new UiGame().Play(3);
        var result = game.Tagged("LevelText").GetComponent<LevelResult>()!;
        // The clock runs on while the ball falls; a long frame makes this run slow against par.
        game.Host.FrameTime = 0.5f;
        Assert.True(game.Host.StepUntil(() => game.Shown("LevelText"), 240));

        // With this level's par of 1.0 s, a time over 1.5 s lies past the limit for two stars.
        Assert.True(result.Time > 1.5f, $"time {result.Time}");
        Assert.Equal(1, result.Stars);
        Assert.Equal([result.filledStar, result.emptyStar, result.emptyStar], result.stars!.Select(s => s.text));
        Assert.NotEqual(result.stars![0].color, result.stars[1].color);
    }

    [Fact]
    public void A_level_without_a_par_shows_only_the_time()
    {
        // The fall level states no par; its screen is shown here as a win would show it.
        using var game = new UiGame().Play(4);
        game.Tagged("LevelText").SetActive(true);
        // No step has run since the object was switched on, so activation itself must have filled
        // in the texts.
        var result = game.Tagged("LevelText").GetComponent<LevelResult>()!;

        Assert.Equal(0f, result.Par);
        Assert.StartsWith("Your time ", result.timeText!.text);
        Assert.DoesNotContain("Par", result.timeText.text);
        Assert.False(result.starsRow!.ActiveInHierarchy);
    }

    [Fact]
    public void The_last_level_says_that_no_level_follows_and_a_finished_game_shows_no_result()
    {
        // Three levels are given and the third is played, so none follows it.
        using (var game = new UiGame(null, UiGame.Bounce, UiGame.Guide, UiGame.Win).Play(3))
        {
            Assert.True(game.Host.StepUntil(() => game.Shown("LevelText"), 240));
            var result = game.Tagged("LevelText").GetComponent<LevelResult>()!;
            Assert.Equal(result.lastLevelText, result.nextText!.text);
            Assert.True(result.resultRow!.ActiveInHierarchy);
            Assert.False(result.finishedRow!.ActiveInHierarchy);
        }

        // A later launch on the finished last level shows the screen at the first tap, with no time to show.
        using (var game = new UiGame(new Dictionary<string, int> { ["levels_completed"] = 4, ["level"] = 2 }, UiGame.Bounce, UiGame.Guide, UiGame.Bounce).Play(3))
        {
            game.Host.Fire();
            game.Host.Step();
            Assert.True(game.Shown("LevelText"));
            var result = game.Tagged("LevelText").GetComponent<LevelResult>()!;
            // The two rows take turns: a fresh win shows the result row, a game already finished
            // the other one.
            Assert.False(result.resultRow!.ActiveInHierarchy);
            Assert.True(result.finishedRow!.ActiveInHierarchy);
            Assert.Equal(result.lastLevelText, result.nextText!.text);
        }
    }
}
