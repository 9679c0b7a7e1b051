/*
 * Checks where a press without a pointer lands. Build puts two images on a canvas and chooses
 * which of them catch key presses; a test then sends Fire, for a key, or FireAt, for a click with
 * a place, and steps the host. The probe notes the pointer position seen during that frame, and
 * Clicks counts what reaches the higher image.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

/// <summary>A press from a key, which points nowhere, lands on a shown card that catches key presses.</summary>
public class KeyPressTests
{
    private sealed class Clicks : Component
    {
        public int Count;

        protected override void OnClick() => Count++;
    }

    /// <summary>Reads the pointer every component sees in its frame step.</summary>
    private sealed class PointerProbe : Component
    {
        /// <summary>
        /// Changes just in frames with a press, so it still holds the press's position after the
        /// step.
        /// </summary>
        public Vector2 Seen = Input.NoPointer;

        protected override void OnFrame()
        {
            if (Input.Fire1Pressed)
                Seen = Input.PointerPosition;
        }
    }

    /// <summary>
    /// High is created after Low under the same canvas, which puts it on top. Their centres lie
    /// apart, so the position the probe saw tells which one caught the press.
    /// </summary>
    private static (HeadlessHost Host, Image Low, Image High, Clicks HighClicks, PointerProbe Probe) Build(bool lowCatches, bool highCatches)
    {
        Image low = null!, high = null!;
        Clicks clicks = null!;
        PointerProbe probe = null!;
        var host = new HeadlessHost().Use(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            probe = scene.CreateObject("Probe").AddComponent<PointerProbe>();
            low = scene.CreateObject("Low", parent: canvas).AddComponent<Image>();
            low.anchoredPosition = new Vector2(-200f, 0f);
            low.catchesKeyPresses = lowCatches;
            var highObject = scene.CreateObject("High", parent: canvas);
            high = highObject.AddComponent<Image>();
            high.anchoredPosition = new Vector2(200f, 100f);
            high.catchesKeyPresses = highCatches;
            clicks = highObject.AddComponent<Clicks>();
        });
        host.Step();
        return (host, low, high, clicks, probe);
    }

    [Fact]
    public void A_key_press_lands_at_the_centre_of_the_topmost_shown_catcher_and_clicks_it()
    {
        var (host, _, high, clicks, probe) = Build(lowCatches: true, highCatches: true);

        host.Fire();
        host.Step();

        Assert.Equal(host.Runtime.Ui.ScreenCenterOf(high), probe.Seen);
        Assert.Equal(1, clicks.Count);
    }

    /// <summary>
    /// Hiding works without a step in between. With High hidden the press goes to Low's centre;
    /// with both hidden there is no pointer, and High's click count stays 0 throughout.
    /// </summary>
    [Fact]
    public void A_hidden_catcher_lets_the_key_press_fall_to_the_next_one_or_point_nowhere()
    {
        var (host, low, high, clicks, probe) = Build(lowCatches: true, highCatches: true);
        high.GameObject.SetActive(false);

        host.Fire();
        host.Step();
        Assert.Equal(host.Runtime.Ui.ScreenCenterOf(low), probe.Seen);

        low.GameObject.SetActive(false);
        host.Fire();
        host.Step();
        Assert.False(host.Runtime.Input.HasPointer);
        Assert.Equal(0, clicks.Count);
    }

    /// <summary>
    /// Low would catch a key press, yet a press that brings its own place keeps (5, 5). Pointing
    /// nowhere shows as NaN, which never equals itself under ==, hence IsNaN.
    /// </summary>
    [Fact]
    public void A_click_keeps_its_own_place_and_without_a_catcher_a_key_press_points_nowhere()
    {
        var (host, _, _, clicks, probe) = Build(lowCatches: true, highCatches: false);
        var elsewhere = new Vector2(5f, 5f);

        host.FireAt(elsewhere);
        host.Step();
        Assert.Equal(elsewhere, probe.Seen);

        var (plain, _, _, _, plainProbe) = Build(lowCatches: false, highCatches: false);
        plain.Fire();
        plain.Step();
        Assert.True(float.IsNaN(plainProbe.Seen.X));
        Assert.Equal(0, clicks.Count);
    }
}
