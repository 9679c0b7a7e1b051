/// <summary>
/// Where the game reports its level transitions. The game asks for the start-up check once per level,
/// switches collection on when it passes, and hands over one event per transition.
/// </summary>
public interface IAnalytics
{
    /// <summary>
    /// Checks what the service needs in order to collect. The task may complete on any thread; whoever
    /// continues it must not touch game state there.
    /// </summary>
    Task<AnalyticsStatus> CheckDependenciesAsync();

    /// <summary>Switches collection on or off. Safe to call from any thread.</summary>
    void SetCollectionEnabled(bool enabled);

    /// <summary>Reports one event with one integer parameter.</summary>
    void LogEvent(string name, string parameter, int value);

    /// <summary>
    /// Reports one play record (a level started, won or lost; the game started or quit) with its named
    /// values. Same switch and same wait for the start-up check as <see cref="LogEvent"/>.
    /// </summary>
    void LogRecord(string name, params ReadOnlySpan<AnalyticsField> fields);
}
