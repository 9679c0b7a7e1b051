/// <summary>The names of the events in the analytics file.</summary>
public static class PlayEvents
{
    public const string NextLevel = "next_level";
    /// <summary>
    /// PlayStatistics.From has no case for it, so it only marks its level as reached and closes no
    /// attempt.
    /// </summary>
    public const string LevelsCompleted = "levels_completed";
    public const string RestartLevel = "restart_level";
    /// <summary>
    /// Must stay a compile-time constant, because switch cases match on it.
    /// </summary>
    public const string LevelStarted = LevelAttempt.StartedEvent;
    public const string LevelWon = LevelAttempt.WonEvent;
    public const string LevelLost = LevelAttempt.LostEvent;
    public const string GameStarted = "game_started";
    public const string GameQuit = "game_quit";
}
