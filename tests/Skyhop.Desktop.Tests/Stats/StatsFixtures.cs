namespace Skyhop.Desktop.Tests.Stats;

/// <summary>The two players' analytics files that the game's tests work the statistics out by hand for.</summary>
internal static class StatsFixtures
{
    public static string Folder
    {
        get
        {
            string content = Program.ProgramRun.RepositoryContent();
            return Path.Combine(Path.GetDirectoryName(content)!, "tests", "Skyhop.Game.Tests", "Stats", "Fixtures");
        }
    }

    public static string PlayerA => Path.Combine(Folder, "player-a.jsonl");

    public static string PlayerB => Path.Combine(Folder, "player-b.jsonl");
}
