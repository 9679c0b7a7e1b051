/*
 * Follows a review from request to closed card on a clock that stands still unless a test moves
 * it. A manager hands out a request that finishes some frames later; its result is what
 * LaunchReviewFlow needs, and the launch finishes when the rating card closes. The day of the last
 * card lives in the preferences and decides whether the next request is granted.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Platform;

public class ReviewServiceTests
{
    /// <summary>
    /// The limit lies between 29 days (declined) and 30 (granted). With -5 the stored day is five
    /// days ahead of the clock, as after setting it back, and that must not block the request.
    /// </summary>
    public static TheoryData<int?, bool> LastAsked => new()
    {
        // days since the rating card last showed (none: never), whether the request is granted
        { null, true },
        { 0, false },
        { 29, false },
        { 30, true },
        { 400, true },
        { -5, true },
    };

    [Theory]
    [MemberData(nameof(LastAsked))]
    public void A_request_is_answered_on_a_later_frame_and_declined_within_thirty_days_of_the_last_card(int? daysAgo, bool granted)
    {
        // The stored day must be known before the game exists, because the preferences go into its
        // constructor. This separate clock supplies the day number, and its time is copied to the
        // game's clock below.
        var time = new FixedTime();
        var stored = new Dictionary<string, int>();
        if (daysAgo is int d)
            stored[GameSettings.ReviewLastDayPreference] = time.Day - d;
        var game = new PlatformGame(stored);
        game.Time.Now = time.Now;
        game.Start(_ => { });
        var steps = new List<string>();
        // Subscribed before the request is made, so that its first step is not missed.
        game.Platform.Review.Step += steps.Add;

        var request = game.Platform.Review.CreateManager().RequestReviewFlow();
        game.Host.Step();
        // One frame is not enough and two are: a caller has to wait for the request and cannot
        // read the result at once.
        Assert.False(request.IsDone);
        game.Host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(!granted, request.Failed);
        Assert.Equal(granted ? 0 : LocalReviewService.AskedRecently, request.Error);
        Assert.Equal(granted, request.Result is not null);
        Assert.Equal(granted ? new[] { "request" } : new[] { "request", "error" }, steps);
    }

    [Fact]
    public void A_launch_shows_the_rating_card_remembers_the_day_and_is_done_when_the_card_closes()
    {
        var game = new PlatformGame().Start(_ => { });
        var manager = game.Platform.Review.CreateManager();
        var request = manager.RequestReviewFlow();
        game.Host.StepUntil(() => request.IsDone, 10);

        var launch = manager.LaunchReviewFlow(request.Result!);

        var card = Assert.Single(game.Platform.Notices.Open);
        Assert.Equal(NoticeKind.RatingCard, card.Kind);
        // The day is written when the card opens, not when it closes, so closing early still
        // counts as having been asked.
        Assert.Equal(game.Time.Day, game.Runtime.Preferences.GetInt(GameSettings.ReviewLastDayPreference, -1));
        Assert.False(launch.IsDone);
        // Nobody closes the card here; it has to go away by itself within 600 frames.
        Assert.True(game.Host.StepUntil(() => launch.IsDone, 600));
        Assert.Empty(game.Platform.Notices.Open);

        // The next request, the same day, is declined.
        var again = manager.RequestReviewFlow();
        game.Host.StepUntil(() => again.IsDone, 10);
        Assert.True(again.Failed);
    }

    [Fact]
    public void The_player_may_close_the_card_early()
    {
        var game = new PlatformGame().Start(_ => { });
        var manager = game.Platform.Review.CreateManager();
        var request = manager.RequestReviewFlow();
        game.Host.StepUntil(() => request.IsDone, 10);
        var launch = manager.LaunchReviewFlow(request.Result!);

        game.Platform.Notices.Close(game.Platform.Notices.Open[0]);

        // No frame is stepped after Close: the launch completes within that call.
        Assert.True(launch.IsDone);
        Assert.Empty(game.Platform.Notices.Open);
    }
}
