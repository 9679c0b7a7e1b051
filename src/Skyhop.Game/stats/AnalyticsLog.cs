/// <summary>The events of one or more analytics files, in file order, and what was left out of them.</summary>
public sealed class AnalyticsLog
{
    public AnalyticsLog(IReadOnlyList<PlayEvent> events, int files, int lines, int damaged, int other)
    {
        Events = events;
        Files = files;
        Lines = lines;
        Damaged = damaged;
        Other = other;
    }

    public static AnalyticsLog Empty { get; } = new(Array.Empty<PlayEvent>(), 0, 0, 0, 0);

    public IReadOnlyList<PlayEvent> Events { get; }

    public int Files { get; }

    /// <summary>Lines that held something; blank lines are not counted.</summary>
    public int Lines { get; }

    /// <summary>Lines that were not a whole event: cut off by a crash, garbled, or of the wrong shape.</summary>
    public int Damaged { get; }

    /// <summary>Whole events of kinds the statistics do not use (from a newer version, say).</summary>
    public int Other { get; }
}
