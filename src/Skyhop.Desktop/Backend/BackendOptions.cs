namespace Skyhop.Desktop.Backend;

/// <summary>How the window and the sound device are opened.</summary>
public sealed class BackendOptions
{
    public string Title { get; init; } = "Skyhop";

    /// <summary>The window's first size; when unset, the last size used (or 1280×720 the first time).</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    public bool Audio { get; init; } = true;

    /// <summary>The content folder that pictures are read from.</summary>
    public string ContentRoot { get; init; } = "content";

    /// <summary>Where the last window size is kept between runs; null keeps nothing.</summary>
    public string? WindowSettingsPath { get; init; }

    /// <summary>The anti-aliasing asked for at launch; null takes the stored display setting, or the game's default.</summary>
    public AntiAliasing? AntiAliasing { get; init; }

    /// <summary>Where the player's display settings are kept; null reads none.</summary>
    public string? DisplaySettingsPath { get; init; }

    /// <summary>Waits for the display's refresh between frames; benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;
}
