/*
 * Checks where the game keeps its data and what happens when that folder cannot be made. Choose
 * gets the environment lookup, platform and base folders as arguments, so every platform's rule
 * can be tested on any machine without touching the disk. Resolve is tested on a real scratch
 * folder, because it creates the directory and logs a failure.
 */
using Platform = Skyhop.Engine.DataFolder.Platform;

namespace Skyhop.Engine.Tests;

public class DataFolderTests
{
    private const string Home = "/home/ann";
    private const string AppData = "/users/ann/roaming";

    /// <summary>
    /// Each row gives platform, override, variable, XDG value and expected folder. Blank text
    /// counts as not set, so "  " falls through to "/env/dir". A relative XDG value is ignored in
    /// favour of the home folder, and XDG has no effect on Windows or macOS.
    /// </summary>
    [Theory]
    [InlineData("Linux", null, null, null, "/home/ann/.local/share/skyhop")]
    [InlineData("Linux", null, null, "/data/xdg", "/data/xdg/skyhop")]
    [InlineData("Linux", null, null, "relative/xdg", "/home/ann/.local/share/skyhop")]
    [InlineData("Linux", null, "/env/dir", "/data/xdg", "/env/dir")]
    [InlineData("Linux", "/cli/dir", "/env/dir", "/data/xdg", "/cli/dir")]
    [InlineData("Linux", "  ", "/env/dir", null, "/env/dir")]
    [InlineData("Linux", null, "", null, "/home/ann/.local/share/skyhop")]
    [InlineData("Windows", null, null, "/data/xdg", "/users/ann/roaming/Skyhop")]
    [InlineData("Windows", "/cli/dir", null, null, "/cli/dir")]
    [InlineData("MacOS", null, null, "/data/xdg", "/home/ann/Library/Application Support/Skyhop")]
    [InlineData("MacOS", null, "/env/dir", null, "/env/dir")]
    public void The_override_wins_then_the_variable_then_the_platform_place(
        string platform, string? overrideDir, string? envDir, string? xdg, string expected)
    {
        // Stands in for the process environment and answers null, meaning not set, for other
        // names.
        string? Env(string name) => name switch
        {
            DataFolder.EnvironmentVariable => envDir,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        string chosen = DataFolder.Choose(overrideDir, Env, Enum.Parse<Platform>(platform), Home, AppData);

        // The expected path goes through GetFullPath because on Windows a path such as "/cli/dir"
        // gains a drive and backslashes.
        Assert.Equal(Path.GetFullPath(expected), chosen);
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        string chosen = DataFolder.Choose("saves", _ => null, Platform.Linux, Home, AppData);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), chosen);
    }

    [Fact]
    public void Resolve_creates_the_folder_and_a_folder_that_cannot_be_made_is_logged()
    {
        using var scratch = new ScratchFolder();
        var sink = new RecordingLogSink();
        var log = new Log(sink);

        string made = DataFolder.Resolve(scratch["a/b"], log);
        Assert.True(Directory.Exists(made));

        File.WriteAllText(scratch["file"], "");
        // A folder cannot be made below a plain file, so creation fails here on any platform and
        // for any user.
        string blocked = DataFolder.Resolve(scratch["file/under"], log);
        // The chosen path is still returned after the failure, so the caller gets a path and not
        // an exception, and has to expect that the folder may be missing.
        Assert.Equal(scratch["file/under"], blocked);
        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(blocked, line.Line);
    }
}
