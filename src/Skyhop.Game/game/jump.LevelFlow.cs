using System.Globalization;
using Skyhop.Engine;

#pragma warning disable CS8981

// Which level scene runs: the resume on load, the advance after a win, the restart after a loss, and
// the analytics events that report each of them.
public partial class jump
{
    private const string LevelKey = "level";
    private const string LevelPathPrefix = "Scenes/Level-";
    private const string NextLevelEvent = "next_level";
    private const string LevelsCompletedEvent = "levels_completed";
    private const string RestartLevelEvent = "restart_level";

    /// <summary>The analytics check's follow-up, for those who need to know it ran; the game never waits on it.</summary>
    internal Task? AnalyticsStartup { get; private set; }

    // The paths asked for in play (the next level after each win) are made once, not at every win.
    private static readonly string?[] s_levelPaths = new string?[128];

    /// <summary>The path of the scene of a level number (build index + 1).</summary>
    internal static string LevelPath(int levelNumber)
    {
        if ((uint)levelNumber >= (uint)s_levelPaths.Length)
            return LevelPathPrefix + levelNumber.ToString(CultureInfo.InvariantCulture);
        return s_levelPaths[levelNumber] ??= LevelPathPrefix + levelNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// When the player finished the last level of an older version and this one has that level now,
    /// goes there. True when it asked for that scene: nothing more of this load step runs.
    /// </summary>
    private bool ResumeAfterNewLevels()
    {
        int completed = Preferences.GetInt(LevelsCompletedKey, 0);
        if (completed <= 0)
            return false;
        int index = Scenes.BuildIndexOf(LevelPath(completed));
        if (index < 0)
            return false;
        Preferences.SetInt(LevelKey, index);
        Preferences.SetInt(LevelsCompletedKey, 0);
        Scenes.Load(index);
        return true;
    }

    /// <summary>Asks for the stored level when it is another one; this scene still sets itself up.</summary>
    private void ResumeStoredLevel()
    {
        currentLevel = Preferences.GetInt(LevelKey, 0);
        // A stored level that failed to load in this run is not asked for again: the scene offered in its
        // place would otherwise hand over to it for ever.
        if (currentLevel != Scenes.ActiveIndex && currentLevel > 0 && !Scenes.HasFailed(currentLevel))
            Scenes.Load(currentLevel);
    }

    private void Advance()
    {
        globalState.RestartLevel = false;
        int next = Scenes.ActiveIndex + 2;
        int index = Scenes.BuildIndexOf(LevelPath(next));
        if (index < 0)
        {
            // Out of levels: remembered so that a later version with more levels resumes there.
            Analytics?.LogEvent(LevelsCompletedEvent, LevelsCompletedEvent, next);
            Preferences.SetInt(LevelsCompletedKey, next);
            return;
        }
        Analytics?.LogEvent(NextLevelEvent, NextLevelEvent, next);
        // Played in place of a stored level that failed to load, a lower level's win must not take the
        // player's progress back.
        int stored = Preferences.GetInt(LevelKey, 0);
        if (!(stored > index && Scenes.HasFailed(stored)))
            Preferences.SetInt(LevelKey, index);
        Scenes.Load(index);
    }

    /// <summary>True when no level scene follows the active one: only there does a finished game show its end again.</summary>
    private bool OnLastLevel() => Scenes.BuildIndexOf(LevelPath(Scenes.ActiveIndex + 2)) < 0;

    private void Restart()
    {
        int index = Scenes.ActiveIndex;
        Analytics?.LogEvent(RestartLevelEvent, RestartLevelEvent, index + 1);
        globalState.RestartLevel = true;
        Scenes.Load(index);
    }

    private IAnalytics? Analytics => Runtime.Services.TryGet<IAnalytics>();

    private void StartAnalytics()
    {
        var analytics = Analytics;
        if (analytics is null)
            return;
        var log = Log;
        // The check may finish on another thread: its follow-up touches only the service and the log.
        AnalyticsStartup = analytics.CheckDependenciesAsync().ContinueWith(
            check =>
            {
                var status = check.IsCompletedSuccessfully ? check.Result : AnalyticsStatus.CheckFailed;
                if (status == AnalyticsStatus.Available)
                    analytics.SetCollectionEnabled(true);
                else
                    log.Error("Not all dependencies of the analytics service could be resolved: " + status);
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }
}
