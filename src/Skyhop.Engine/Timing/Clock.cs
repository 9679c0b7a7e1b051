namespace Skyhop.Engine;

/// <summary>
/// The game clock: seconds since the game started, fixed for the whole of a frame. While the game is
/// paused it stands still; the UI's clock beside it always runs, so menus animate over a paused field.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds since the game started, taken at the start of the frame.</summary>
    public float Time { get; private set; }

    /// <summary>The seconds that the last frame took.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    /// <summary>The same clock without rounding to single precision, for waits.</summary>
    internal double TimeExact { get; private set; }

    /// <summary>Counts a new frame; runs before the frame's scene load, so a load belongs to its frame.</summary>
    internal void BeginFrame() => Frame++;

    /// <summary>Seconds the UI's clock has run, paused or not.</summary>
    public float UiTime { get; private set; }

    /// <summary>The seconds of the last frame on the UI's clock.</summary>
    public float UiFrameTime { get; private set; }

    internal double UiTimeExact { get; private set; }

    internal void Advance(float frameTime, bool paused = false)
    {
        UiFrameTime = frameTime;
        UiTimeExact += frameTime;
        UiTime = (float)UiTimeExact;
        if (paused)
            frameTime = 0f;
        FrameTime = frameTime;
        TimeExact += frameTime;
        Time = (float)TimeExact;
    }

    /// <summary>Sets the clock to a given time (tests start levels at a chosen moment).</summary>
    public void Set(double time)
    {
        TimeExact = time;
        Time = (float)time;
    }
}
