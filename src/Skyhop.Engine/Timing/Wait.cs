namespace Skyhop.Engine;

/// <summary>What a routine yields to pause: a number of seconds, a condition, or an operation.</summary>
public abstract class Wait
{
    // Waits are compared against a clock summed from frame times; this keeps 0.1 s from ending a frame late.
    private protected const double Tolerance = 1e-6;

    internal abstract void Begin(Runtime runtime);

    internal abstract bool IsOver(Runtime runtime);

    /// <summary>Set for a routine of the UI: its seconds count on the UI's clock, which runs while paused.</summary>
    internal bool OnUiClock { get; set; }

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    public static Wait For(AsyncOperation operation) => new OperationWait(operation);

    /// <summary>Resumes at the next frame.</summary>
    public static Wait NextFrame() => new FramesWait(1);

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override void Begin(Runtime runtime) { }

        internal override bool IsOver(Runtime runtime) => condition();
    }

    private sealed class OperationWait(AsyncOperation operation) : Wait
    {
        internal override void Begin(Runtime runtime) { }

        internal override bool IsOver(Runtime runtime) => operation.IsDone;
    }

    private sealed class FramesWait(int frames) : Wait
    {
        private long _resumeFrame;

        internal override void Begin(Runtime runtime) => _resumeFrame = runtime.Clock.Frame + frames;

        internal override bool IsOver(Runtime runtime) => runtime.Clock.Frame >= _resumeFrame;
    }
}

/// <summary>
/// A wait of some seconds that a routine may yield again and again, each yield counting from then: a
/// routine that waits in a loop keeps one instead of making one a step.
/// </summary>
public sealed class SecondsWait(float seconds) : Wait
{
    private double _end;

    /// <summary>Seconds the wait lasts, read when it is yielded.</summary>
    public float Duration { get; set; } = seconds;

    internal override void Begin(Runtime runtime) => _end = Now(runtime) + Duration;

    internal override bool IsOver(Runtime runtime) => Now(runtime) + Tolerance >= _end;

    private double Now(Runtime runtime) => OnUiClock ? runtime.Clock.UiTimeExact : runtime.Clock.TimeExact;
}
