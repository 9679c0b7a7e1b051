using System.Numerics;

/// <summary>
/// One load of a level, as the play records tell it: the first tap starts the attempt, and a win or a
/// fall ends it. Times count from the level's load, as the level-complete screen's time and the par do.
/// </summary>
internal sealed class LevelAttempt
{
    public const string StartedEvent = "level_started";
    public const string WonEvent = "level_won";
    public const string LostEvent = "level_lost";

    private readonly int _level;
    private readonly float _loadedAt;
    private bool _started;
    private bool _ended;
    private bool _holding;
    private int _taps;
    private int _holds;
    private bool _bounced;
    private Vector3 _lastBounce;

    public LevelAttempt(int level, float loadedAt)
    {
        _level = level;
        _loadedAt = loadedAt;
    }

    /// <summary>Slams and holds so far: what the player had to do.</summary>
    public int Inputs => _taps + _holds;

    /// <summary>A tap that slammed the ball; the first one starts the attempt.</summary>
    public void Tap(IAnalytics? analytics)
    {
        _taps++;
        if (_started)
            return;
        _started = true;
        analytics?.LogRecord(StartedEvent, AnalyticsField.Of("level", _level));
    }

    /// <summary>Called every frame with the hold's state; a hold counts once, when it begins.</summary>
    public void Hold(bool holding)
    {
        if (holding && !_holding)
            _holds++;
        _holding = holding;
    }

    /// <summary>Where the ball touched something last: the place a fall set off from.</summary>
    public void Bounce(Vector3 at)
    {
        _bounced = true;
        _lastBounce = at;
    }

    public void Won(IAnalytics? analytics, float now)
    {
        if (_ended)
            return;
        _ended = true;
        analytics?.LogRecord(WonEvent,
            AnalyticsField.Of("level", _level),
            AnalyticsField.Of("seconds", now - _loadedAt),
            AnalyticsField.Of("inputs", Inputs),
            AnalyticsField.Of("taps", _taps),
            AnalyticsField.Of("holds", _holds));
    }

    /// <param name="at">The ball as it dropped below the course.</param>
    public void Lost(IAnalytics? analytics, float now, Vector3 at)
    {
        if (_ended)
            return;
        _ended = true;
        if (analytics is null)
            return;
        var from = _bounced ? _lastBounce : at;
        analytics.LogRecord(LostEvent,
            AnalyticsField.Of("level", _level),
            AnalyticsField.Of("seconds", now - _loadedAt),
            AnalyticsField.Of("x", at.X),
            AnalyticsField.Of("y", at.Y),
            AnalyticsField.Of("from_x", from.X),
            AnalyticsField.Of("from_y", from.Y),
            AnalyticsField.Of("inputs", Inputs));
    }
}
