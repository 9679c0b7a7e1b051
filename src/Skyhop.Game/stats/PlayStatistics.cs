using Skyhop.Engine;

/// <summary>
/// The table of play statistics per level, worked out from analytics events. Each player's events are
/// read in order, so an attempt that a later event shows was left unfinished counts as given up.
/// </summary>
public sealed class PlayStatistics
{
    private readonly SortedDictionary<int, LevelStatistics> _levels;

    private PlayStatistics(SortedDictionary<int, LevelStatistics> levels, int players, AnalyticsLog log)
    {
        _levels = levels;
        Players = players;
        Log = log;
    }

    public int Players { get; }

    public AnalyticsLog Log { get; }

    /// <summary>Every level some event was about, in level order.</summary>
    public IEnumerable<LevelStatistics> Levels => _levels.Values;

    /// <summary>The figures of one level; all zero for a level no event was about.</summary>
    public LevelStatistics Level(int level) => _levels.TryGetValue(level, out var s) ? s : new LevelStatistics(level);

    public static PlayStatistics Read(params string[] files) => From(AnalyticsReader.Read(files));

    /// <summary>
    /// The statistics of the player at this machine, from the game's own analytics file; null when the
    /// player has switched analytics off, since nothing is recorded then. A file that cannot be read
    /// gives an empty table: statistics never get in the way of play.
    /// </summary>
    public static PlayStatistics? ForPlayer(Runtime runtime)
    {
        if (runtime.Services.TryGet<FileAnalytics>() is not { IsAllowed: true } analytics)
            return null;
        try
        {
            // Events go to the file from a writer thread; what the player just did must be in the figures.
            analytics.Flush();
            return Read(analytics.FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return From(AnalyticsLog.Empty);
        }
    }

    public static PlayStatistics From(AnalyticsLog log)
    {
        var tally = new Dictionary<int, Tally>();
        var open = new Dictionary<string, int>(StringComparer.Ordinal);
        var players = new HashSet<string>(StringComparer.Ordinal);
        Tally Of(int level) => tally.TryGetValue(level, out var t) ? t : tally[level] = new Tally();

        // An attempt still open when something else happens was given up.
        void GiveUp(string player)
        {
            if (open.Remove(player, out int level))
                Of(level).GaveUp++;
        }

        // Ends the player's attempt on this level, counting one when the start went unrecorded.
        void End(string player, int level)
        {
            if (open.TryGetValue(player, out int at) && at == level)
                open.Remove(player);
            else
            {
                GiveUp(player);
                Of(level).Attempts++;
            }
        }

        foreach (var e in log.Events)
        {
            players.Add(e.Player);
            if (e.Level is int level)
                Of(level).Players.Add(e.Player);
            switch (e.Name)
            {
                case PlayEvents.LevelStarted:
                    GiveUp(e.Player);
                    open[e.Player] = e.Level!.Value;
                    Of(e.Level.Value).Attempts++;
                    break;
                case PlayEvents.LevelWon:
                    End(e.Player, e.Level!.Value);
                    Of(e.Level.Value).Won++;
                    if (e.Seconds is { } seconds)
                        Of(e.Level.Value).Times.Add(seconds);
                    break;
                case PlayEvents.LevelLost:
                    End(e.Player, e.Level!.Value);
                    var lost = Of(e.Level.Value);
                    lost.Lost++;
                    if (e.X is { } x && e.Y is { } y)
                        lost.Falls.Add(new FallPoint(x, y, e.FromX ?? x, e.FromY ?? y));
                    break;
                case PlayEvents.RestartLevel:
                    Of(e.Level!.Value).Restarts++;
                    break;
                case PlayEvents.NextLevel:
                case PlayEvents.GameStarted:
                case PlayEvents.GameQuit:
                    GiveUp(e.Player);
                    break;
            }
        }

        var levels = new SortedDictionary<int, LevelStatistics>();
        foreach (var (level, t) in tally)
        {
            t.Times.Sort();
            levels[level] = new LevelStatistics(level)
            {
                Reached = t.Players.Count,
                Attempts = t.Attempts,
                Won = t.Won,
                Lost = t.Lost,
                GaveUp = t.GaveUp,
                Restarts = t.Restarts,
                MedianSeconds = Median(t.Times),
                BestSeconds = t.Times.Count > 0 ? t.Times[0] : null,
                Falls = t.Falls,
            };
        }
        return new PlayStatistics(levels, players.Count, log);
    }

    /// <summary>The middle of sorted values; the mean of the two middle ones for an even count.</summary>
    public static double? Median(IReadOnlyList<double> sorted)
    {
        int n = sorted.Count;
        if (n == 0)
            return null;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private sealed class Tally
    {
        public readonly HashSet<string> Players = new(StringComparer.Ordinal);
        public readonly List<double> Times = new();
        public readonly List<FallPoint> Falls = new();
        public int Attempts;
        public int Won;
        public int Lost;
        public int GaveUp;
        public int Restarts;
    }
}
