/*
 * Checks the circle, shake and colour tweens that a label's CharacterTweener makes for single
 * characters. The tests build a label on a headless host, start a tween and move its time, either
 * by stepping the host, which advances the tweens in the runtime's list, or by SetElapsed, which
 * places one tween at once. Results are read back from the label as character offsets and colours.
 * Later tests follow a tween's life: it leaves the list when it ends, is killed or loses its
 * label, and in the last case the object is handed out again.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Tweening;

public sealed class CharacterTweenerTests
{
    private const float Radius = 0.05f;

    /// <summary>Notes in its after-frame step how far a tween had got.</summary>
    private sealed class Watcher : Component
    {
        public Tween? Watched;
        public List<float> Seen = new();

        protected override void OnAfterFrame()
        {
            if (Watched is not null)
                Seen.Add(Watched.Elapsed);
        }
    }

    /// <summary>
    /// Takes the first step here, before a test starts a tween, so that frame adds nothing to a
    /// tween's time. At the default frame length a later Step(3) plays 0.3 s.
    /// </summary>
    private static (HeadlessHost Host, RichTextLabel Label) Label(string text, float frameTime = 0.1f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        RichTextLabel label = null!;
        host.Use(scene =>
        {
            label = scene.CreateObject("Label").AddComponent<RichTextLabel>();
            label.text = text;
        });
        host.Step();
        return (host, label);
    }

    [Fact]
    public void A_label_has_one_tweener_and_getting_it_lays_the_label_out()
    {
        var (_, label) = Label("ab\ncd");

        var tweener = CharacterTweener.Of(label);

        Assert.Same(tweener, CharacterTweener.Of(label));
        Assert.Same(label, tweener.Label);
        Assert.Equal(2, label.LineCount);
    }

    [Fact]
    public void The_operations_defaults_are_the_documented_ones()
    {
        var (_, label) = Label("a");
        var tweener = CharacterTweener.Of(label);

        var circle = tweener.CircleMotion(0, Radius, 0.5f);
        var shake = tweener.ShakePosition(0, 1f);

        Assert.Equal((8, PathType.CatmullRom, PathMode.Full3D, 10, (FloatColor?)null),
            (circle.PathPoints, circle.PathType, circle.PathMode, circle.Resolution, circle.PreviewColor));
        Assert.Equal((new Vector2(1f), 10, 90f, false, true),
            (shake.Strength, shake.Vibrato, shake.Randomness, shake.Snapping, shake.FadeOut));
    }

    /// <summary>
    /// The watcher reads the tween before the frame's 0.1 s is added. Three frames therefore note
    /// 0, 0.1 and 0.2, while the tween stands at 0.3 afterwards.
    /// </summary>
    [Fact]
    public void Tweens_advance_after_the_after_frame_steps()
    {
        var (host, label) = Label("a");
        var watcher = host.Scene!.CreateObject("Watcher").AddComponent<Watcher>();
        var tween = CharacterTweener.Of(label).Color(0, FloatColor.Black, 10f);
        watcher.Watched = tween;

        host.Step(3);

        Assert.Equal(new[] { 0f, 0.1f, 0.2f }, watcher.Seen.Select(s => MathF.Round(s, 4)));
        Assert.Equal(0.3f, tween.Elapsed, 5);
    }

    /// <summary>
    /// The character's place is the rightmost point of the circle, so the centre lies one radius to
    /// its left, at (-0.05, 0, 0).
    /// </summary>
    [Fact]
    public void A_circle_starts_and_ends_at_the_characters_place_and_keeps_one_radius_from_its_centre()
    {
        var (_, label) = Label("a");
        var circle = CharacterTweener.Of(label).CircleMotion(0, Radius, 0.5f).SetEase(Ease.Linear);

        Assert.Equal(Vector3.Zero, label.GetCharacterOffset(0));
        var centre = new Vector3(-Radius, 0f, 0f);
        var previous = Vector3.Zero;
        float travelled = 0f;
        // The 200 short chords must add up to about the circumference, 2π × 0.05 ≈ 0.314; a path
        // that doubled back would come out longer.
        for (int i = 1; i <= 200; i++)
        {
            circle.SetElapsed(0.5f * i / 200f);
            var p = label.GetCharacterOffset(0);
            // The curve is drawn through eight points and only comes near a true circle between
            // them, hence the tolerance.
            Assert.Equal(Radius, Vector3.Distance(p, centre), 0.002f);
            travelled += Vector3.Distance(p, previous);
            previous = p;
        }
        Assert.Equal(0f, previous.Length(), 5);
        Assert.Equal(2f * MathF.PI * Radius, travelled, 0.005f);

        // An even speed: a quarter of the time is a quarter of the way round, above the centre.
        circle.SetElapsed(0.125f);
        var quarter = label.GetCharacterOffset(0);
        Assert.Equal(-Radius, quarter.X, 0.002f);
        Assert.Equal(Radius, quarter.Y, 0.002f);
    }

    /// <summary>
    /// The depth of 0.7 is set before the tween is made. A Full3D path overwrites it with the
    /// path's own 0; a Flat one moves X and Y and leaves 0.7.
    /// </summary>
    [Theory]
    [InlineData(PathMode.Full3D, 0f)]
    [InlineData(PathMode.Flat, 0.7f)]
    public void A_flat_path_leaves_the_depth_alone(PathMode mode, float z)
    {
        var (_, label) = Label("a");
        label.SetCharacterOffset(0, new Vector3(0f, 0f, 0.7f));

        CharacterTweener.Of(label).CircleMotion(0, Radius, 0.5f, pathMode: mode).SetElapsed(0.2f);

        Assert.Equal(z, label.GetCharacterOffset(0).Z);
    }

    /// <summary>
    /// Four points at radius 1 about (-1, 0) are (0, 0), (-1, 1), (-2, 0) and (-1, -1). One side
    /// takes a quarter of the 1 s, so 0.125 s is the middle of the first side.
    /// </summary>
    [Fact]
    public void A_straight_path_walks_the_polygon_of_its_points()
    {
        var (_, label) = Label("a");
        var circle = CharacterTweener.Of(label).CircleMotion(0, 1f, 1f, pathPoints: 4, pathType: PathType.Linear).SetEase(Ease.Linear);

        circle.SetElapsed(0.125f);

        // Halfway from (0, 0) to the second corner (-1, 1) of the square.
        var p = label.GetCharacterOffset(0);
        Assert.Equal(-0.5f, p.X, 4);
        Assert.Equal(0.5f, p.Y, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_shake_stays_within_its_strength_and_comes_back_to_the_place(bool fadeOut, bool snapping)
    {
        var (_, label) = Label("a");
        // Snapping rounds to whole units, so a strength of 0.05 would leave the character still; 3
        // gives it places to jump between.
        var shake = CharacterTweener.Of(label).ShakePosition(0, 1f, snapping ? 3f : 0.05f, 20, 90f, snapping, fadeOut).SetEase(Ease.Linear);

        float early = 0f, late = 0f;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i <= 100; i++)
        {
            shake.SetElapsed(i / 100f);
            var p = label.GetCharacterOffset(0);
            seen.Add(p);
            float limit = snapping ? 3f : 0.05f;
            // The strength limits each axis by itself, so the offset's length may exceed it.
            Assert.InRange(MathF.Abs(p.X), 0f, limit + 1e-6f);
            Assert.InRange(MathF.Abs(p.Y), 0f, limit + 1e-6f);
            if (snapping)
                Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 0f), p);
            // Samples 0 to 29 give the early peak and 71 to 100 the late one; leaving out the
            // middle makes the drop of a fading shake plain.
            if (i < 30)
                early = MathF.Max(early, p.Length());
            else if (i > 70)
                late = MathF.Max(late, p.Length());
        }
        Assert.True(seen.Count > 5);
        shake.SetElapsed(1f);
        Assert.Equal(Vector3.Zero, label.GetCharacterOffset(0));
        if (fadeOut)
            Assert.True(late < early * 0.5f, $"late {late} early {early}");
    }

    /// <summary>
    /// A quarter of the way from white, red is 1 - 0.25 = 0.75, green is 1 - 0.25 × 0.5 = 0.875,
    /// blue stays 1 and alpha is 0.75. Character 0 has no tween and must stay white.
    /// </summary>
    [Fact]
    public void A_colour_tween_blends_from_the_characters_colour_and_back_and_forth()
    {
        var (_, label) = Label("ab");
        label.color = new FloatColor(1f, 1f, 1f, 1f);
        var target = new FloatColor(0f, 0.5f, 1f, 0f);
        var tween = CharacterTweener.Of(label).Color(1, target, 0.4f).SetEase(Ease.Linear).SetLoops(Tween.Endless, LoopKind.BackAndForth);

        var quarter = new FloatColor(0.75f, 0.875f, 1f, 0.75f);
        tween.SetElapsed(0.1f);
        Close(quarter, label.GetCharacterColor(1));
        tween.SetElapsed(0.4f);
        Assert.Equal(target, label.GetCharacterColor(1));
        // On the way back, three quarters of the second loop is a quarter of the way from the start.
        tween.SetElapsed(0.7f);
        Close(quarter, label.GetCharacterColor(1));
        Assert.Equal(FloatColor.White, label.GetCharacterColor(0));
    }

    private static void Close(FloatColor expected, FloatColor actual)
    {
        Assert.Equal(expected.r, actual.r, 5);
        Assert.Equal(expected.g, actual.g, 5);
        Assert.Equal(expected.b, actual.b, 5);
        Assert.Equal(expected.a, actual.a, 5);
    }

    /// <summary>
    /// The circle and the shake are endless, so the counts 3, 2, 1, 0 show one cause at a time: the
    /// colour tween passing its 0.15 s, the kill, then the destroyed label.
    /// </summary>
    [Fact]
    public void Tweens_leave_the_list_when_they_end_or_their_label_goes()
    {
        var (host, label) = Label("abc");
        var tweener = CharacterTweener.Of(label);
        tweener.Color(0, FloatColor.Black, 0.15f);
        tweener.CircleMotion(1, Radius, 0.5f).SetLoops(Tween.Endless);
        var killed = tweener.ShakePosition(2, 1f).SetLoops(Tween.Endless);
        Assert.Equal(3, host.Runtime.Tweens.Count);

        host.Step(2);
        Assert.Equal(2, host.Runtime.Tweens.Count);
        Assert.Equal(FloatColor.Black, label.GetCharacterColor(0));

        killed.Kill();
        host.Step();
        Assert.Equal(1, host.Runtime.Tweens.Count);

        host.Runtime.Destroy(label.GameObject);
        host.Step();
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    /// <summary>
    /// Once a label is destroyed and a frame has run, its tweens are free, and the next label's
    /// tweener returns the same objects by kind. Old time, loops, easing and start colour must be
    /// gone, or a reused tween would begin midway or never end.
    /// </summary>
    [Fact]
    public void A_tween_whose_label_went_is_made_again_for_the_next_label_as_a_new_one()
    {
        var (host, first) = Label("ab");
        var old = CharacterTweener.Of(first);
        var oldCircle = old.CircleMotion(0, Radius, 0.5f).SetEase(Ease.Linear).SetLoops(Tween.Endless).SetElapsed(0.3f);
        var oldColour = old.Color(1, FloatColor.Black, 0.2f).SetLoops(Tween.Endless, LoopKind.BackAndForth);
        var oldShake = old.ShakePosition(1, 1f).SetLoops(Tween.Endless);
        host.Step();
        host.Runtime.Destroy(first.GameObject);
        host.Step();
        var second = host.Scene!.CreateObject("Second").AddComponent<RichTextLabel>();
        second.text = "xyz";
        second.color = new FloatColor(0.2f, 0.4f, 0.6f, 1f);
        host.Step();

        var tweener = CharacterTweener.Of(second);
        // Radius, duration and point count all differ from the old circle's, so a path left over
        // from the first use would show in the comparison with a fresh one.
        var circle = tweener.CircleMotion(2, 2 * Radius, 0.8f, pathPoints: 6);
        var colour = tweener.Color(0, FloatColor.White, 0.4f);
        var shake = tweener.ShakePosition(1, 0.5f, 3f, vibrato: 20);

        Assert.Same(oldCircle, circle);
        Assert.Same(oldColour, colour);
        Assert.Same(oldShake, shake);
        foreach (var t in new CharacterTween[] { circle, colour, shake })
        {
            Assert.Equal((second, 0f, 1, Tween.DefaultEase, LoopKind.Restart, false, true),
                (t.Label, t.Elapsed, t.Loops, t.Ease, t.LoopKind, t.IsComplete, t.IsRunning));
        }
        Assert.Equal((2, 0.8f, 2 * Radius, 6), (circle.Character, circle.Duration, circle.Radius, circle.PathPoints));
        Assert.Equal(second.color, colour.From);
        Assert.Equal((new Vector2(3f), 20, 0.5f), (shake.Strength, shake.Vibrato, shake.Duration));

        // The circle goes round as one made on a label of its own would.
        var (_, twin) = Label("xyz");
        var fresh = CharacterTweener.Of(twin).CircleMotion(2, 2 * Radius, 0.8f, pathPoints: 6);
        foreach (float at in new[] { 0.1f, 0.35f, 0.6f })
        {
            circle.SetElapsed(at);
            fresh.SetElapsed(at);
            Assert.Equal(twin.GetCharacterOffset(2), second.GetCharacterOffset(2));
        }
        for (int k = 0; k < 6; k++)
            Assert.Equal(fresh.GetPathPoint(k), circle.GetPathPoint(k));
    }

    [Fact]
    public void A_spare_tween_keeps_nothing_of_the_label_it_moved()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        host.Use(_ => { });
        host.Step();
        var (label, tween) = TweenOnALabelThatGoes(host);
        host.Step(2);

        Assert.False(tween.IsRunning);
        Assert.Throws<InvalidOperationException>(() => tween.Label);
        // Objects with finalizers outlive the first collection; the second takes what those
        // finalizers let go.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(label.TryGetTarget(out _), "the gone label is still held");
    }

    /// <summary>
    /// Inlined, the label local could sit in the caller's frame and keep the label reachable during
    /// the collection. So the label leaves this method as a weak reference, while the tween is
    /// returned strongly.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference<RichTextLabel> Label, CharacterTween Tween) TweenOnALabelThatGoes(HeadlessHost host)
    {
        var label = host.Scene!.CreateObject("Gone").AddComponent<RichTextLabel>();
        label.text = "ab";
        var tween = CharacterTweener.Of(label).CircleMotion(0, Radius, 0.5f);
        tween.SetLoops(Tween.Endless);
        host.Step();
        host.Runtime.Destroy(label.GameObject);
        return (new WeakReference<RichTextLabel>(label), tween);
    }

    /// <summary>
    /// Reuse needs the label to be gone. While it lives, a caller may still hold the killed tween,
    /// and reusing the object would turn that handle into one for character 1.
    /// </summary>
    [Fact]
    public void A_killed_tween_of_a_label_still_there_is_never_made_again()
    {
        var (host, label) = Label("ab");
        var tweener = CharacterTweener.Of(label);
        var killed = tweener.CircleMotion(0, Radius, 0.5f);
        killed.Kill();
        host.Step();

        var next = tweener.CircleMotion(1, Radius, 0.5f);

        Assert.NotSame(killed, next);
        Assert.Equal((0, true), (killed.Character, killed.IsKilled));
    }

    /// <summary>
    /// Index 3 is past the end of "ab", and the first step must get through that. When the text
    /// grows, at most 0.2 s of the 0.5 s circle has played, so the offset cannot yet be back at
    /// zero.
    /// </summary>
    [Fact]
    public void A_character_beyond_the_text_is_left_alone_until_the_text_reaches_it()
    {
        var (host, label) = Label("ab");
        CharacterTweener.Of(label).CircleMotion(3, Radius, 0.5f).SetLoops(Tween.Endless).SetEase(Ease.Linear);
        host.Step();

        label.text = "abcd";
        host.Step();

        Assert.NotEqual(Vector3.Zero, label.GetCharacterOffset(3));
        Assert.Equal(Vector3.Zero, label.GetCharacterOffset(2));
    }

    /// <summary>
    /// A separate source seeded with 1 must give the same first number as the runtime's. A single
    /// draw by one of the shakes would shift the runtime's sequence and change the game's random
    /// outcomes.
    /// </summary>
    [Fact]
    public void Shakes_draw_nothing_from_the_games_random_source()
    {
        var (host, label) = Label("abc");
        var twin = new RandomSource(1);

        for (int i = 0; i < 3; i++)
            CharacterTweener.Of(label).ShakePosition(i, 1f);

        Assert.Equal(twin.Range(0f, 1f), host.Runtime.Random.Range(0f, 1f));
    }
}
