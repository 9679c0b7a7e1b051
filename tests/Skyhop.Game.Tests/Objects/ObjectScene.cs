using Skyhop.Engine;

namespace Skyhop.Game.Tests.Objects;

/// <summary>A one-scene game for level objects, with the game clock set where a test wants it.</summary>
internal static class ObjectScene
{
    /// <summary>
    /// Loads the scene in a first frame that reads the clock at <paramref name="clock"/> exactly; later
    /// frames take <paramref name="frameTime"/> each.
    /// </summary>
    public static HeadlessHost Start(
        Action<Scene> build, double clock = 0, float frameTime = HeadlessHost.DefaultFrameTime, RecordingLogSink? log = null)
    {
        var host = new HeadlessHost(new Runtime(log: log is null ? null : new Log(log)), frameTime: 0f);
        host.Runtime.Clock.Set(clock);
        host.Use(build);
        host.Step();
        host.FrameTime = frameTime;
        return host;
    }
}
