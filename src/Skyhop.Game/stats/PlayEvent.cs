/// <summary>
/// One event of an analytics file as statistics need it. <see cref="Level"/> is the level the event is
/// about: a play record's "level", or the value of the level-flow events (the level entered, restarted or
/// that would follow the last).
/// </summary>
public sealed record PlayEvent(string Player, string Name, int? Level)
{
    public double? Seconds { get; init; }

    /// <summary>Where a fall went below the course.</summary>
    public double? X { get; init; }

    public double? Y { get; init; }

    /// <summary>Where the ball last touched something before that fall.</summary>
    public double? FromX { get; init; }

    public double? FromY { get; init; }

    public int? Inputs { get; init; }
}
