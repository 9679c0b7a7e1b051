using Skyhop.Engine;

public enum NoticeKind
{
    /// <summary>A short line of text, such as "Link copied".</summary>
    Note,

    /// <summary>The store's small rating card.</summary>
    RatingCard,
}

/// <summary>Something the platform shows over the game for a while; the host draws it.</summary>
public sealed class ScreenNotice
{
    internal ScreenNotice(NoticeKind kind, string title, string text, float seconds)
    {
        Kind = kind;
        Title = title;
        Text = text;
        Seconds = seconds;
    }

    public NoticeKind Kind { get; }

    public string Title { get; }

    public string Text { get; }

    /// <summary>How long it stays, in seconds of game time.</summary>
    public float Seconds { get; }

    public float Elapsed { get; internal set; }

    public bool IsOpen => !Closed.IsDone;

    /// <summary>Done once the notice has closed.</summary>
    public AsyncOperation Closed { get; } = new();
}

/// <summary>
/// The notices the platform layers put on screen (the copied-link note, the rating card). Each closes by
/// itself once its time has passed; the host draws those that are open and may close one early.
/// </summary>
public sealed class ScreenNotices
{
    private readonly Runtime _runtime;
    private readonly List<ScreenNotice> _open = new();

    public ScreenNotices(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameEnded += Advance;
    }

    /// <summary>The open notices, oldest first.</summary>
    public IReadOnlyList<ScreenNotice> Open => _open;

    public event Action<ScreenNotice>? Shown;

    public event Action<ScreenNotice>? Hidden;

    public ScreenNotice Show(NoticeKind kind, string title, string text, float seconds)
    {
        var notice = new ScreenNotice(kind, title, text, seconds);
        _open.Add(notice);
        Shown?.Invoke(notice);
        return notice;
    }

    public void Close(ScreenNotice notice)
    {
        if (!_open.Remove(notice))
            return;
        notice.Closed.Complete();
        Hidden?.Invoke(notice);
    }

    private void Advance()
    {
        float dt = _runtime.Clock.UiFrameTime;
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var notice = _open[i];
            notice.Elapsed += dt;
            if (notice.Elapsed >= notice.Seconds)
                Close(notice);
        }
    }
}
