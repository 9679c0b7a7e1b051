using Skyhop.Engine;

/// <summary>
/// The desktop's review service. A request is answered on a later frame: declined when the rating card
/// showed less than <see cref="QuietDays"/> days ago (the day is stored in a setting of its own),
/// granted otherwise. A launch shows the rating card on screen; the launch is done when the card closes.
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    /// <summary>The error code of a request the service declines because it asked recently.</summary>
    public const int AskedRecently = 1;

    public const int QuietDays = 30;
    public const float CardSeconds = 4f;
    public const string CardTitle = "Enjoying Skyhop?";
    public const string CardText = "Rate it in the store and tell us what you think.";

    private readonly Runtime _runtime;
    private readonly ScreenNotices _notices;
    private readonly TimeProvider _time;
    private readonly List<(AsyncOperation<ReviewInfo> Operation, int FramesLeft)> _pending = new();

    public LocalReviewService(Runtime runtime, ScreenNotices notices, TimeProvider? time = null)
    {
        _runtime = runtime;
        _notices = notices;
        _time = time ?? TimeProvider.System;
        runtime.FrameEnded += Advance;
    }

    /// <summary>Frame ends before a request is answered; at least one, so the answer comes on a later frame.</summary>
    public int AnswerFrames { get; set; } = 2;

    public event Action<string>? Step;

    public IReviewManager CreateManager() => new Manager(this);

    private int Today => (int)(_time.GetUtcNow().UtcDateTime.Date - DateTime.UnixEpoch).TotalDays;

    private bool AskedWithinQuietDays()
    {
        var prefs = _runtime.Preferences;
        if (!prefs.HasKey(GameSettings.ReviewLastDayPreference))
            return false;
        int since = Today - prefs.GetInt(GameSettings.ReviewLastDayPreference, 0);
        // A stored day in the future (the clock was set back) does not silence the card for good.
        return since >= 0 && since < QuietDays;
    }

    private AsyncOperation<ReviewInfo> Request()
    {
        Step?.Invoke("request");
        var operation = new AsyncOperation<ReviewInfo>();
        _pending.Add((operation, Math.Max(1, AnswerFrames)));
        return operation;
    }

    private AsyncOperation Launch(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Step?.Invoke("launch");
        _runtime.Preferences.SetInt(GameSettings.ReviewLastDayPreference, Today);
        return _notices.Show(NoticeKind.RatingCard, CardTitle, CardText, CardSeconds).Closed;
    }

    private void Advance()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (operation, left) = _pending[i];
            if (--left > 0)
            {
                _pending[i] = (operation, left);
                continue;
            }
            _pending.RemoveAt(i--);
            if (AskedWithinQuietDays())
            {
                Step?.Invoke("error");
                operation.Fail(AskedRecently);
            }
            else
            {
                operation.Complete(new ReviewInfo());
            }
        }
    }

    private sealed class Manager(LocalReviewService service) : IReviewManager
    {
        public AsyncOperation<ReviewInfo> RequestReviewFlow() => service.Request();

        public AsyncOperation LaunchReviewFlow(ReviewInfo info) => service.Launch(info);
    }
}
