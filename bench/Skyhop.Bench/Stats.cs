namespace Skyhop.Bench;

/// <summary>The bench's one median, so every row takes its middle value the same way.</summary>
internal static class Stats
{
    /// <summary>The upper middle of <paramref name="values"/>, sorted in a copy: the caller's order is left as it was.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        if (sorted.Length == 0)
            throw new ArgumentException("A median needs at least one value.", nameof(values));
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
