using System.Globalization;
using System.Text.Json;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Levels;

/// <summary>
/// A player who finished every level keeps the number of the level that would follow; a later version
/// of the game that adds it sends them there at the next launch.
/// </summary>
[Collection(LevelFlowCollection.Name)]
public sealed class PastTheLastLevelTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "skyhop-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_copy))
            Directory.Delete(_copy, recursive: true);
    }

    [Fact]
    public void A_launch_with_a_newly_added_level_resumes_there_and_clears_the_record()
    {
        int last = LevelRunner.BuildList.Count;
        string added = "Scenes/Level-" + (last + 1).ToString(CultureInfo.InvariantCulture);
        CopyContentWith(added);

        var stored = new Dictionary<string, int> { ["levels_completed"] = last + 1, ["level"] = last - 1 };
        var run = new LevelRunner(0, "", _copy, stored);
        Assert.True(run.RunUntil(() => run.ActiveIndex == last, 5), $"active index {run.ActiveIndex}");

        Assert.Equal(last, run.Stored("level"));
        Assert.Equal(0, run.Stored("levels_completed"));
        Assert.Equal(added, run.Runtime.Scenes.Active!.Path);
    }

    [Fact]
    public void Without_the_new_level_the_record_stays_and_the_last_level_loads()
    {
        int last = LevelRunner.BuildList.Count;
        var stored = new Dictionary<string, int> { ["levels_completed"] = last + 1, ["level"] = last - 1 };
        var run = new LevelRunner(0, "", stored: stored);
        Assert.True(run.RunUntil(() => run.ActiveIndex == last - 1, 5));
        run.RunTo(30);

        Assert.Equal(last + 1, run.Stored("levels_completed"));
        Assert.Equal(last - 1, run.ActiveIndex);
    }

    private void CopyContentWith(string scene)
    {
        foreach (var file in Directory.EnumerateFiles(LevelRunner.Content, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(_copy, Path.GetRelativePath(LevelRunner.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The new level is the first one again under the next number: what it holds does not matter here.
        File.Copy(Path.Combine(_copy, "Scenes", "Level-1.json"), Path.Combine(_copy, scene + ".json"));
        var list = new List<string>(LevelRunner.BuildList) { scene };
        File.WriteAllText(Path.Combine(_copy, "scenes.json"), JsonSerializer.Serialize(list));
    }
}
