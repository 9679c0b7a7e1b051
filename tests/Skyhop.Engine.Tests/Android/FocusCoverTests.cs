/*
 * Checks that FocusCovered and window focus are merged into one focus state, which components hear
 * about during a step and just when it changes. FocusLog records each OnFocus call, so the lists
 * show both order and count.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Android;

public class FocusCoverTests
{
    private sealed class FocusLog : Component
    {
        public readonly List<bool> Seen = new();

        protected override void OnFocus(bool focused) => Seen.Add(focused);
    }

    [Fact]
    public void Covering_the_game_is_heard_as_focus_lost_then_regained_at_the_next_input_steps()
    {
        var host = new HeadlessHost();
        FocusLog? log = null;
        host.Use(s => log = s.CreateObject("Listener").AddComponent<FocusLog>());
        host.Step();

        host.Runtime.FocusCovered = true;
        // Setting the property notifies nobody by itself; the three steps that follow bring one
        // notification, not three.
        Assert.Empty(log!.Seen);
        host.Step(3);
        Assert.Equal(new[] { false }, log.Seen);

        host.Runtime.FocusCovered = false;
        host.Step();
        Assert.Equal(new[] { false, true }, log.Seen);
    }

    [Fact]
    public void A_cover_while_the_window_is_unfocused_adds_no_notifications()
    {
        var host = new HeadlessHost();
        FocusLog? log = null;
        host.Use(s => log = s.CreateObject("Listener").AddComponent<FocusLog>());
        host.Step();
        host.Focus(false);
        host.Step();
        // Focus is already lost, so raising and lowering the cover changes nothing.
        host.Runtime.FocusCovered = true;
        host.Step();
        host.Runtime.FocusCovered = false;
        host.Step();
        host.Focus(true);
        host.Step();
        Assert.Equal(new[] { false, true }, log!.Seen);
    }
}
