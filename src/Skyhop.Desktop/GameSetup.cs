using Skyhop.Desktop.Tracing;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>The game's own services and assets on the desktop.</summary>
public static class GameSetup
{
    /// <summary>The component that marks the ball, for the trace.</summary>
    public static Type? BallComponent => null;

    public static void Configure(Runtime runtime, string dataDir)
    {
        _ = runtime;
        _ = dataDir;
    }

    public static void Trace(Runtime runtime, TraceWriter trace)
    {
        _ = runtime;
        _ = trace;
    }
}
