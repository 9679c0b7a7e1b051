namespace Skyhop.Engine;

/// <summary>
/// The folder that holds the player's preferences, the analytics file and the log. A folder named
/// on the command line wins over <see cref="EnvironmentVariable"/>, which wins over the usual
/// per-user place of the platform.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SKYHOP_DATA_DIR";

    internal enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>
    /// The data folder as a full path, created when missing. When it cannot be created the path is
    /// still returned and <paramref name="log"/> gets one error: the game then runs on defaults and
    /// every save reports its own failure, which beats refusing to start.
    /// </summary>
    public static string Resolve(string? overrideDir, Log? log = null)
    {
        string folder = Choose(overrideDir, Environment.GetEnvironmentVariable, CurrentPlatform(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Could not create the data folder {folder}: {e.Message}");
        }
        return folder;
    }

    internal static string Choose(string? overrideDir, Func<string, string?> env, Platform platform,
        string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);
        string? fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
            return Path.GetFullPath(fromEnv);

        // Without a home there is no per-user place; the temp folder at least keeps a session's data.
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();

        switch (platform)
        {
            case Platform.Windows:
                return Path.Combine(string.IsNullOrEmpty(appData) ? home : appData, "Skyhop");
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Skyhop");
            default:
                // A relative XDG_DATA_HOME is invalid and must be ignored, so a stray value cannot
                // scatter the player's data relative to wherever the game was started.
                string? xdg = env("XDG_DATA_HOME");
                string root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                    ? xdg
                    : Path.Combine(home, ".local", "share");
                return Path.Combine(root, "skyhop");
        }
    }

    private static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : Platform.Linux;
}
