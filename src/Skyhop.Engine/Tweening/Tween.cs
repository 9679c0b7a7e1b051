namespace Skyhop.Engine;

/// <summary>
/// A value that moves over a duration, once or in loops, advanced by the runtime after every frame's
/// after-frame steps. Made through a tweener; the setters return the tween so they can be chained.
/// </summary>
/// <remarks>
/// Time is kept as the loop being played and the time into it, so an endless tween keeps its precision
/// however long it runs. A tween applies its value as soon as it is created, moved or re-timed.
/// </remarks>
public abstract class Tween
{
    /// <summary>The loop count of a tween that never ends.</summary>
    public const int Endless = -1;

    /// <summary>The easing of a tween that was given none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private long _loop;
    private double _loopTime;

    protected Tween(float duration)
    {
        Duration = ValidDuration(duration);
    }

    /// <summary>Seconds one loop takes.</summary>
    public float Duration { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Loops to play; <see cref="Endless"/> for no end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopKind LoopKind { get; private set; } = LoopKind.Restart;

    /// <summary>Seconds played, counting every loop.</summary>
    public float Elapsed => (float)(_loop * (double)Duration + _loopTime);

    /// <summary>True once the last loop has played to its end; the tween then holds its final value.</summary>
    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Still to be advanced: not complete, not killed, and what it moves is still there.</summary>
    public bool IsRunning => !IsComplete && !IsKilled && IsTargetAlive;

    /// <summary>False once what the tween moves has gone (with its scene, say); the runtime then drops it.</summary>
    protected virtual bool IsTargetAlive => true;

    /// <summary>True for a tween that moves something of the playing field: it stands while the game is paused.</summary>
    public virtual bool MovesPlayingField => false;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        ApplyNow();
        return this;
    }

    /// <summary>
    /// Sets the number of loops (<see cref="Endless"/>, or any negative number, for no end; 0 counts as 1)
    /// and how they follow one another. The time played so far is kept.
    /// </summary>
    public Tween SetLoops(int loops, LoopKind kind = LoopKind.Restart)
    {
        Loops = loops < 0 ? Endless : Math.Max(loops, 1);
        LoopKind = kind;
        MoveTo(Elapsed);
        return this;
    }

    /// <summary>Moves the tween to <paramref name="seconds"/>, counting all its loops; it plays on from there.</summary>
    public Tween SetElapsed(float seconds)
    {
        MoveTo(seconds);
        return this;
    }

    /// <summary>Stops the tween where it is; it is dropped at the next advance.</summary>
    public void Kill() => IsKilled = true;

    /// <summary>Writes the value for <paramref name="progress"/>: the eased position in the current loop's direction, 0 to 1.</summary>
    protected abstract void Apply(float progress);

    internal void Advance(float seconds)
    {
        if (IsComplete || IsKilled)
            return;
        if (Duration <= 0f)
        {
            // Nothing to play through: the end value at once.
            IsComplete = Loops != Endless;
            ApplyNow();
            return;
        }
        if (seconds > 0f)
        {
            _loopTime += seconds;
            if (_loopTime >= Duration)
            {
                long whole = (long)(_loopTime / Duration);
                _loop += whole;
                _loopTime -= whole * (double)Duration;
                if (_loopTime < 0d)
                    _loopTime = 0d;
                if (Loops != Endless && _loop >= Loops)
                {
                    _loop = Loops - 1;
                    _loopTime = Duration;
                    IsComplete = true;
                }
            }
        }
        ApplyNow();
    }

    /// <summary>
    /// Makes a spare tween (one whose target went) new again: the duration given, the default easing,
    /// one loop, nothing played.
    /// </summary>
    private protected void Renew(float duration)
    {
        Duration = ValidDuration(duration);
        Ease = DefaultEase;
        Loops = 1;
        LoopKind = LoopKind.Restart;
        _loop = 0;
        _loopTime = 0d;
        IsComplete = false;
        IsKilled = false;
    }

    /// <summary>True once what the tween moves has gone: no one can move it any more, so it may be made again.</summary>
    internal bool IsSpare => !IsTargetAlive;

    /// <summary>Lets go of what the tween moved, as it becomes a spare.</summary>
    internal virtual void Retire() { }

    private static float ValidDuration(float duration) => duration > 0f && float.IsFinite(duration) ? duration : 0f;

    /// <summary>Creation is a move to the start, so the value is right before the first advance.</summary>
    protected void Begin() => ApplyNow();

    private void MoveTo(float seconds)
    {
        double s = seconds > 0f ? seconds : 0d;
        IsComplete = false;
        if (Duration <= 0f)
        {
            _loop = 0;
            _loopTime = 0d;
        }
        else if (Loops != Endless && s >= Loops * (double)Duration)
        {
            _loop = Loops - 1;
            _loopTime = Duration;
            IsComplete = true;
        }
        else
        {
            _loop = (long)(s / Duration);
            _loopTime = s - _loop * (double)Duration;
            if (_loopTime >= Duration)
            {
                _loop++;
                _loopTime = 0d;
            }
        }
        ApplyNow();
    }

    private void ApplyNow()
    {
        if (IsKilled || !IsTargetAlive)
            return;
        float t = Duration <= 0f ? 1f : (float)Math.Clamp(_loopTime / Duration, 0d, 1d);
        if (LoopKind == LoopKind.BackAndForth && (_loop & 1) == 1)
            t = 1f - t;
        Apply(Ease.Evaluate(t));
    }
}
