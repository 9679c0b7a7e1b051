/*
 * Checks the timing rules of the Tween base class without a label, through a probe that records
 * the progress passed to Apply. Tests move time with Advance, which adds seconds, or SetElapsed,
 * which sets the total, and then compare progress, elapsed time and completion. Elapsed counts
 * seconds over all loops, while progress is the eased place within the current one. The last test
 * checks the easing curves by themselves.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>Notes the progress it was last given.</summary>
    private sealed class Probe : Tween
    {
        public Probe(float duration)
            : base(duration)
        {
            // Begin applies the starting progress, which replaces the NaN below; field
            // initialisers run before this body, so they cannot overwrite it.
            Begin();
        }

        public float Progress = float.NaN;
        public int Applied;

        protected override void Apply(float progress)
        {
            Progress = progress;
            Applied++;
        }
    }

    /// <summary>
    /// With linear easing the progress equals the fraction of the loop, so expected values can be
    /// worked out by hand.
    /// </summary>
    private static Probe Linear(float duration, int loops = 1, LoopKind kind = LoopKind.Restart)
    {
        var t = new Probe(duration);
        t.SetEase(Ease.Linear).SetLoops(loops, kind);
        return t;
    }

    /// <summary>
    /// The final check makes sure the default curve differs from a straight line at the midpoint;
    /// otherwise an ignored default would go unseen.
    /// </summary>
    [Fact]
    public void A_new_tween_starts_at_its_beginning_with_the_default_easing_and_one_loop()
    {
        var t = new Probe(2f);

        Assert.Equal(0f, t.Progress);
        Assert.Equal(Tween.DefaultEase, t.Ease);
        Assert.Equal(1, t.Loops);
        Assert.Equal(LoopKind.Restart, t.LoopKind);
        t.Advance(1f);
        Assert.Equal(Tween.DefaultEase.Evaluate(0.5f), t.Progress);
        Assert.NotEqual(0.5f, t.Progress);
    }

    /// <summary>
    /// At 1.125 s a 0.5 s tween is 2.25 loops in, so progress is 0.25. Going back and forth, 1.25 s
    /// is a quarter of the way back: 0.75. A finite tween holds its last loop's end, so two
    /// back-and-forth loops finish at 0 and three at 1. Negative time counts as 0.
    /// </summary>
    [Theory]
    // duration, loops, kind, seconds set, progress there, complete
    [InlineData(0.5f, -1, LoopKind.Restart, 0f, 0f, false)]
    [InlineData(0.5f, -1, LoopKind.Restart, 0.25f, 0.5f, false)]
    [InlineData(0.5f, -1, LoopKind.Restart, 0.5f, 0f, false)]
    [InlineData(0.5f, -1, LoopKind.Restart, 0.75f, 0.5f, false)]
    [InlineData(0.5f, -1, LoopKind.Restart, 1.125f, 0.25f, false)]
    [InlineData(1f, -1, LoopKind.BackAndForth, 0.25f, 0.25f, false)]
    [InlineData(1f, -1, LoopKind.BackAndForth, 1.25f, 0.75f, false)]
    [InlineData(1f, -1, LoopKind.BackAndForth, 2.25f, 0.25f, false)]
    [InlineData(1f, 2, LoopKind.Restart, 1.5f, 0.5f, false)]
    [InlineData(1f, 2, LoopKind.Restart, 2f, 1f, true)]
    [InlineData(1f, 2, LoopKind.Restart, 9f, 1f, true)]
    [InlineData(1f, 2, LoopKind.BackAndForth, 2f, 0f, true)]
    [InlineData(1f, 3, LoopKind.BackAndForth, 5f, 1f, true)]
    [InlineData(1f, 1, LoopKind.Restart, -3f, 0f, false)]
    public void Elapsed_time_counts_every_loop(float duration, int loops, LoopKind kind, float seconds, float progress, bool complete)
    {
        var t = Linear(duration, loops, kind);

        t.SetElapsed(seconds);

        Assert.Equal(progress, t.Progress, 5);
        Assert.Equal(complete, t.IsComplete);
        if (!complete)
            Assert.Equal(Math.Max(seconds, 0f), t.Elapsed, 5);
    }

    /// <summary>
    /// 0.875 s is 1.75 loops and 1.125 s is 2.25. These values are exact in binary, so no tolerance
    /// is needed.
    /// </summary>
    [Fact]
    public void A_tween_plays_on_from_the_elapsed_time_it_was_given()
    {
        var t = Linear(0.5f, Tween.Endless);
        t.SetElapsed(0.75f);

        t.Advance(0.125f);
        Assert.Equal(0.875f, t.Elapsed);
        Assert.Equal(0.75f, t.Progress);

        t.Advance(0.25f);
        Assert.Equal(1.125f, t.Elapsed);
        Assert.Equal(0.25f, t.Progress);
    }

    /// <summary>
    /// 0.35 s is 3.5 loops of 0.1 s, halfway through the fourth, which runs backwards. The finite
    /// tween's third loop runs forwards, so the surplus time leaves it at 1.
    /// </summary>
    [Fact]
    public void A_long_frame_crosses_several_loops_and_a_finite_tween_stops_at_its_end()
    {
        var endless = Linear(0.1f, Tween.Endless, LoopKind.BackAndForth);
        endless.Advance(0.35f);
        Assert.Equal(0.5f, endless.Progress, 4);
        Assert.False(endless.IsComplete);

        var finite = Linear(1f, 3, LoopKind.BackAndForth);
        finite.Advance(10f);
        Assert.True(finite.IsComplete);
        Assert.Equal(1f, finite.Progress);
        Assert.False(finite.IsRunning);
    }

    /// <summary>
    /// 1.5 s in all is halfway back through the second loop; had SetLoops reset the time, Elapsed
    /// would be 1.
    /// </summary>
    [Fact]
    public void Setting_loops_keeps_the_time_played()
    {
        var t = Linear(1f);
        t.Advance(0.5f);

        t.SetLoops(Tween.Endless, LoopKind.BackAndForth);
        t.Advance(1f);

        Assert.Equal(1.5f, t.Elapsed);
        Assert.Equal(0.5f, t.Progress);
        Assert.False(t.IsComplete);
    }

    /// <summary>
    /// 648,000 frames make 10,800 s, or 21,600 whole loops, so progress stays at 0.25 / 0.5. A
    /// running total kept in a float would drift, since beyond 8192 s its steps are about 0.001 s
    /// wide.
    /// </summary>
    [Fact]
    public void An_endless_tween_keeps_its_place_after_hours_of_frames()
    {
        var t = Linear(0.5f, Tween.Endless);
        t.SetElapsed(0.25f);
        for (int i = 0; i < 60 * 60 * 60 * 3; i++)
            t.Advance(1f / 60f);

        // Three hours of whole half-seconds: back where it began, give or take the frames' rounding.
        Assert.Equal(0.5f, t.Progress, 2);
    }

    /// <summary>
    /// With no usable length there is no fraction to compute, so the first advance gives progress
    /// 1. An endless tween rests there without completing.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_tween_of_no_duration_goes_straight_to_its_end(float duration)
    {
        var once = Linear(duration);
        once.Advance(1f / 60f);
        Assert.Equal(1f, once.Progress);
        Assert.True(once.IsComplete);

        var endless = Linear(duration, Tween.Endless);
        endless.Advance(1f / 60f);
        Assert.Equal(1f, endless.Progress);
        Assert.False(endless.IsComplete);
    }

    /// <summary>
    /// The unchanged Applied count shows that later calls do not even write the same progress
    /// again.
    /// </summary>
    [Fact]
    public void A_killed_tween_stops_where_it_is()
    {
        var t = Linear(1f);
        t.Advance(0.25f);
        int applied = t.Applied;

        t.Kill();
        t.Advance(0.5f);
        t.SetElapsed(0.9f);

        Assert.Equal(0.25f, t.Progress);
        Assert.Equal(applied, t.Applied);
        Assert.False(t.IsRunning);
    }

    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// Data comes from the enum, so a new easing is tested as soon as it is added. Input outside 0
    /// to 1 is clamped, and the 1e-6 slack allows for rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_easing_runs_from_nought_to_one_without_turning_back(Ease ease)
    {
        Assert.Equal(0f, ease.Evaluate(0f));
        Assert.Equal(1f, ease.Evaluate(1f));
        Assert.Equal(0f, ease.Evaluate(-0.5f));
        Assert.Equal(1f, ease.Evaluate(1.5f));
        float previous = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = ease.Evaluate(i / 100f);
            Assert.True(v >= previous - 1e-6f, $"{ease} turns back at {i / 100f}");
            previous = v;
        }
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal) || ease == Ease.Linear)
            Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
    }
}
