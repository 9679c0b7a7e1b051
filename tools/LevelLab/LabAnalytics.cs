using System.Globalization;
using System.Text;
using Skyhop.Engine;

namespace LevelLab;

/// <summary>
/// Writes the analytics file the game would have written had the random players been people: each run
/// plays one level from its load until it is won or lost, through the game's own play records, and its
/// lines carry a player of their own ("lab-L-R"), so "skyhop stats --file F" shows a level's fall map
/// before anyone has played it.
/// </summary>
internal static class LabAnalytics
{
    /// <summary>Plays every run of the levels again with analytics on and writes all their lines to <paramref name="path"/>, in level and run order.</summary>
    /// <param name="script">The random player of a level's run: the same script the rates were counted from.</param>
    public static void Write(string path, string content, int firstLevel, int lastLevel, int runs, int frames,
        ParallelOptions parallel, Func<int, int, InputScript> script)
    {
        var lines = new List<string>[(lastLevel - firstLevel + 1) * runs];
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            int at = (level - firstLevel) * runs;
            int l = level;
            Parallel.For(0, runs, parallel, run => lines[at + run] = Play(content, l, run, frames, script(l, run)));
        }
        using var file = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        foreach (var runLines in lines)
        {
            foreach (var line in runLines)
                file.WriteLine(line);
        }
        Console.Error.WriteLine($"levellab: analytics of {lines.Length} random players written to {path}");
    }

    private static List<string> Play(string content, int level, int run, int frames, InputScript script)
    {
        var stored = new Dictionary<string, int> { ["level"] = level - 1 };
        var host = GameContent.Headless(content, new Preferences(new MemoryPreferenceStore(stored)));
        var runtime = host.Runtime;
        var analytics = new Collected("lab-" + level.ToString(CultureInfo.InvariantCulture) + "-" + run.ToString(CultureInfo.InvariantCulture));
        runtime.Services.Set<IAnalytics>(analytics);
        runtime.InputSource = new ScriptInputSource(script, runtime);
        runtime.Scenes.Load(0);
        for (int frame = 1; frame <= frames; frame++)
        {
            host.Step();
            if (runtime.Scenes.ActiveIndex == level - 1 && (Shown(runtime, "LevelText") || Shown(runtime, "GameOver")))
                break;
        }
        return analytics.Lines;
    }

    private static bool Shown(Runtime runtime, string tag) => runtime.Scenes.FindByTag(tag) is { ActiveInHierarchy: true };

    /// <summary>The lines one random player's game writes, each with that player's name.</summary>
    private sealed class Collected(string player) : IAnalytics
    {
        // A fixed day, so the same runs write the same file.
        private static readonly DateTimeOffset s_day = new GameContent.FixedTime().GetUtcNow();

        public List<string> Lines { get; } = new();

        public Task<AnalyticsStatus> CheckDependenciesAsync() => Task.FromResult(AnalyticsStatus.Available);

        public void SetCollectionEnabled(bool enabled)
        {
        }

        public void LogEvent(string name, string parameter, int value) =>
            Lines.Add(FileAnalytics.FormatRecord(s_day, name,
                [AnalyticsField.Of("parameter", parameter), AnalyticsField.Of("value", value), AnalyticsField.Of("player", player)]));

        public void LogRecord(string name, params ReadOnlySpan<AnalyticsField> fields)
        {
            var all = new AnalyticsField[fields.Length + 1];
            fields.CopyTo(all);
            all[^1] = AnalyticsField.Of("player", player);
            Lines.Add(FileAnalytics.FormatRecord(s_day, name, all));
        }
    }
}
