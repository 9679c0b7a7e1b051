using Skyhop.Engine;

/// <summary>
/// The desktop's stand-ins for the outside services the game calls, installed on one runtime: the Java
/// classes it reaches by name (the sensor plugin, the intent, the activity), the URL opener, the review
/// service and the notices they put on screen. The host draws the notices; a trace subscribes to the
/// services' events.
/// </summary>
public sealed class DesktopPlatform
{
    private DesktopPlatform(Runtime runtime, IClipboard clipboard, IUrlOpener urlOpener, TimeProvider? time)
    {
        if (runtime.ApplicationId.Length == 0)
            runtime.ApplicationId = GameSettings.ApplicationId;
        Notices = new ScreenNotices(runtime);
        AndroidIntent.Define(runtime.Java);
        ShareSheet = new ShareSheet(runtime, clipboard, Notices);
        Sensor = new ProximitySensorPlugin(runtime);
        Review = new LocalReviewService(runtime, Notices, time);
        UrlOpener = urlOpener;
        runtime.Services.Set(Notices);
        runtime.Services.Set(clipboard);
        runtime.Services.Set(urlOpener);
        runtime.Services.Set<IReviewService>(Review);
        // Once per cause, as the preferences report it: a full disk must not cover the game in notices.
        runtime.Preferences.SaveFailed += reason => Notices.Show(NoticeKind.Note, "", SaveFailedText(reason), SaveNoticeSeconds);
    }

    public const float SaveNoticeSeconds = 6f;

    /// <summary>What the player reads when progress could not be saved.</summary>
    public static string SaveFailedText(string reason) => "Progress could not be saved: " + reason;

    public ScreenNotices Notices { get; }

    public ShareSheet ShareSheet { get; }

    public ProximitySensorPlugin Sensor { get; }

    public LocalReviewService Review { get; }

    public IUrlOpener UrlOpener { get; }

    /// <summary>Installs the stand-ins on <paramref name="runtime"/>; once per runtime.</summary>
    public static DesktopPlatform Install(Runtime runtime, IClipboard clipboard, IUrlOpener urlOpener, TimeProvider? time = null) =>
        new(runtime, clipboard, urlOpener, time);
}
