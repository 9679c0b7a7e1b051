/*
 * Replays each level's solution script and asserts that it wins from different arrival moments,
 * tolerates shifted inputs and cannot be replaced by one launch. The level theories take their
 * numbers from Routed, which keeps levels whose route is Named; each test then reloads the route
 * with RouteOf and plays it through Chain, LevelRun or the shared s_measures. The last three tests
 * play nothing: they parse short script texts and check the header values, the refusals and the
 * re-timing of events.
 */
using LevelLab;
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Levels;

/// <summary>
/// The levels as a player meets them: every level entered from the one before it, at any moment of the
/// swings' cycle, with a hand a few frames off, and no lucky launch that wins on its own.
/// </summary>
[Collection(LevelFlowCollection.Name)]
public sealed class RouteTests
{
    /// <summary>
    /// Goes to both PhaseRuns and Measures.Arrivals, so that runs[k] and offsets[k] speak of the
    /// same arrival; the test's name repeats the 24.
    /// </summary>
    private const int Arrivals = 24;
    /// <summary>
    /// Frames an input may move either way: 3 asks for a winning window of 2 * 3 + 1 = 7 frames,
    /// the unmoved one included.
    /// </summary>
    private const int Jitter = 3;
    /// <summary>
    /// With 10 runs, the 0.9 share asked for below means that at least 9 must win.
    /// </summary>
    private const int JitterRuns = 10;

    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case; this way the
    /// cases share one Measures.
    /// </summary>
    private static readonly Measures s_measures = new(LevelRunner.Content, Environment.ProcessorCount);

    /// <summary>The levels whose solution names its route; an older one without the line is only played from a fresh start.</summary>
    public static TheoryData<int> Levels() => Routed(1);

    public static TheoryData<int> LevelsFromThree() => Routed(3);

    /// <summary>
    /// Levels count from 1, so the bound is inclusive. A level without a named route drops out
    /// silently, which is why a separate test insists on the first ten.
    /// </summary>
    private static TheoryData<int> Routed(int first)
    {
        var data = new TheoryData<int>();
        for (int level = first; level <= LevelRunner.BuildList.Count; level++)
        {
            if (RouteOf(level).Named)
                data.Add(level);
        }
        return data;
    }

    [Fact]
    public void At_least_the_first_ten_levels_name_their_route()
    {
        for (int level = 1; level <= Math.Min(10, LevelRunner.BuildList.Count); level++)
            Assert.True(RouteOf(level).Named, $"level {level}: no '# route:' line");
    }

    private static Route RouteOf(int level) => Route.Load(LevelRunner.Content, level);

