/// <summary>A fall: where the ball went below the course, and where it last touched something before.</summary>
public readonly record struct FallPoint(double X, double Y, double FromX, double FromY);

/// <summary>
/// What the players did on one level. An attempt is one load of the level that the player played: it
/// ends in a win, a fall, or the player giving up (the menu's restart, another level, quitting).
/// </summary>
public sealed record LevelStatistics(int Level)
{
    /// <summary>Players who got to the level at all.</summary>
    public int Reached { get; init; }

    public int Attempts { get; init; }

    public int Won { get; init; }

    public int Lost { get; init; }

    /// <summary>Attempts that ended in neither a win nor a fall.</summary>
    public int GaveUp { get; init; }

    /// <summary>Tries again after a fall.</summary>
    public int Restarts { get; init; }

    /// <summary>Wins per attempt; null before the first attempt.</summary>
    public double? WinRate => Attempts > 0 ? (double)Won / Attempts : null;

    /// <summary>The median of the winning times, in seconds from the level's load; null without a win.</summary>
    public double? MedianSeconds { get; init; }

    public double? BestSeconds { get; init; }

    public IReadOnlyList<FallPoint> Falls { get; init; } = Array.Empty<FallPoint>();
}
