using System.Globalization;
using Skyhop.Engine;

/// <summary>
/// The levels screen's line under each tile: how often the player has tried the level and how often
/// they won it, from their own play records. The file is read again only when it has changed since the
/// last screen, so opening the screen costs one read at most.
/// </summary>
public sealed class PlayStatisticsNotes : ILevelNotes
{
    private readonly Runtime _runtime;
    private PlayStatistics? _statistics;
    private DateTime _readStamp;
    private long _readLength = -1;

    public PlayStatisticsNotes(Runtime runtime) => _runtime = runtime;

    public string? NoteFor(int buildIndex)
    {
        var statistics = Current();
        if (statistics is null)
            return null;
        var level = statistics.Level(buildIndex + 1);
        if (level.Attempts == 0)
            return null;
        string tries = level.Attempts == 1 ? "1 try" : level.Attempts.ToString(CultureInfo.InvariantCulture) + " tries";
        return string.Create(CultureInfo.InvariantCulture, $"{tries} · {level.WinRate!.Value * 100:0}% won");
    }

    private PlayStatistics? Current()
    {
        if (_runtime.Services.TryGet<FileAnalytics>() is not { IsAllowed: true } analytics)
            return null;
        var file = new FileInfo(analytics.FilePath);
        DateTime stamp = file.Exists ? file.LastWriteTimeUtc : DateTime.MinValue;
        long length = file.Exists ? file.Length : 0;
        if (_statistics is null || stamp != _readStamp || length != _readLength)
        {
            _statistics = PlayStatistics.ForPlayer(_runtime);
            _readStamp = stamp;
            _readLength = length;
        }
        return _statistics;
    }
}
