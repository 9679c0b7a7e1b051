/*
 * Searches for a winning input script for one level, scoring each candidate by replaying the level
 * from its start. Solve begins with a single tap; each round Expand appends one more move to the
 * surviving candidates, and Evaluate turns the moves into script text and plays it. Compare ranks
 * the results, and the front of that list seeds the next round. The fields are only read after
 * construction, so parallel Evaluate calls share no changing state of the planner.
 */
using System.Globalization;
using System.Text;
using Skyhop.Engine;

namespace LevelLab;

/// <summary>
/// Looks for a winning script one move at a time: from the best scripts so far it tries a tap, or a
/// hold of some length, at every few frames of the next couple of seconds, and keeps those that bring
/// the ball closest to the goal (a win beats everything, an earlier win beats a later one).
/// </summary>
internal sealed class Planner
{
    private const int Beam = 4;
    private const int Lookahead = 300;
    private static readonly int[] HoldLengths = [8, 16, 24, 32, 44, 56, 70, 90, 120, 160];

    private readonly string _content;
    private readonly int _level;
    private readonly int _maxFrames;

    public Planner(string content, int level, int maxFrames)
    {
        _content = content;
        _level = level;
        _maxFrames = maxFrames;
    }

    /// <summary>
    /// Gives null when no script wins within the given rounds. The first tap is not counted in
    /// them, so 8 moves allow scripts of up to nine taps and holds.
    /// </summary>
    public (string Script, Outcome Outcome)? Solve(int firstTap, int moves, TextWriter progress)
    {
        var beam = new List<Candidate> { Evaluate([new Move(firstTap, 0)]) };
        for (int depth = 1; depth <= moves; depth++)
        {
            var won = Best(beam, c => c.Outcome.Won);
            if (won is not null)
                return (won.Script, won.Outcome);
            var next = new List<Candidate>();
            foreach (var parent in beam)
                next.AddRange(Expand(parent));
            next.Sort(Compare);
            beam = next.Take(Beam).ToList();
            var top = beam[0];
            progress.WriteLine($"move {depth}: closest {top.Outcome.Closest:0.00} ({(top.Outcome.Won ? "won" : top.Outcome.Lost ? "lost" : "open")} in frame {top.Outcome.Frame})");
        }
        // The loop tests a beam only before expanding it, so the beam left by the final round
        // still has to be tested here.
        var last = Best(beam, c => c.Outcome.Won);
        return last is null ? null : (last.Script, last.Outcome);
    }

    private static Candidate? Best(List<Candidate> beam, Func<Candidate, bool> keep)
    {
        Candidate? best = null;
        foreach (var c in beam)
        {
            if (keep(c) && (best is null || c.Outcome.Frame < best.Outcome.Frame))
                best = c;
        }
        return best;
    }

    private IEnumerable<Candidate> Expand(Candidate parent)
    {
        // The gap counts from the release of the last move, so moves never overlap. After a tap in
        // frame 60 the starts run 66, 69 and on to 213: 50 starts with 11 moves each, or 550
        // replays per parent.
        int from = parent.Moves[^1].End + 6;
        var tries = new List<Move[]>();
        for (int f = from; f < from + 150; f += 3)
        {
            tries.Add([.. parent.Moves, new Move(f, 0)]);
            foreach (int length in HoldLengths)
                tries.Add([.. parent.Moves, new Move(f, length)]);
        }
        var results = new Candidate[tries.Count];
        // Each result goes to the slot of its try, so the order handed to the sort does not depend
        // on which thread finishes first.
        Parallel.For(0, tries.Count, i => results[i] = Evaluate(tries[i]));
        return results;
    }

    private Candidate Evaluate(Move[] moves)
    {
        string script = Write(moves);
        // The run goes on past the last move to show where it leads: with a cap of 1800, a move
        // ending in frame 500 is played to frame 800.
        int limit = Math.Min(_maxFrames, moves[^1].End + Lookahead);
        var outcome = LevelRun.Play(_content, _level, InputScript.Load("plan", script), limit);
        return new Candidate(moves, script, outcome);
    }

    private static int Compare(Candidate a, Candidate b)
    {
        if (a.Outcome.Won != b.Outcome.Won)
            return a.Outcome.Won ? -1 : 1;
        if (a.Outcome.Won)
            return a.Outcome.Frame.CompareTo(b.Outcome.Frame);
        int byDistance = a.Outcome.Closest.CompareTo(b.Outcome.Closest);
        return byDistance != 0 ? byDistance : a.Moves.Length.CompareTo(b.Moves.Length);
    }

    private static string Write(Move[] moves)
    {
        var text = new StringBuilder();
        foreach (var m in moves)
        {
            // A move at frame 80 held for 16 becomes "80 hold" and "96 release".
            if (m.Hold == 0)
            {
                text.Append(m.Frame.ToString(CultureInfo.InvariantCulture)).Append(" fire\n");
            }
            else
            {
                text.Append(m.Frame.ToString(CultureInfo.InvariantCulture)).Append(" hold\n");
                text.Append(m.End.ToString(CultureInfo.InvariantCulture)).Append(" release\n");
            }
        }
        return text.ToString();
    }

    /// <summary>A tap (hold 0) or a hold of some frames, starting in a frame.</summary>
    private readonly record struct Move(int Frame, int Hold)
    {
        public int End => Frame + Hold;
    }

    private sealed record Candidate(Move[] Moves, string Script, Outcome Outcome);
}
