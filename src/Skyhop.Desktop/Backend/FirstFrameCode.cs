using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Compiles the code the window's first frame runs that the headless warm-ups do not reach: the runtime
/// library's generic code made for the game's and the graphics library's value types (texture tables,
/// the play records' fields and queue, the analytics check's task, rotations of vectors), which no
/// precompiled image can hold. The window's thread would otherwise wait for the JIT on each as the
/// renderer is made and in the first frame's update, some 3 to 5 ms in all on the start's path. Each
/// piece makes the same calls on throwaway objects: nothing is drawn or written. It runs on the builder's
/// thread once the first frame's warm-up is done, not beside it: compiling on a third thread meanwhile
/// slowed the build and the warm-up down.
/// </summary>
internal static class FirstFrameCode
{
    /// <summary>Compiles it on the calling thread; whatever goes wrong there only costs the time it saved.</summary>
    public static void CompileHere()
    {
        try
        {
            Compile(Path.Combine(Path.GetTempPath(), "skyhop-first-frame-code"));
        }
        catch (Exception)
        {
            // Nothing of the game depends on it.
        }
    }

    /// <param name="unusedFolder">The throwaway analytics' data folder: a folder nothing is written to, and which need not exist.</param>
    public static void Compile(string unusedFolder)
    {
        // The play records the first frame sends, with the game's own field counts. A service whose
        // collection was never switched on holds its events and has no writer: nothing reaches a file.
        using (var analytics = new FileAnalytics(unusedFolder, allowed: true))
        {
            analytics.LogRecord(PlayEvents.GameStarted,
                AnalyticsField.Of("version", SessionRecords.Version),
                AnalyticsField.Of("width", 1f),
                AnalyticsField.Of("height", 1f),
                AnalyticsField.Of("seconds", 0f));
            analytics.LogRecord(PlayEvents.GameStarted, AnalyticsField.Of("level", 1));
            analytics.LogEvent(PlayEvents.GameStarted, "level", 1);
        }
        // The analytics' start-up check and its follow-up on the pool, as a level's first frame starts them.
        Task.Run(static () => AnalyticsStatus.Available)
            .ContinueWith(static check => _ = check.Result, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            .Wait();

        // The texture cache's tables.
        var byPath = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        byPath["a"] = default;
        _ = byPath.ContainsKey("a") && byPath.TryGetValue("a", out _);
        byPath.Clear();
        var owned = new List<Texture2D> { default };
        foreach (var _ in owned)
        {
        }
        owned.Clear();

        // The camera's facing and the scene's rotations.
        _ = Vector3.Transform(Vector3.UnitZ, Quaternion.Identity);
        _ = Vector4.Transform(Vector4.UnitW, Quaternion.Identity);
        _ = new List<InputControl> { default }[0];
    }
}
