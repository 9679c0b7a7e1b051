/*
 * Gathers benchmark rows in a list shared by the whole process and prints them as a Markdown
 * table, in the order they were added.
 */
using System.Globalization;

namespace Skyhop.Bench;

/// <summary>The rows the benchmarks of one run found, printed together at the end of the "table" run.</summary>
internal static class Table
{
    private static readonly List<(string What, double Game, string Peer, double PeerValue, string Target)> s_rows = new();

    public static void Add(string what, double game, string peer, double peerValue, string target) =>
        s_rows.Add((what, game, peer, peerValue, target));

    public static void Print()
    {
        Console.WriteLine();
        Console.WriteLine("| row | game | peer | peer figure | ratio | target |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (what, game, peer, value, target) in s_rows)
        {
            // Game over peer, so 3 against 4 prints 0.750. A peer of zero prints a dash, as the
            // division would give infinity or NaN.
            string ratio = value == 0 ? "-" : (game / value).ToString("F3", CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {game:0.###} | {peer} | {value:0.###} | {ratio} | {target} |"));
        }
    }
}
