/// <summary>
/// The game's fixed identity: its application identifier and the store links built from it, kept in one
/// place so that the share link, the store fallback and the desktop's identity agree.
/// </summary>
public static class GameSettings
{
    /// <summary>The identifier the store knows the game by (its package name on Android).</summary>
    public const string ApplicationId = "com.skyhop.game";

    /// <summary>The store's web page for an application, up to the identifier.</summary>
    public const string StoreWebPagePrefix = "https://play.skyhop.game/store/apps/details?id=";

    /// <summary>The link that sharing hands out: a fixed string, not built at run time.</summary>
    public const string StoreWebLink = StoreWebPagePrefix + ApplicationId;

    /// <summary>The class of the proximity sensor plugin that the ball controller asks for.</summary>
    public const string SensorPluginClass = "com.skyhop.sensor.ProximityPlugin";

    /// <summary>The class of the activity the game runs in.</summary>
    public const string ActivityClass = "com.skyhop.game.GameActivity";

    /// <summary>Stored setting: 1 makes the hold control a toggle (press to hold, press again to let go).</summary>
    public const string HoldTogglePreference = "hold_toggle";

    /// <summary>Stored setting: the day (counted from 1970-01-01, UTC) on which the rating card last showed.</summary>
    public const string ReviewLastDayPreference = "review_last_day";
}
