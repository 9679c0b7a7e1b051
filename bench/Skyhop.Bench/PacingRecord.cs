/*
 * Keeps one row of measurements per frame of a pacing run and turns the rows into a text report.
 * The constructor sizes every array for the whole run, Add fills row f straight after that frame,
 * and Print is called once the run is over. The arrays share the frame number as their index, so
 * frame f's stages, counts, screens and compile time can be read together. Print gets the total
 * times from its caller, which must cover no more frames than the record was made for. Its
 * statistics leave out the first ten frames, while the list of slowest frames follows the caller's
 * order.
 */
using System.Diagnostics;
using System.Globalization;
using Skyhop.Desktop.Backend;

namespace Skyhop.Bench;

/// <summary>
/// Where each frame of the pacing run went, stage by stage (the game's update, the hidden screens'
/// preparing, sky, 3D scene, UI, showing the frame, what follows it), and what was on screen, so that
/// the slow frames can be named. Filled in place: the timed loop allocates nothing for it.
/// </summary>
internal sealed class PacingRecord
{
    /// <summary>
    /// The position of a name is its column in _stages. Add writes columns 0 to 6 by number, and
    /// Print reads update (0), scene (3), ui (4) and present (5) the same way, so a stage added or
    /// moved here has to be changed in both.
    /// </summary>
    public static readonly string[] StageNames = ["update", "prepare", "sky", "scene", "ui", "present", "after"];

    /// <summary>
    /// Milliseconds, indexed by frame and then by stage.
    /// </summary>
    private readonly float[,] _stages;
    private readonly int[] _looks;
    private readonly int[] _shadows;
    private readonly int[] _images;
    private readonly int[] _texts;
    private readonly int[] _characters;
    private readonly int[] _uploads;
    /// <summary>
    /// A set of bits per frame: bit i is on when the screen at position i of the names given to
    /// Print was showing. With three names, 5 means the first and the third.
    /// </summary>
    private readonly int[] _screens;
    /// <summary>
    /// Counted from zero; the report adds one.
    /// </summary>
    private readonly int[] _level;
    private readonly int[] _jitted;
    private readonly float[] _jitMs;

    public PacingRecord(int frames)
    {
        _stages = new float[frames, StageNames.Length];
        _looks = new int[frames];
        _shadows = new int[frames];
        _images = new int[frames];
        _texts = new int[frames];
        _characters = new int[frames];
        _uploads = new int[frames];
        _screens = new int[frames];
        _level = new int[frames];
        _jitted = new int[frames];
        _jitMs = new float[frames];
    }

    /// <param name="jitted">Methods the JIT compiled on the window's thread in the frame: code run for the first time.</param>
    public void Add(int f, long start, long end, RaylibRenderer renderer, int screens, int uploads, int level, int jitted, double jitMs)
    {
        _level[f] = level;
        _jitted[f] = jitted;
        _jitMs[f] = (float)jitMs;
        var s = renderer.LastStages;
        // Stamps that begin before this frame did belong to an earlier drawn frame, so they would
        // charge this one with time it never spent.
        if (s.Start >= start)
        {
            // Each interval starts where the one before ended, so the seven columns add up to the
            // time from start to end, apart from float rounding. What the game did before the
            // renderer's first stamp falls to update.
            _stages[f, 0] = Ms(start, s.Start);
            _stages[f, 1] = Ms(s.Start, s.Prepared);
            _stages[f, 2] = Ms(s.Prepared, s.Sky);
            _stages[f, 3] = Ms(s.Sky, s.Scene);
            _stages[f, 4] = Ms(s.Scene, s.Drawn);
            _stages[f, 5] = Ms(s.Drawn, s.Presented);
            _stages[f, 6] = Ms(s.Presented, end);
        }
        else
        {
            // A frame passed through without being drawn is all update.
            _stages[f, 0] = Ms(start, end);
        }
        _looks[f] = renderer.Scene.DrawnLooks;
        _shadows[f] = renderer.Scene.ShadowsDrawn;
        _images[f] = renderer.Ui.ImagesDrawn;
        _texts[f] = renderer.Ui.TextsDrawn;
        _characters[f] = renderer.Ui.CharactersDrawn;
        _uploads[f] = uploads;
        _screens[f] = screens;
    }

