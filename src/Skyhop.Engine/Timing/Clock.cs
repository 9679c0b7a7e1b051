namespace Skyhop.Engine;

/// <summary>The game clock: seconds since the game started, fixed for the whole of a frame.</summary>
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

    internal void Advance(float frameTime)
    {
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
