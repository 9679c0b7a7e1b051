/*
 * Covers pausing, bound controls, the text form of controls, and the drawing of scenes that
 * forward at once. The pause tests compare frame counts, routine waits and clock time before and
 * after a known number of steps. The input tests press simulated controls on the host and read the
 * result from the runtime's input after the next step. The last class swaps in a renderer that
 * notes the path of each scene it is asked to draw.
 */
using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

/// <summary>The paused game clock: the field stands, the UI runs on; bindings make "Fire1" and the hold of keys and pad buttons.</summary>
public class PauseTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        public int Waited;

        protected override void OnFrame() => Frames++;

        /// <summary>
        /// Adds one after each 0.5 s of the clock its component runs on, despite its name: 60
        /// frames of 1/60 s give 2.
        /// </summary>
        public IEnumerator EverySecond()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                Waited++;
            }
        }
    }

    [Fact]
    public void While_paused_the_field_and_its_routines_stand_and_the_ui_and_its_clock_run_on()
    {
        Counter field = null!, ui = null!;
        var host = new HeadlessHost().Use(scene =>
        {
            field = scene.CreateObject("Field").AddComponent<Counter>();
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Sitting below a Canvas is what makes this counter part of the UI; the field counter
            // is the same type without one.
            ui = scene.CreateObject("Menu", "", canvas).AddComponent<Counter>();
        });
        host.Step();
        field.StartRoutine(field.EverySecond());
        ui.StartRoutine(ui.EverySecond());
        // Both routines are already waiting here, so the field's wait has to stand still midway
        // rather than merely start late.
        host.Runtime.Paused = true;
        float time = host.Runtime.Clock.Time;
        int f = field.Frames, u = ui.Frames;
        host.Step(60);
        Assert.Equal(time, host.Runtime.Clock.Time);
        Assert.Equal(f, field.Frames);
        Assert.Equal(u + 60, ui.Frames);
        Assert.Equal(0, field.Waited);
        Assert.Equal(2, ui.Waited);

        host.Runtime.Paused = false;
        host.Step(60);
        Assert.Equal(f + 60, field.Frames);
        // One second after the pause gives exactly two waits, so the 60 paused frames did not
        // count towards them.
        Assert.Equal(2, field.Waited);
    }

    [Fact]
    public void A_pause_takes_effect_at_the_next_frame_and_is_told_once_each_way()
    {
        var host = new HeadlessHost().Use(_ => { });
        var told = new List<(long, bool)>();
        host.Runtime.PausedChanged += p => told.Add((host.Runtime.Clock.Frame, p));
        host.Step(2);
        host.Runtime.Paused = true;
        Assert.False(host.Runtime.IsPausedThisFrame);
        host.Step(3);
        host.Runtime.Paused = false;
        host.Step();
        // Two frames have run when the pause is set, so it is told in frame 3. Frames 3 to 5 are
        // paused, and the release is told in frame 6.
        Assert.Equal(new[] { (3L, true), (6L, false) }, told);
    }

    /// <summary>
    /// Each row holds the pressed control, whether it fires and whether it holds; Space is bound to
    /// neither.
    /// </summary>
    public static TheoryData<InputControl, bool, bool> Controls() => new()
    {
        { InputControl.Of(PadButton.A), true, false },
        { InputControl.Of(Key.K), true, false },
        { InputControl.Of(PadButton.LeftTrigger), false, true },
        { InputControl.Of(Key.Space), false, false },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Bound_controls_make_fire1_and_the_hold(InputControl pressed, bool fires, bool holds)
    {
        var host = new HeadlessHost().Use(_ => { });
        var bindings = host.Runtime.Input.Bindings;
        bindings.Fire1.Add(InputControl.Of(PadButton.A));
        bindings.Fire1.Add(InputControl.Of(Key.K));
        bindings.Hold.Add(InputControl.Of(PadButton.LeftTrigger));
        host.Step();
        host.Controls.Press(pressed);
        host.Step();
        Assert.Equal(fires, host.Runtime.Input.Fire1Pressed);
        Assert.Equal(holds, host.Runtime.Input.HoldDown);
        Assert.False(host.Runtime.Input.HasPointer);
        // Nothing has released the control, yet Fire1Pressed is true only in the first frame that
        // sees the press.
        host.Step();
        Assert.False(host.Runtime.Input.Fire1Pressed);
    }

    [Theory]
    [InlineData("K", true)]
    [InlineData("MouseMiddle", true)]
    [InlineData("PadStart", true)]
    [InlineData("None", false)]
    [InlineData("32", false)]
    [InlineData("Mouse7", false)]
    [InlineData("", false)]
    public void A_control_reads_back_what_it_writes(string text, bool valid)
    {
        // A valid name must come back unchanged from ToString. "None", bare numbers and unknown
        // buttons such as "Mouse7" are refused.
        Assert.Equal(valid, InputControl.TryParse(text, out var c));
        if (valid)
            Assert.Equal(text, c.ToString());
    }
}

/// <summary>A scene that hands over to another as soon as it loads is not drawn.</summary>
public class PassThroughSceneTests
{
    private sealed class Forward : Component
    {
        protected override void OnLoad() => Scenes.Load(1);
    }

    private sealed class Frames : IRenderer
    {
        public readonly List<string> Drawn = new();

        public void Render(Runtime runtime) => Drawn.Add(runtime.Scenes.Active!.Path);
    }

    [Fact]
    public void The_first_scene_that_forwards_at_once_is_never_drawn_and_the_next_one_is()
    {
        var source = new CodeSceneSource()
            .Add("First", s => s.CreateObject("Resume").AddComponent<Forward>())
            .Add("Second", s => s.CreateObject("Ball"));
        var host = new HeadlessHost().Use(source, new[] { "First", "Second" });
        var frames = new Frames();
        host.Runtime.Renderer = frames;
        host.Step(3);
        // Three steps give two drawings: the first frame loads "First", which forwards and is
        // skipped, and the other two draw "Second".
        Assert.Equal(new[] { "Second", "Second" }, frames.Drawn);
    }
}
