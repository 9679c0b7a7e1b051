/*
 * Shows the rating card over a level that has not started, clicks its fourth star and checks the
 * link opened and the card closed.
 */
using Skyhop.Game.Tests.Ui;

namespace Skyhop.Game.Tests.Pause;

public class RatingStarsTests
{
    [Fact]
    public void A_star_of_the_rating_card_opens_the_store_page_and_closes_the_card_without_a_slam()
    {
        using var game = new UiGame().Play(1);
        var notices = game.Runtime.Services.Get<ScreenNotices>();
        var card = notices.Show(NoticeKind.RatingCard, LocalReviewService.CardTitle, LocalReviewService.CardText, LocalReviewService.CardSeconds);
        game.Host.Step();

        game.Click("Star4");
        var urls = (RecordingUrlOpener)game.Runtime.Services.Get<IUrlOpener>();
        Assert.Equal(["market://details?id=" + GameSettings.ApplicationId], urls.Opened);
        Assert.False(card.IsOpen);
        // The main screen goes away when the ball is launched, so its presence shows that the
        // click did not also slam.
        Assert.True(game.Shown("MainScreen"));
    }
}
