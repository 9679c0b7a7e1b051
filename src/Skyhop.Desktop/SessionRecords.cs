using Skyhop.Desktop.Cli;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// The play records of the program itself: when the game started and quit, with the version and the
/// window's size, so statistics can tell players and builds apart.
/// </summary>
internal static class SessionRecords
{
    public static void Started(Runtime runtime) => Write(runtime, PlayEvents.GameStarted);

    public static void Quit(Runtime runtime) => Write(runtime, PlayEvents.GameQuit);

    /// <summary>The version without the program's name: "0.1.0".</summary>
    public static string Version => CommandLine.Version["skyhop ".Length..];

    private static void Write(Runtime runtime, string name)
    {
        if (runtime.Services.TryGet<IAnalytics>() is not { } analytics)
            return;
        var size = runtime.ScreenSize;
        analytics.LogRecord(name,
            AnalyticsField.Of("version", Version),
            AnalyticsField.Of("width", size.X),
            AnalyticsField.Of("height", size.Y),
            AnalyticsField.Of("seconds", runtime.Clock.Time));
    }
}
