using Skyhop.Engine;

namespace Skyhop.Game.Tests.Platform;

/// <summary>A clock for the review service that tests set by hand.</summary>
internal sealed class FixedTime : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2030, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public int Day => (int)(Now.UtcDateTime.Date - DateTime.UnixEpoch).TotalDays;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A headless runtime with the desktop's stand-ins installed over recording fakes, and a scene built by
/// the test.
/// </summary>
internal sealed class PlatformGame
{
    public PlatformGame(IReadOnlyDictionary<string, int>? stored = null)
    {
        Store = new MemoryPreferenceStore(stored);
        Runtime = new Runtime(new Preferences(Store), new Log(LogLines));
        Host = new HeadlessHost(Runtime);
        Platform = DesktopPlatform.Install(Runtime, Clipboard, Urls, Time);
    }

    public MemoryPreferenceStore Store { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public DesktopPlatform Platform { get; }

    public RecordingClipboard Clipboard { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public FixedTime Time { get; } = new();

    public RecordingLogSink LogLines { get; } = new();

    public JavaBridge Java => Runtime.Java;

    /// <summary>Builds the scene and runs its first frame.</summary>
    public PlatformGame Start(Action<Scene> build)
    {
        Host.Use(build);
        Host.Step();
        return this;
    }

    public IEnumerable<string> Errors => LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);
}
