/*
 * Checks when the game asks for a review and what it does with the answer, by listening to the
 * steps that the review service reports. Scene indices count from zero, so level ten is index 9. A
 * granted request goes from "request" to "launch" and a rating card, a declined one ends at
 * "error"; neither may write to the log.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;
using Skyhop.Game.Tests.Sensor;

namespace Skyhop.Game.Tests.Review;

[Collection(LevelFlowCollection.Name)]
public sealed class ReviewPromptTests
{
    /// <summary>
    /// The stored day has to go into the constructor, before the game has a clock to ask. A first
    /// game is built just for its day number, which fits the second because both clocks start at
    /// the same fixed time.
    /// </summary>
    private static (SensorGame Game, List<string> Steps) LevelTen(int? askedDaysAgo)
    {
        var stored = new Dictionary<string, int>();
        var probe = new SensorGame(levels: 12);
        if (askedDaysAgo is int d)
            stored[GameSettings.ReviewLastDayPreference] = probe.Time.Day - d;
        var game = new SensorGame(levels: 12, stored: stored);
        var steps = new List<string>();
        game.Platform.Review.Step += steps.Add;
        return (game, steps);
    }

    [Fact]
    public void Loading_level_ten_asks_and_a_granted_request_launches_the_rating_card()
    {
        var (game, steps) = LevelTen(askedDaysAgo: null);
        game.Start(9);
        // The request goes out while the level loads; the launch needs further frames, as the
        // request is answered later.
        Assert.Equal(new[] { "request" }, steps);

        Assert.True(game.Host.StepUntil(() => steps.Count == 2, 10));
        Assert.Equal(new[] { "request", "launch" }, steps);
        var card = Assert.Single(game.Platform.Notices.Open);
        Assert.Equal(NoticeKind.RatingCard, card.Kind);
        Assert.True(game.Host.StepUntil(() => !card.IsOpen, 600));
        Assert.Empty(game.Game.LogLines.Lines);
    }

    [Fact]
    public void An_error_from_the_request_ends_the_prompt_silently()
    {
        // Three days is inside the thirty-day limit, so the service declines.
        var (game, steps) = LevelTen(askedDaysAgo: 3);
        game.Start(9);
        game.Step(30);

        Assert.Equal(new[] { "request", "error" }, steps);
        Assert.Empty(game.Platform.Notices.Open);
        Assert.Empty(game.Game.LogLines.Lines);
        // A count of zero means that the prompt's routine ended on the error and is not still
        // waiting for a result.
        Assert.Equal(0, game.Game.Runtime.Routines.Count);
    }

    [Fact]
    public void Every_load_of_level_ten_asks_again_and_no_other_level_asks()
    {
        var (game, steps) = LevelTen(askedDaysAgo: 3);
        game.Start(8);
        game.Step(5);
        Assert.Empty(steps);

        // Loading the same scene twice must ask twice: the game keeps no memory of having asked,
        // and a declined request does not stop the next.
        game.Game.Runtime.Scenes.Load(9);
        game.Step(5);
        game.Game.Runtime.Scenes.Load(9);
        game.Step(5);
        Assert.Equal(new[] { "request", "error", "request", "error" }, steps);
    }

    [Fact]
    public void requestReviewFunction_starts_the_same_prompt_on_any_level()
    {
        var (game, steps) = LevelTen(askedDaysAgo: null);
        game.Start(0);
        game.Step();

        // Level one does not ask by itself, so both steps below come from this call.
        game.Game.Ball.requestReviewFunction();
        game.Step(5);

        Assert.Equal(new[] { "request", "launch" }, steps);
    }

    [Fact]
    public void Without_a_review_service_level_ten_plays_on_without_a_word()
    {
        // A LevelGame alone, without the DesktopPlatform that SensorGame installs on it. The
        // missing service must not surface as a logged error.
        var game = new LevelGame(12).Start(9);
        game.Step(10);
        Assert.Equal(0, game.Errors);
    }
}
