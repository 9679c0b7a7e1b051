using Skyhop.Desktop.Tracing;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>The game's own services on the desktop, and what the trace hears of them.</summary>
public static class GameSetup
{
    /// <summary>The component that marks the ball, for the trace.</summary>
    public static Type BallComponent => typeof(jump);

    /// <summary>
    /// Installs analytics and the platform stand-ins; <paramref name="clipboard"/> is the window's. A headless run records URLs and the clipboard
    /// instead of reaching outside, and reads a fixed day so that runs repeat.
    /// </summary>
    public static DesktopPlatform Configure(Runtime runtime, string dataDir, bool headless, IClipboard clipboard)
    {
        var analytics = FileAnalytics.ForPlayer(dataDir, runtime.Preferences);
        runtime.Services.Set<IAnalytics>(analytics);
        // The statistics read what this player's analytics wrote; the settings switch it on and off.
        runtime.Services.Set(analytics);
        runtime.Services.Set<ILevelNotes>(new PlayStatisticsNotes(runtime));
        HeapSettling.Install(runtime);
        if (headless)
            return GameContent.InstallRecordingPlatform(runtime);
        return DesktopPlatform.Install(runtime, clipboard, DesktopUrlOpener.ForThisMachine());
    }

    public static void Trace(Runtime runtime, DesktopPlatform platform, TraceWriter trace)
    {
        if (runtime.Services.TryGet<IAnalytics>() is { } analytics)
            runtime.Services.Set<IAnalytics>(new TracedAnalytics(analytics, trace));
        platform.UrlOpener.Opening += trace.Url;
        platform.ShareSheet.Shared += (subject, text, title) => trace.Write("share", w =>
        {
            w.WriteString("subject", subject);
            w.WriteString("text", text);
            w.WriteString("title", title);
        });
        platform.Review.Step += step => trace.Write("review", w => w.WriteString("step", step));
        runtime.PausedChanged += paused => trace.Write("paused", w => w.WriteBoolean("value", paused));
        platform.Notices.Shown += notice => trace.Write("notice", w =>
        {
            w.WriteString("title", notice.Title);
            w.WriteString("text", notice.Text);
        });
    }

    /// <summary>Hands every event on and writes it to the trace.</summary>
    private sealed class TracedAnalytics(IAnalytics inner, TraceWriter trace) : IAnalytics
    {
        public Task<AnalyticsStatus> CheckDependenciesAsync() => inner.CheckDependenciesAsync();

        public void SetCollectionEnabled(bool enabled) => inner.SetCollectionEnabled(enabled);

        public void LogEvent(string name, string parameter, int value)
        {
            trace.Analytics(name, parameter, value);
            inner.LogEvent(name, parameter, value);
        }

        public void LogRecord(string name, params ReadOnlySpan<AnalyticsField> fields)
        {
            trace.Record(name, fields);
            inner.LogRecord(name, fields);
        }
    }
}
