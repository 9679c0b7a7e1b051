namespace Skyhop.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public int? Level { get; init; }

    /// <summary>The level as it was written, for a message that refuses it.</summary>
    public string? LevelText { get; init; }
    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public bool NoAudio { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? Trace { get; init; }
    public bool TraceBall { get; init; }

    /// <summary>"off", "2x" or "4x" for this run; null keeps the stored setting (or the default).</summary>
    public Skyhop.Desktop.Backend.AntiAliasing? AntiAliasing { get; init; }
}
