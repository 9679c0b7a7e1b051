/*
 * Runs TypeWriterEffect on a headless host and checks which prefixes of a text its element shows,
 * and when. Start builds the object and plays the load frame; Watch then steps the host and
 * records each change of text with its time. Loading starts two reveals, one at the enable step
 * and one at the start step, each a routine with its own count, and enabling the effect again adds
 * one more. That is why tests check the number of running routines beside the text. A reveal stops
 * one code unit short of the whole text.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.TextEffects;

public sealed class TypeWriterEffectTests
{
    /// <summary>
    /// Half the default delay, so a wait of 0.1 s takes two frames and the expected times are
    /// multiples of 0.05.
    /// </summary>
    private const float Frame = 0.05f;
    /// <summary>
    /// No reveal writes this text, so an element that still shows it has not been touched.
    /// </summary>
    private const string Placeholder = "placeholder";

    /// <summary>
    /// A text element with the typewriter on it, loaded at clock 0. With <paramref name="lagStart"/> the load
    /// frame takes a frame's time, so the start step comes one frame after the enable step.
    /// </summary>
    private static (HeadlessHost Host, TypeWriterEffect Effect, TextElement? Element) Start(
        string? fullText, float delay = 0.1f, bool withElement = true, bool lagStart = false, RecordingLogSink? log = null)
    {
        var host = new HeadlessHost(new Runtime(log: log is null ? null : new Log(log)), frameTime: lagStart ? Frame : 0f);
        TypeWriterEffect effect = null!;
        TextElement? element = null;
        host.Use(scene =>
        {
            var go = scene.CreateObject("Label");
            if (withElement)
            {
                element = go.AddComponent<TextElement>();
                element.text = Placeholder;
            }
            effect = go.AddComponent<TypeWriterEffect>();
            effect.fullText = fullText;
            effect.delay = delay;
        });
        host.Step();
        host.FrameTime = Frame;
        return (host, effect, element);
    }

    /// <summary>
    /// Rounded to the millisecond, so that times summed from float frames compare equal to literals
    /// such as 0.35.
    /// </summary>
    private static double Now(HeadlessHost host) => Math.Round((double)host.Runtime.Clock.Time, 3);

    /// <summary>Steps to <paramref name="until"/> seconds, noting the shown text whenever it changes, with the time.</summary>
    private static List<(double Time, string Text)> Watch(HeadlessHost host, TextElement element, double until,
        List<(double Time, string Text)>? seen = null, Action<double>? each = null)
    {
        // A new list opens with the text shown now. A list passed in is continued, and its last
        // entry is what the next change is compared with.
        seen ??= new List<(double, string)> { (Now(host), element.text) };
        while (Now(host) < until)
        {
            host.Step();
            each?.Invoke(Now(host));
            // Two reveals writing the same prefix in one frame leave a single entry, since only a
            // difference from the last noted text counts.
            if (element.text != seen[^1].Text)
                seen.Add((Now(host), element.text));
        }
        return seen;
    }

    /// <summary>
    /// For "Hi" at 0.2 s the element shows "" at 0 and "H" at 0.2; at 0.4 the count reaches the
    /// full length of 2 and the reveal ends without writing.
    /// </summary>
    public static TheoryData<string, float, string[], double> Reveals => new()
    {
        // text, delay, prefixes shown in order (one a delay), when the reveal ends
        { "Hello", 0.1f, new[] { "", "H", "He", "Hel", "Hell" }, 0.5 },
        { "A", 0.1f, new[] { "" }, 0.1 },
        { "Hi", 0.2f, new[] { "", "H" }, 0.4 },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void A_reveal_types_every_prefix_but_the_whole_text_one_delay_apart(string text, float delay, string[] prefixes, double end)
    {
        var (host, _, element) = Start(text, delay);

        // Watching 0.2 s past the end would catch the whole text being written late.
        var seen = Watch(host, element!, end + 0.2);

        Assert.Equal(prefixes, seen.Select(s => s.Text));
        Assert.Equal(prefixes.Select((_, i) => Math.Round(i * (double)delay, 3)), seen.Select(s => s.Time));
        Assert.DoesNotContain(text, seen.Select(s => s.Text));
    }

    [Theory]
    [MemberData(nameof(Reveals))]
    public void The_reveals_end_at_the_step_that_finds_the_whole_text(string text, float delay, string[] prefixes, double end)
    {
        var (host, _, element) = Start(text, delay);

        // Stops one frame before the end, at 0.45 s for "Hello", where both reveals still run; the
        // single step after it must end them both. The target is rounded as Now is, so that the
        // two can meet exactly.
        host.StepUntil(() => Now(host) >= Math.Round(end - Frame, 3), 100);
        Assert.Equal(2, host.Runtime.Routines.Count);
        host.Step();
        Assert.Equal(end, Now(host));
        Assert.Equal(0, host.Runtime.Routines.Count);
        Assert.Equal(prefixes[^1], element!.text);
    }

    [Fact]
    public void A_character_outside_the_basic_plane_takes_two_steps_the_first_writing_half_of_it()
    {
        // Kept out of the table: a lone surrogate does not survive a theory's data.
        var (host, _, element) = Start("\U0001F600b");

        var seen = Watch(host, element!, 0.5);

        // Strings count UTF-16 code units, and the first character takes two, so this text is 3
        // long. Half of the character shows at 0.1 s, all of it at 0.2 s, and at 0.3 s the reveal
        // ends with the b unwritten.
        Assert.Equal(new[] { (0.0, ""), (0.1, "\uD83D"), (0.2, "\U0001F600") }, seen);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void No_text_writes_nothing_and_ends_at_once(string? text)
    {
        var (host, _, element) = Start(text);

        // No routine is left straight after loading, so ending took no wait; the placeholder below
        // shows that not even the empty prefix was written.
        Assert.Equal(0, host.Runtime.Routines.Count);
        Watch(host, element!, 0.5);
        Assert.Equal(Placeholder, element!.text);
    }

    [Fact]
    public void Without_a_text_element_the_reveal_ends_at_its_first_step_quietly()
    {
        var log = new RecordingLogSink();
        var (host, _, _) = Start("Hello", withElement: false, log: log);

        Assert.Equal(0, host.Runtime.Routines.Count);
        // Ten frames make 0.5 s, as long as a whole reveal of "Hello" would take, so a late log
        // line would show.
        host.Step(10);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void First_activation_runs_two_reveals_and_the_element_passes_each_prefix_once()
    {
        // The start step comes a frame after the enable step, so the second reveal lags the first.
        var (host, _, element) = Start("Hello", lagStart: true);
        Assert.Equal(2, host.Runtime.Routines.Count);

        // Loading took 0.05 s, so counts[0] belongs to 0.1 s and counts[i] to (i + 2) × 0.05 s.
        // The index used below is 10 − 2 = 8, which is 0.5 s.
        var counts = new List<int>();
        var seen = Watch(host, element!, 0.6, each: _ => counts.Add(host.Runtime.Routines.Count));

        Assert.Equal(new[] { "", "H", "He", "Hel", "Hell" }, seen.Select(s => s.Text));
        // The first reveal ends at 0.5 s after the enable step, the second one frame later.
        Assert.Equal(1, counts[(int)Math.Round(0.5 / Frame) - 2]);
        Assert.Equal(0, counts[^1]);
    }

    [Fact]
    public void Enabling_again_after_the_end_clears_the_element_and_types_the_text_again()
    {
        var (host, effect, element) = Start("Hello");
        Watch(host, element!, 0.6);
        Assert.Equal("Hell", element!.text);

        effect.Enabled = false;
        effect.Enabled = true;

        // The empty prefix is written while the effect is being enabled, before any step.
        Assert.Equal("", element.text);
        // One routine and not two: the start step belongs to the first activation, so enabling
        // again adds a single reveal.
        Assert.Equal(1, host.Runtime.Routines.Count);
        var seen = Watch(host, element, 1.2);
        Assert.Equal(new[] { "", "H", "He", "Hel", "Hell" }, seen.Select(s => s.Text));
        Assert.Equal(new[] { 0.6, 0.7, 0.8, 0.9, 1.0 }, seen.Select(s => s.Time));
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void Typing_the_text_again_writes_the_very_strings_of_the_first_reveal()
    {
        var (host, effect, element) = Start("Hello");
        var first = new List<string>();
        Watch(host, element!, 0.6, each: _ => first.Add(element!.text));
        effect.Enabled = false;
        effect.Enabled = true;
        // Enabling has already written the empty prefix before Watch calls back for the first
        // time, so it is noted by hand.
        var again = new List<string> { element!.text };
        Watch(host, element, 1.2, each: _ => again.Add(element.text));

        // Distinct keeps the first of each equal string in order, so both lists line up prefix by
        // prefix. The loop then asks for the same objects and not just equal text.
        var firstDistinct = first.Distinct().ToList();
        var againDistinct = again.Distinct().ToList();
        Assert.Equal(new[] { "", "H", "He", "Hel", "Hell" }, againDistinct);
        for (int i = 0; i < firstDistinct.Count; i++)
            Assert.Same(firstDistinct[i], againDistinct[i]);
    }

    [Fact]
    public void Enabling_again_mid_reveal_starts_a_second_count_beside_the_first()
    {
        var (host, effect, element) = Start("Hello");
        var seen = Watch(host, element!, 0.25);

        // Disabling does not stop the reveals under way, so the old ones and the new one write to
        // the element in turn.
        effect.Enabled = false;
        effect.Enabled = true;
        // The empty text was written between two steps, where Watch cannot see it, so its entry is
        // added here and Watch continues the same list.
        seen.Add((Now(host), element!.text));
        Watch(host, element, 1.0, seen);

        // The first reveals write at 0.3 and 0.4 s and end at 0.5 s; the new one writes from 0.25 s on, 0.1 s apart.
        Assert.Equal(
            new (double, string)[]
            {
                (0, ""), (0.1, "H"), (0.2, "He"), (0.25, ""), (0.3, "Hel"), (0.35, "H"), (0.4, "Hell"), (0.45, "He"),
                (0.55, "Hel"), (0.65, "Hell"),
            },
            seen);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void Raising_the_delay_mid_wait_lengthens_the_waits_from_the_next_one_on()
    {
        var (host, effect, element) = Start("Hello");
        host.Step();
        Assert.Equal(0.05, Now(host));

        // Halfway through the first wait, which keeps its 0.1 s and ends at 0.1. The waits after
        // it take 0.3 s each, giving 0.4, 0.7 and 1.0.
        effect.delay = 0.3f;
        var seen = Watch(host, element!, 1.2);

        Assert.Equal(new[] { (0.05, ""), (0.1, "H"), (0.4, "He"), (0.7, "Hel"), (1.0, "Hell") }, seen);
    }

    [Theory]
    // new text at 0.25 s (the next step is the one of three code units), what 0.3 s shows, whether the reveal goes on
    [InlineData("Hey", "He", false)]
    [InlineData("Hi", "He", false)]
    [InlineData("Howdy!", "How", true)]
    public void A_new_text_mid_reveal_goes_on_from_the_same_length_or_ends(string newText, string shown, bool goesOn)
    {
        var (host, effect, element) = Start("Hello");
        Watch(host, element!, 0.25);
        Assert.Equal("He", element!.text);

        // The next write, at 0.3 s, is for length 3. "Hey" is 3 long and "Hi" only 2, so the
        // reveals end and "He" stays; "Howdy!" is 6 long, so its first three characters appear.
        effect.fullText = newText;
        Watch(host, element, 0.3);

        Assert.Equal(shown, element.text);
        Assert.Equal(goesOn, host.Runtime.Routines.Count > 0);
        if (goesOn)
        {
            Watch(host, element, 1.0);
            // The reveal leaves out the last character here too: "Howdy" is written at 0.5 s and
            // the end comes at 0.6 s, before the watch stops.
            Assert.Equal(newText[..^1], element.text);
        }
    }
}
