using Skyhop.Engine;

/// <summary>
/// What the desktop does in place of Android's share sheet. The simulated activity's <c>startActivity</c>
/// of a text chooser copies the shared text to the clipboard, says so on screen, and covers the game for
/// a few frames so that it loses focus and gets it back, as it does when a real sheet opens and closes.
/// </summary>
public sealed class ShareSheet
{
    public const string CopiedNote = "Link copied to the clipboard";
    public const float NoteSeconds = 2.5f;

    private readonly Runtime _runtime;
    private readonly IClipboard _clipboard;
    private readonly ScreenNotices _notices;
    private int _coverLeft;

    internal ShareSheet(Runtime runtime, IClipboard clipboard, ScreenNotices notices)
    {
        _runtime = runtime;
        _clipboard = clipboard;
        _notices = notices;
        runtime.FrameEnded += Advance;
        var activity = runtime.Java.Define(GameSettings.ActivityClass)
            .DefineConstructor()
            .DefineMethod("startActivity", (in JavaCall c) =>
            {
                c.Expect(1);
                StartActivity(c, AndroidIntent.Of(c, 0));
                return null;
            });
        runtime.Java.CurrentActivity = activity.New();
    }

    /// <summary>Frames the game stays without focus after a share; at least one, so the loss is heard.</summary>
    public int CoverFrames { get; set; } = 12;

    /// <summary>Raised for each share with its subject, text and chooser title.</summary>
    public event Action<string, string, string>? Shared;

    private void StartActivity(in JavaCall call, AndroidIntent intent)
    {
        var send = intent.Action == AndroidIntent.ACTION_CHOOSER ? intent.Target : intent;
        if (send is null || send.Action != AndroidIntent.ACTION_SEND || send.Type != "text/plain")
            throw call.Fail($"no activity handles the intent (action {intent.Action ?? "none"})");
        string subject = send.StringExtra(AndroidIntent.EXTRA_SUBJECT) ?? "";
        string text = send.StringExtra(AndroidIntent.EXTRA_TEXT) ?? "";
        string title = intent.StringExtra(AndroidIntent.EXTRA_TITLE) ?? "";

        Shared?.Invoke(subject, text, title);
        _clipboard.SetText(text);
        _notices.Show(NoticeKind.Note, title, CopiedNote, NoteSeconds);
        _runtime.FocusCovered = true;
        // The frame of the share itself does not count: the loss is heard at the next frame's input step.
        _coverLeft = Math.Max(1, CoverFrames) + 1;
    }

    private void Advance()
    {
        if (_coverLeft > 0 && --_coverLeft == 0)
            _runtime.FocusCovered = false;
    }
}
