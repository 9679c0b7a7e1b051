/*
 * Checks where configuration, data and state files go on Linux, and how files from a single older
 * folder are spread over the three. The first two tests call Choose with a fake environment lookup
 * and fixed base paths, so they depend on neither the real variables nor the user's home. The last
 * one runs Prepare on real files in a scratch folder.
 */
using Platform = Skyhop.Engine.DataFolder.Platform;

namespace Skyhop.Engine.Tests;

public class PlayerFoldersTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// The rows cover, in order: nothing set, which gives the defaults under home; absolute
    /// variables, which get a skyhop subfolder; relative ones, which count as unset; and an
    /// override, which is used as it is for all three kinds, with no subfolder.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "/home/ann/.config/skyhop", "/home/ann/.local/share/skyhop", "/home/ann/.local/state/skyhop")]
    [InlineData(null, "/c", "/d", "/s", "/c/skyhop", "/d/skyhop", "/s/skyhop")]
    [InlineData(null, "relative", null, "also/relative", "/home/ann/.config/skyhop", "/home/ann/.local/share/skyhop", "/home/ann/.local/state/skyhop")]
    [InlineData("/one", "/c", "/d", "/s", "/one", "/one", "/one")]
    public void On_linux_each_kind_of_file_has_its_base_folder_and_an_override_takes_all(
        string? overrideDir, string? config, string? data, string? state, string expectConfig, string expectData, string expectState)
    {
        string? Env(string name) => name switch
        {
            "XDG_CONFIG_HOME" => config,
            "XDG_DATA_HOME" => data,
            "XDG_STATE_HOME" => state,
            _ => null,
        };
        var folders = PlayerFolders.Choose(overrideDir, Env, Platform.Linux, Home, "/appdata");
        // GetFullPath is applied to the expected side so that the comparison also holds on
        // Windows, where a rooted path such as /one gains a drive letter.
        Assert.Equal(new PlayerFolders(Path.GetFullPath(expectConfig), Path.GetFullPath(expectData), Path.GetFullPath(expectState)), folders);
    }

    [Fact]
    public void The_variable_puts_everything_in_one_folder_too()
    {
        // The lookup answers /x for every other name, so the test also shows that this variable
        // wins over the XDG ones.
        var folders = PlayerFolders.Choose(null, n => n == DataFolder.EnvironmentVariable ? "/env" : "/x", Platform.Linux, Home, "/appdata");
        Assert.True(folders.IsOneFolder);
        Assert.Equal(Path.GetFullPath("/env"), folders.Data);
    }

    [Fact]
    public void An_older_versions_files_move_to_their_new_folders_and_a_newer_file_there_is_kept()
    {
        using var scratch = new ScratchFolder();
        var folders = new PlayerFolders(scratch["config"], scratch["data"], scratch["state"]);
        // The data folder plays the old single folder holding everything. The state folder is not
        // created here, so Prepare has to make it before it can move the log.
        Directory.CreateDirectory(folders.Data);
        File.WriteAllText(Path.Combine(folders.Data, "window.json"), "old window");
        File.WriteAllText(Path.Combine(folders.Data, "settings.json"), "old settings");
        File.WriteAllText(Path.Combine(folders.Data, "skyhop.log"), "old log");
        File.WriteAllText(Path.Combine(folders.Data, "preferences.json"), "progress");
        Directory.CreateDirectory(folders.Config);
        File.WriteAllText(Path.Combine(folders.Config, "settings.json"), "new settings");

        // The first list names files that belong in the config folder, the second those for the
        // state folder. preferences.json is in neither and must stay where it is.
        PlayerFolders.Prepare(folders, new Log(), new[] { "settings.json", "window.json" }, new[] { "skyhop.log" });

        Assert.Equal("old window", File.ReadAllText(Path.Combine(folders.Config, "window.json")));
        // Both copies of settings.json survive: the one already in the config folder wins, and the
        // old one stays in the data folder instead of being deleted.
        Assert.Equal("new settings", File.ReadAllText(Path.Combine(folders.Config, "settings.json")));
        Assert.Equal("old settings", File.ReadAllText(Path.Combine(folders.Data, "settings.json")));
        Assert.Equal("old log", File.ReadAllText(Path.Combine(folders.State, "skyhop.log")));
        Assert.Equal("progress", File.ReadAllText(Path.Combine(folders.Data, "preferences.json")));
        // The window file was moved, not copied.
        Assert.False(File.Exists(Path.Combine(folders.Data, "window.json")));
    }
}
