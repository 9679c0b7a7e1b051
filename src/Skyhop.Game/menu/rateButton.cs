using Skyhop.Engine;

/// <summary>Opens the game's page in the store, where the player can rate it.</summary>
public class rateButton : Component
{
    private const string RateUrlPrefix = "market://details?id=";

    public void OnClickRateUs()
    {
        // The identifier the running app reports, not the one written into the share link.
        string u = RateUrlPrefix + Runtime.ApplicationId;
        Runtime.Services.Get<IUrlOpener>().Open(u);
    }
}