    [Fact]
    public void Played_in_a_row_from_level_1_every_level_is_won_waiting_on_its_main_screen_for_the_route()
    {
        // From level 1 on as far as the levels name their routes.
        var routes = Enumerable.Range(1, LevelRunner.BuildList.Count).Select(RouteOf).TakeWhile(r => r.Named).ToList();
        // TakeWhile stops at the first unnamed level: a gap at level 4 would leave three routes
        // and fail here instead of quietly shortening the chain.
        Assert.True(routes.Count >= Math.Min(10, LevelRunner.BuildList.Count));
        var steps = Chain.Play(LevelRunner.Content, routes);

        Assert.Equal(routes.Count, steps.Count);
        foreach (var step in steps)
        {
            Assert.True(step.Won, $"level {step.Level}: not won in the chain");
            Assert.True(step.WentOn, $"level {step.Level}: the route's last tap did not go on");
            // The routes start at level 1 without gaps, so level n sits at index n - 1.
            var route = routes[step.Level - 1];
            // With period 0 there is nothing to wait for, and the range shrinks to exactly 0
            // frames.
            Assert.InRange(step.Waited, 0, route.Period > 0 ? route.PeriodFrames : 0);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Arriving_at_any_of_24_moments_the_route_wins_within_one_period_of_waiting(int level)
    {
        var route = RouteOf(level);
        var runs = s_measures.PhaseRuns(route, Arrivals);
        var offsets = Measures.Arrivals(route, Arrivals);
        for (int k = 0; k < Arrivals; k++)
            Assert.True(runs[k].Won, $"level {level}: lost arriving {offsets[k]:0.00} s into the cycle");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_route_waits_at_most_one_period_and_starts_at_its_phase(int level)
    {
        var route = RouteOf(level);
        Assert.InRange(route.Period, 0, 8);
        foreach (double offset in Measures.Arrivals(route, Arrivals))
        {
            long start = LevelRun.RouteStart(route, offset);
            Assert.InRange(start, 1, 1 + route.PeriodFrames);
            if (route.Period > 0)
            {
                double clock = offset + start * (double)HeadlessHost.DefaultFrameTime;
                // IEEERemainder gives the signed distance to the nearest multiple of the period,
                // so slightly early counts like slightly late. With period 4 and phase 1, a clock
                // of 4.99 gives -0.01, where % would give 3.99.
                double off = Math.IEEERemainder(clock - route.Phase, route.Period);
                // A route starts on a whole frame, so even the nearest one can miss the phase by
                // half a frame; 1e-6 covers rounding.
                Assert.True(Math.Abs(off) <= HeadlessHost.DefaultFrameTime / 2 + 1e-6, $"level {level}: {off} s off the phase");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelsFromThree))]
    public void Every_input_of_the_route_wins_moved_three_frames_either_way_and_jittered_together(int level)
    {
        var route = RouteOf(level);
        var t = s_measures.Tolerance(route, seed: 7, runs: JitterRuns, jitter: Jitter, reach: Jitter);

        Assert.True(t.Inputs > 1, $"level {level}: the route wins with {t.Inputs} input(s)");
        for (int i = 0; i < t.Inputs; i++)
            Assert.True(t.Widths[i] >= 2 * Jitter + 1, $"level {level}: input {i + 1} wins in a window of {t.Widths[i]} frames");
        Assert.True(t.JitterWins >= 0.9 * JitterRuns, $"level {level}: {t.JitterWins}/{JitterRuns} jittered runs won");
    }

    [Theory]
    [MemberData(nameof(LevelsFromThree))]
    public void No_single_launch_in_a_cycle_wins_and_the_level_teaches_a_move(int level)
    {
        var route = RouteOf(level);
        Assert.True(route.TeachesHold || route.TeachesSlam, $"level {level}: teaches no move");

        // One launch at every frame of a cycle: of the swings, or of the ball's bounce where nothing swings.
        int frames = route.Period > 0 ? route.PeriodFrames : 60;
        // Each parallel iteration writes only its own element, so no lock is needed.
        var won = new bool[frames];
        Parallel.For(0, frames, k =>
        {
            int frame = 20 + k;
            // The still limit stays at least two seconds above the period: 8 for a period up to 6,
            // 9 for a period of 7.
            won[k] = LevelRun.Play(LevelRunner.Content, level, $"{frame} fire\n", frame + 900, stillSeconds: Math.Max(8, route.Period + 2)).Won;
        });
        var winners = Enumerable.Range(0, frames).Where(k => won[k]).Select(k => 20 + k).ToList();
        Assert.True(winners.Count == 0, $"level {level}: a single launch wins in frame(s) {string.Join(", ", winners.Take(10))}");
    }

    [Theory]
    [InlineData("# route: period 6.283185 phase 0.016667\n# teaches: hold slam\n60 fire\n", 6.283185, 0.016667, true, true)]
    [InlineData("# route: period 0 phase 0\n# teaches: slam\n60 fire\n", 0, 0, false, true)]
    [InlineData("# an older solution\n60 fire\n", 0, 0, false, false)]
    public void A_solution_file_names_its_route_and_the_moves_it_teaches(string text, double period, double phase, bool hold, bool slam)
    {
        var route = Route.Parse(4, "Level-4.txt", text);
        Assert.Equal(period, route.Period, 6);
        Assert.Equal(phase, route.Phase, 6);
        Assert.Equal(hold, route.TeachesHold);
        Assert.Equal(slam, route.TeachesSlam);
        Assert.Equal(60, Assert.Single(route.Events).Frame);
    }

    [Theory]
    [InlineData("# route: period 4 phase 5\n")]
    [InlineData("# route: period 0 phase 1\n")]
    [InlineData("# route: every 4 s\n")]
    [InlineData("# teaches: jump\n")]
    public void A_route_line_that_cannot_be_followed_is_refused_with_its_line(string text)
    {
        var e = Assert.Throws<ScriptException>(() => Route.Parse(4, "Level-4.txt", text + "60 fire\n"));
        Assert.Contains("Level-4.txt:1", e.Message);
    }

    [Fact]
    public void Moved_inputs_keep_their_order()
    {
        var route = Route.Parse(4, "t", "60 fire\n100 hold\n102 release\n");
        // Shifts apply per event: 60 stays, 100 becomes 103, and 102 - 3 = 99 would fall before
        // the hold, so the release lands on 104, one frame after it.
        string moved = route.Text(0, [0, 3, -3]);
        Assert.Equal("60 fire\n103 hold\n104 release\n", moved);
    }
}