    private static float Ms(long from, long to) => (float)Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    /// <summary>
    /// times holds milliseconds by frame number, and slowestFirst holds frame numbers, at least 24
    /// of them or one for each frame of a shorter run. p50 is the run's median, which decides what
    /// counts as slow throughout. causes holds bits per frame, of which 1 (a level load), 2 (a
    /// garbage collection) and 8 (a tap) are read here.
    /// </summary>
    public void Print(double[] times, int[] slowestFirst, double p50, string[] screenNames, int[] causes)
    {
        int frames = times.Length;
        Console.WriteLine("  the slowest frames, by stage (ms): " + string.Join(" ", StageNames) + "; then what was drawn and shown");
        for (int i = 0; i < Math.Min(24, frames); i++)
            Console.WriteLine("  " + Frame(slowestFirst[i], times, screenNames));

        // Code run for the first time after the start: each such frame pays the JIT on the window's thread.
        var compiling = AllAfterTen(frames).Where(f => _jitted[f] > 0).OrderByDescending(f => _jitMs[f]).ToList();
        // At most eight frames are named, the most compile time first; with none, this is empty
        // and the line below ends at its totals.
        string costliest = string.Concat(compiling.Take(8).Select(f =>
            string.Create(CultureInfo.InvariantCulture, $"; frame {f}: {_jitted[f]} ({_jitMs[f]:F2} ms of a {times[f]:F2} ms frame)")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  after the first ten frames, {compiling.Sum(f => _jitted[f])} methods were compiled on the window's thread in {compiling.Count} frames, {compiling.Sum(f => _jitMs[f]):F2} ms in all{costliest}"));

        // Each stage's median over the steady frames against its median over the frames over twice the median.
        var steady = new List<int>();
        // Slow means strictly over twice the median: with a p50 of 4 ms, a frame of 8 ms is steady
        // and one of 8.1 ms is slow.
        var slow = new List<int>();
        for (int f = 10; f < frames; f++)
            (times[f] > 2 * p50 ? slow : steady).Add(f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  stage medians (ms), {steady.Count} frames at most 2x the median against {slow.Count} over it:"));
        var steadyMedian = new double[StageNames.Length];
        for (int k = 0; k < StageNames.Length; k++)
        {
            // Kept for the blame count below, which measures each slow frame against these values.
            steadyMedian[k] = Median(steady, f => _stages[f, k]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {StageNames[k],-8} {steadyMedian[k],8:F3} {Median(slow, f => _stages[f, k]),8:F3}   p99 of all {Percentile(AllAfterTen(frames), f => _stages[f, k], 0.99),8:F3}"));
        }

        // Which stage took the most beyond its steady median in each slow frame.
        var blame = new int[StageNames.Length];
        // Growth is compared, not size. If scene is steady at 6 ms and present at 1 ms, a frame
        // with 7 and 9 has grown by 1 and 8, so present is blamed. Each slow frame blames one
        // stage, and a tie goes to the earlier one.
        foreach (int f in slow)
        {
            int most = 0;
            double excess = double.MinValue;
            for (int k = 0; k < StageNames.Length; k++)
            {
                double e = _stages[f, k] - steadyMedian[k];
                if (e > excess)
                {
                    excess = e;
                    most = k;
                }
            }
            blame[most]++;
        }
        Console.WriteLine("  the stage that grew most in each frame over 2x: "
            + string.Join(", ", Enumerable.Range(0, StageNames.Length).Where(k => blame[k] > 0).Select(k => $"{StageNames[k]} {blame[k]}")));

        // The frames grouped by what was on screen.
        Console.WriteLine("  by what was on screen: frames, median total, median present, median ui, frames over 2x");
        // Grouped by the exact combination of screens, so a card over the buttons is a separate
        // row from the buttons alone. The commonest combination comes first.
        foreach (var group in AllAfterTen(frames).GroupBy(f => _screens[f]).OrderByDescending(g => g.Count()))
        {
            var list = group.ToList();
            int overCount = list.Count(f => times[f] > 2 * p50);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {Screens(group.Key, screenNames),-48} {list.Count,6} {Median(list, f => times[f]),7:F2} {Median(list, f => _stages[f, 5]),7:F2} {Median(list, f => _stages[f, 4]),7:F2} {overCount,6}"));
        }

        // The moments a player notices, each kind on its own: a machine's drift moves the run's median, not these.
        int won = Array.IndexOf(screenNames, "LevelText"), lost = Array.IndexOf(screenNames, "GameOver");
        // The kinds may overlap: a frame that both loads a level and collects garbage counts in
        // both rows. A screen name that isn't found gives index -1, which Rises answers with
        // false.
        var events = new (string Name, Func<int, bool> Is)[]
        {
            ("level loads", f => (causes[f] & 1) != 0),
            ("the win's card shows", f => Rises(f, won)),
            ("the \"Missed!\" card shows", f => Rises(f, lost)),
            ("taps in play", f => (causes[f] & 8) != 0 && (_screens[f] & ((1 << won) | (1 << lost))) == 0),
            ("garbage collections", f => (causes[f] & 2) != 0),
        };
        Console.WriteLine("  by moment, after the first ten frames: frames, median and max total, median and max update (ms)");
        foreach (var (name, isEvent) in events)
        {
            var list = AllAfterTen(frames).Where(isEvent).ToList();
            // Max throws on an empty sequence, so a kind that never happened gets no row.
            if (list.Count == 0)
                continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {name,-28} {list.Count,5} {Median(list, f => times[f]),7:F2} {list.Max(f => times[f]),7:F2} {Median(list, f => _stages[f, 0]),7:F2} {list.Max(f => _stages[f, 0]),7:F2}"));
        }

        // Each level draws its own amount: its own median against the run's.
        Console.WriteLine("  by level: frames, median total, p99 total, frames over 2x the run's median");
        foreach (var group in AllAfterTen(frames).GroupBy(f => _level[f]).OrderBy(g => g.Key))
        {
            var list = group.ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    level {group.Key + 1,2} {list.Count,6} {Median(list, f => times[f]),7:F2} {Percentile(list, f => times[f], 0.99),7:F2} {list.Count(f => times[f] > 2 * p50),6}"));
        }

        // Plain play by how much of the scene was drawn.
        Console.WriteLine("  play with no card, by looks drawn: frames, median total, median scene, median present, frames over 2x");
        int cardBits = CardBits(screenNames);
        // Whole-number division makes bands of ten: 37 looks give key 3, printed as 30-39.
        foreach (var group in AllAfterTen(frames).Where(f => (_screens[f] & cardBits) == 0).GroupBy(f => _looks[f] / 10).OrderBy(g => g.Key))
        {
            var list = group.ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {group.Key * 10,3}-{group.Key * 10 + 9,-3} looks {list.Count,6} {Median(list, f => times[f]),7:F2} {Median(list, f => _stages[f, 3]),7:F2} {Median(list, f => _stages[f, 5]),7:F2} {list.Count(f => times[f] > 2 * p50),6}"));
        }
    }

    /// <summary>
    /// True only in the frame where a screen appears, so a card that stays up for 200 frames counts
    /// once. Frame 0 has no frame before it to compare with and never counts.
    /// </summary>
    private bool Rises(int f, int bit) => bit >= 0 && f > 0 && (_screens[f] & (1 << bit)) != 0 && (_screens[f - 1] & (1 << bit)) == 0;

    /// <summary>
    /// The mask of every screen except the two that may show during plain play. For ButtonsPanel,
    /// LevelText, GameOver it is 2 + 4 = 6. Shifts of an int wrap at 32, so the bits can tell at
    /// most 32 names apart.
    /// </summary>
    private static int CardBits(string[] screenNames)
    {
        int bits = 0;
        for (int i = 0; i < screenNames.Length; i++)
        {
            if (screenNames[i] is not "ButtonsPanel" and not "StuckHint")
                bits |= 1 << i;
        }
        return bits;
    }

    private string Frame(int f, double[] times, string[] screenNames)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"frame {f,5}: {times[f],7:F2} =");
        for (int k = 0; k < StageNames.Length; k++)
            sb.Append(CultureInfo.InvariantCulture, $" {_stages[f, k],6:F2}");
        sb.Append(CultureInfo.InvariantCulture,
            $"; {_looks[f]} looks, {_shadows[f]} shadows, {_images[f]} images, {_texts[f]} texts, {_characters[f]} characters, {_uploads[f]} atlas uploads, {_jitted[f]} methods compiled ({_jitMs[f]:F2} ms); {Screens(_screens[f], screenNames)}");
        return sb.ToString();
    }

    private static string Screens(int bits, string[] names)
    {
        var shown = new List<string>();
        for (int i = 0; i < names.Length; i++)
        {
            if ((bits & (1 << i)) != 0)
                shown.Add(names[i]);
        }
        return shown.Count == 0 ? "nothing but the corners" : string.Join("+", shown);
    }

    /// <summary>
    /// Frame numbers from 10 on: a run of 12 frames gives 10 and 11. The Max keeps the count from
    /// going negative, which Range would refuse, so a run of ten or fewer gives nothing.
    /// </summary>
    private static IEnumerable<int> AllAfterTen(int frames) => Enumerable.Range(10, Math.Max(frames - 10, 0));

    /// <summary>
    /// For an even count this is the upper of the two middle values, not their mean: of four
    /// values, the third smallest.
    /// </summary>
    private static double Median(IEnumerable<int> frames, Func<int, double> value) => Percentile(frames, value, 0.5);

    /// <summary>
    /// Picks an actual sample from the sorted values, with no interpolation: of 150 values, p99 is
    /// index 148, the second largest. The Min keeps p = 1 inside the array.
    /// </summary>
    private static double Percentile(IEnumerable<int> frames, Func<int, double> value, double p)
    {
        var v = frames.Select(value).ToArray();
        // Without this the index would be -1. NaN shows up in the report as a column with no
        // frames behind it.
        if (v.Length == 0)
            return double.NaN;
        Array.Sort(v);
        return v[Math.Min((int)(v.Length * p), v.Length - 1)];
    }
}
