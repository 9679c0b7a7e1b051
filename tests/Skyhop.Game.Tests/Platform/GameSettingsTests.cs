/*
 * Checks the parts of the share link, that the URL policy allows it, and that the policy derives
 * the same address from the application's store link, so the two cannot drift apart.
 */
namespace Skyhop.Game.Tests.Platform;

public class GameSettingsTests
{
    [Fact]
    public void The_share_link_is_the_store_web_page_of_the_application()
    {
        var link = new Uri(GameSettings.StoreWebLink);
        Assert.Equal("https", link.Scheme);
        Assert.Equal("/store/apps/details", link.AbsolutePath);
        Assert.Equal("?id=" + GameSettings.ApplicationId, link.Query);
        Assert.True(UrlPolicy.IsAllowed(GameSettings.StoreWebLink));
        Assert.Equal(GameSettings.StoreWebLink, UrlPolicy.StoreWebPageFor("market://details?id=" + GameSettings.ApplicationId));
    }
}
