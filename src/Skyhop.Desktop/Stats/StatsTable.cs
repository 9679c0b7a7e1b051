using System.Globalization;
using System.Text;

namespace Skyhop.Desktop.Stats;

/// <summary>The per-level table that "skyhop stats" prints: one row a level, times against the level's par.</summary>
public static class StatsTable
{
    private static readonly string[] s_headings =
        ["level", "reached", "started", "won", "lost", "gave up", "restarts", "win rate", "median time", "best time", "par"];

    /// <param name="levels">The level numbers to give a row, in order; a level no player reached gets a row of zeros.</param>
    /// <param name="pars">Par seconds by level number, where the level states one.</param>
    public static string Format(PlayStatistics stats, IEnumerable<int> levels, IReadOnlyDictionary<int, float> pars)
    {
        var rows = new List<string[]>();
        foreach (int level in levels)
        {
            var s = stats.Level(level);
            float? par = pars.TryGetValue(level, out float p) ? p : null;
            rows.Add([
                Whole(level), Whole(s.Reached), Whole(s.Attempts), Whole(s.Won), Whole(s.Lost), Whole(s.GaveUp), Whole(s.Restarts),
                s.WinRate is { } rate ? (rate * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "-",
                AgainstPar(s.MedianSeconds, par), AgainstPar(s.BestSeconds, par),
                par is { } known ? Seconds(known) : "-",
            ]);
        }

        var widths = new int[s_headings.Length];
        for (int c = 0; c < widths.Length; c++)
        {
            widths[c] = s_headings[c].Length;
            foreach (var row in rows)
                widths[c] = Math.Max(widths[c], row[c].Length);
        }
        var text = new StringBuilder();
        Line(text, s_headings, widths);
        text.Append('|');
        foreach (int w in widths)
            text.Append(new string('-', w + 1)).Append(":|");
        text.Append('\n');
        foreach (var row in rows)
            Line(text, row, widths);
        return text.ToString();
    }

    /// <summary>"12.4 s (+2.4)": a time, and how far it is over (or under) par.</summary>
    public static string AgainstPar(double? seconds, float? par)
    {
        if (seconds is not { } t)
            return "-";
        if (par is not { } p)
            return Seconds(t);
        // From the figures as printed, so that the difference is the one a reader works out.
        double d = Math.Round(Math.Round(t, 1, MidpointRounding.AwayFromZero) - Math.Round(p, 1, MidpointRounding.AwayFromZero), 1);
        string sign = d > 0 ? "+" : d < 0 ? "-" : "±";
        return Seconds(t) + " (" + sign + Math.Abs(d).ToString("0.0", CultureInfo.InvariantCulture) + ")";
    }

    private static string Seconds(double t) =>
        Math.Round(t, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Line(StringBuilder text, string[] cells, int[] widths)
    {
        text.Append('|');
        for (int c = 0; c < cells.Length; c++)
            text.Append(' ').Append(cells[c].PadLeft(widths[c])).Append(" |");
        text.Append('\n');
    }
}
