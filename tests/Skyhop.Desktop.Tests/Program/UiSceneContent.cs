namespace Skyhop.Desktop.Tests.Program;

/// <summary>
/// The shipped content with the small scenes of the game's UI tests as its levels: a quick win, the
/// guide level after it (level 2 is where the ball controller looks for the guide) and a fall.
/// </summary>
internal static class UiSceneContent
{
    public static void Write(string to)
    {
        string content = ProgramRun.RepositoryContent();
        Copy(content, to);
        string fixtures = Path.Combine(Path.GetDirectoryName(content)!, "tests", "Skyhop.Game.Tests", "Ui", "Scenes");
        File.Copy(Path.Combine(fixtures, "Win.json"), Path.Combine(to, "Scenes", "Level-1.json"), overwrite: true);
        File.Copy(Path.Combine(fixtures, "Guide.json"), Path.Combine(to, "Scenes", "Level-2.json"), overwrite: true);
        File.Copy(Path.Combine(fixtures, "Fall.json"), Path.Combine(to, "Scenes", "Level-3.json"), overwrite: true);
        File.WriteAllText(Path.Combine(to, "scenes.json"), """["Scenes/Level-1", "Scenes/Level-2", "Scenes/Level-3"]""");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from))
            Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
