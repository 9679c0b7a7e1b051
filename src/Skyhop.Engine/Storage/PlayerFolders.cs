namespace Skyhop.Engine;

/// <summary>
/// Where each kind of the player's files goes. On Linux the freedesktop base folders: settings and the
/// window's size in the config folder (<c>$XDG_CONFIG_HOME/skyhop</c>), progress and statistics in the
/// data folder (<c>$XDG_DATA_HOME/skyhop</c>), the log in the state folder (<c>$XDG_STATE_HOME/skyhop</c>).
/// On Windows all of it in <c>%APPDATA%\Skyhop</c>; on macOS in Application Support, the log in Logs.
/// A folder named on the command line or in <see cref="DataFolder.EnvironmentVariable"/> takes all three.
/// </summary>
public sealed record PlayerFolders(string Config, string Data, string State)
{
    public bool IsOneFolder => Config == Data && Data == State;

    /// <summary>
    /// The folders for this run, created when missing, with files of an older version moved over from
    /// the data folder: <paramref name="configFiles"/> to the config folder, <paramref name="stateFiles"/>
    /// to the state folder. A folder that cannot be made or a file that cannot be moved is one log line;
    /// the file then stays where it was, where nothing is lost.
    /// </summary>
    public static PlayerFolders Resolve(string? overrideDir, Log? log, IReadOnlyList<string> configFiles, IReadOnlyList<string> stateFiles)
    {
        var folders = Choose(overrideDir, Environment.GetEnvironmentVariable, CurrentPlatform(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        return Prepare(folders, log, configFiles, stateFiles);
    }

    /// <summary>Creates the folders and moves an older version's files over from the data folder.</summary>
    internal static PlayerFolders Prepare(PlayerFolders folders, Log? log, IReadOnlyList<string> configFiles, IReadOnlyList<string> stateFiles)
    {
        foreach (string dir in new[] { folders.Config, folders.Data, folders.State })
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Error($"Could not create the folder {dir}: {e.Message}");
            }
        }
        folders.MoveOver(configFiles, folders.Config, log);
        folders.MoveOver(stateFiles, folders.State, log);
        return folders;
    }

    internal static PlayerFolders Choose(string? overrideDir, Func<string, string?> env, DataFolder.Platform platform, string home, string appData)
    {
        string data = DataFolder.Choose(overrideDir, env, platform, home, appData);
        bool overridden = !string.IsNullOrWhiteSpace(overrideDir) || !string.IsNullOrWhiteSpace(env(DataFolder.EnvironmentVariable));
        if (overridden)
            return new PlayerFolders(data, data, data);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        switch (platform)
        {
            case DataFolder.Platform.Windows:
                return new PlayerFolders(data, data, data);
            case DataFolder.Platform.MacOS:
                return new PlayerFolders(data, data, Path.Combine(home, "Library", "Logs", "Skyhop"));
            default:
                return new PlayerFolders(
                    Path.Combine(Xdg(env, "XDG_CONFIG_HOME", Path.Combine(home, ".config")), "skyhop"),
                    data,
                    Path.Combine(Xdg(env, "XDG_STATE_HOME", Path.Combine(home, ".local", "state")), "skyhop"));
        }
    }

    // A relative value is invalid and ignored, as for the data folder.
    private static string Xdg(Func<string, string?> env, string name, string fallback)
    {
        string? value = env(name);
        return !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : fallback;
    }

    private void MoveOver(IReadOnlyList<string> names, string to, Log? log)
    {
        if (to == Data)
            return;
        foreach (string name in names)
        {
            string from = Path.Combine(Data, name);
            string target = Path.Combine(to, name);
            try
            {
                // A file already at its new place is newer than the one left behind; the old one stays.
                if (!File.Exists(from) || File.Exists(target))
                    continue;
                File.Move(from, target, overwrite: false);
                log?.Info($"Moved {from} to {target}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Error($"Could not move {from} to {target}: {e.Message}; it stays where it is");
            }
        }
    }

    private static DataFolder.Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DataFolder.Platform.Windows
        : OperatingSystem.IsMacOS() ? DataFolder.Platform.MacOS
        : DataFolder.Platform.Linux;
}
