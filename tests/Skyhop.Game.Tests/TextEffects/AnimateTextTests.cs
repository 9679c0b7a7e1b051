/*
 * Drives AnimateText on a headless host and inspects the tweens it leaves in the runtime, in its
 * two modes: characters that circle, or characters that shake and change colour. Start builds a
 * canvas, a label and the animator, runs the load frame and hands back the host and the label.
 * TweensOf then picks out the tweens of one type. Tests check the tween settings straight after
 * Start, or step on and read the offsets and colours the label reports per character.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.TextEffects;

public sealed class AnimateTextTests
{
    /// <summary>
    /// Fixed so that the colour test can replay the runtime's random draws with a source of its
    /// own.
    /// </summary>
    private const int Seed = 7;

    /// <summary>A label and the animator aimed at it, started in a load frame of no length so the tweens sit where they were set.</summary>
    private static (HeadlessHost Host, RichTextLabel Label) Start(string text, bool circles, bool aimed = true, RecordingLogSink? log = null)
    {
        var host = new HeadlessHost(new Runtime(log: log is null ? null : new Log(log), randomSeed: Seed), frameTime: 0f);
        RichTextLabel label = null!;
        host.Use(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = scene.CreateObject("Label", parent: canvas);
            label = go.AddComponent<RichTextLabel>();
            label.text = text;
            var animator = scene.CreateObject("Animator").AddComponent<AnimateText>();
            // Without an aim the target is null, the case in which neither a tween nor a log line
            // may appear.
            animator.Target = aimed ? label : null;
            animator.oscilateTween = circles;
        });
        host.Step();
        // Set only after the load step, so that later steps move the tweens by ordinary frames.
        host.FrameTime = HeadlessHost.DefaultFrameTime;
        return (host, label);
    }

    /// <summary>
    /// Walks the runtime's tween list by index and keeps its order, which lets callers match entry
    /// k with character k.
    /// </summary>
    private static List<T> TweensOf<T>(HeadlessHost host) where T : Tween
    {
        var list = new List<T>();
        for (int i = 0; i < host.Runtime.Tweens.Count; i++)
        {
            if (host.Runtime.Tweens[i] is T t)
                list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Each row holds a text and the seconds each character is already into its circle: character k
    /// of n starts k/n seconds in. For "abcd" n is 4, so the last character, k = 3, starts at 0.75.
    /// </summary>
    public static TheoryData<string, float[]> Staggers => new()
    {
        { "a", new[] { 0f } },
        { "abcd", new[] { 0f, 0.25f, 0.5f, 0.75f } },
        // The space takes its place: the letters either side of it lie 2/5 s apart.
        { "ab cd", new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f } },
        // Only the first line, which ends with its line break.
        { "ab\ncd", new[] { 0f, 1f / 3f, 2f / 3f } },
    };

    [Theory]
    [MemberData(nameof(Staggers))]
    public void Circle_mode_sends_each_character_of_the_first_line_round_from_k_over_n_seconds(string text, float[] elapsed)
    {
        var (host, _) = Start(text, circles: true);

        var circles = TweensOf<CircleMotionTween>(host);
        // Equal counts mean that this mode made no tween of another type.
        Assert.Equal(host.Runtime.Tweens.Count, circles.Count);
        Assert.Equal(Enumerable.Range(0, elapsed.Length), circles.Select(t => t.Character));
        // Compared without a tolerance, so the expected values are written as float quotients such
        // as 1f / 3f where no short decimal exists.
        Assert.Equal(elapsed, circles.Select(t => t.Elapsed));
        foreach (var t in circles)
        {
            Assert.Equal(0.05f, t.Radius);
            Assert.Equal(0.5f, t.Duration);
            Assert.Equal(8, t.PathPoints);
            Assert.Equal(PathType.CatmullRom, t.PathType);
            Assert.Equal(PathMode.Full3D, t.PathMode);
            Assert.Equal(10, t.Resolution);
            Assert.Null(t.PreviewColor);
            Assert.Equal(Ease.Linear, t.Ease);
            Assert.Equal(Tween.Endless, t.Loops);
            Assert.Equal(LoopKind.Restart, t.LoopKind);
        }
    }

    [Fact]
    public void Four_circling_characters_pair_up_half_a_line_apart_and_keep_moving()
    {
        var (host, label) = Start("abcd", circles: true);
        host.Step(7);

        Vector3 Offset(int c) => label.GetCharacterOffset(c);
        // A circle takes 0.5 s, so characters 0.5 s apart stand at the same point of theirs.
        Assert.Equal(Offset(0), Offset(2));
        Assert.Equal(Offset(1), Offset(3));
        // Characters 0 and 1 start 0.25 s apart, which is half of a 0.5 s round, so they stand
        // half a turn from each other.
        Assert.NotEqual(Offset(0), Offset(1));
        var before = Offset(0);
        host.Step();
        Assert.NotEqual(before, Offset(0));
        // The upper bound is 0.105: the circle's diameter of 0.1 and five percent of slack.
        Assert.True(Offset(0).Length() > 0f && Offset(0).Length() <= 2.1f * 0.05f);
    }

    [Fact]
    public void Of_two_lines_only_the_first_moves()
    {
        var (host, label) = Start("ab\ncd", circles: false);
        Assert.Equal(2, label.LineCount);

        host.Step(20);

        Assert.All(TweensOf<CharacterTween>(host), t => Assert.InRange(t.Character, 0, 2));
        // The line break is character 2, so the second line's c and d are characters 3 and 4,
        // which must keep their place and the label's colour.
        for (int c = 3; c < 5; c++)
        {
            Assert.Equal(Vector3.Zero, label.GetCharacterOffset(c));
            Assert.Equal(label.color, label.GetCharacterColor(c));
        }
        // The first line must have moved by now, or the zero offsets of the second line would
        // prove nothing.
        Assert.NotEqual(Vector3.Zero, label.GetCharacterOffset(1));
    }

    [Fact]
    public void Shake_and_colour_mode_draws_each_characters_hue_and_then_its_colour_duration()
    {
        var (host, _) = Start("ab c", circles: false);

        var shakes = TweensOf<ShakeTween>(host);
        var colours = TweensOf<CharacterColorTween>(host);
        // Four characters, the space among them, with one shake and one colour tween each make 8.
        Assert.Equal(8, host.Runtime.Tweens.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, shakes.Select(t => t.Character));
        Assert.Equal(new[] { 0, 1, 2, 3 }, colours.Select(t => t.Character));

        // The game's random source, drawn colour first, then duration, character by character.
        var random = new RandomSource(Seed);
        // One draw too many, or two in another order, would shift the values that follow, so this
        // loop must keep step with the animator's own draws.
        for (int k = 0; k < 4; k++)
        {
            var colour = random.ColorHsv(0f, 1f, 1f, 1f, 1f, 1f);
            float duration = random.Range(0.1f, 0.5f);
            Assert.Equal(colour, colours[k].Target);
            Assert.Equal(duration, colours[k].Duration);
            Assert.InRange(colours[k].Duration, 0.1f, 0.5f);
            // Fully saturated and fully bright.
            var c = colours[k].Target;
            // In HSV, full value puts the largest channel at 1 and full saturation the smallest at
            // 0, whatever the hue.
            Assert.Equal(1f, MathF.Max(c.r, MathF.Max(c.g, c.b)));
            Assert.Equal(0f, MathF.Min(c.r, MathF.Min(c.g, c.b)));
            Assert.Equal(1f, c.a);
        }
        // Four different targets show that each character has a hue of its own and none is shared.
        Assert.Equal(4, colours.Select(t => t.Target).Distinct().Count());

        // Only the colours are staggered; every shake starts at its beginning.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, colours.Select(t => t.Elapsed));
        Assert.All(colours, t =>
        {
            Assert.Equal(Tween.Endless, t.Loops);
            Assert.Equal(LoopKind.BackAndForth, t.LoopKind);
            Assert.Equal(Tween.DefaultEase, t.Ease);
        });
        Assert.All(shakes, t =>
        {
            Assert.Equal(0f, t.Elapsed);
            Assert.Equal(1f, t.Duration);
            Assert.Equal(new Vector2(0.05f), t.Strength);
            Assert.Equal(50, t.Vibrato);
            Assert.Equal(90f, t.Randomness);
            Assert.False(t.Snapping);
            Assert.False(t.FadeOut);
            Assert.Equal(Tween.Endless, t.Loops);
            Assert.Equal(LoopKind.Restart, t.LoopKind);
            Assert.Equal(Tween.DefaultEase, t.Ease);
        });
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("", false)]
    [InlineData("abc", true, false)]
    public void Nothing_moves_without_a_first_line_or_a_target(string text, bool circles, bool aimed = true)
    {
        var log = new RecordingLogSink();
        var (host, _) = Start(text, circles, aimed, log);
        // Five more frames would bring out a tween or a log line that comes only after the load
        // frame.
        host.Step(5);

        Assert.Equal(0, host.Runtime.Tweens.Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_line_is_read_once_so_a_longer_text_later_gets_no_new_tweens()
    {
        var (host, label) = Start("ab", circles: true);

        label.text = "abcdef";
        host.Step(5);

        // The two tweens belong to a and b. Character 4 exists only in the longer text, so nothing
        // moves it and its offset stays zero.
        Assert.Equal(2, host.Runtime.Tweens.Count);
        Assert.Equal(Vector3.Zero, label.GetCharacterOffset(4));
    }
}
