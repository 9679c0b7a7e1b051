/*
 * Checks the canvas UI on a headless host: layout, hit testing, clicks and visibility. Build makes
 * a canvas holding a 400 x 300 panel with a 100 x 50 button in its middle, and steps once before
 * handing the parts over. The button calls Counter.Bump on a separate object, while the panel
 * behind it has its own click handler, so a test can tell from the two counts who received a
 * click. Rectangles are compared as text.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class UiTests
{
    /// <summary>
    /// Reached through the button's component and operation names, not by a direct reference; Build
    /// uses nameof so that a rename carries through.
    /// </summary>
    internal sealed class Counter : Component
    {
        public int Calls;

        public void Bump() => Calls++;
    }

    internal sealed class ClickLog : Component
    {
        public int Clicks;

        protected override void OnClick() => Clicks++;
    }

    /// <summary>
    /// The fields are filled inside Build's scene callback and are null before it has run.
    /// </summary>
    private sealed class Fixture
    {
        public HeadlessHost Host = null!;
        public Image Panel = null!;
        public Image ButtonImage = null!;
        public Counter Counter = null!;
        public ClickLog ClickLog = null!;
        public GameObject PanelObject => Panel.GameObject;
    }

    private static Fixture Build()
    {
        var f = new Fixture();
        f.Host = new HeadlessHost().Use(scene =>
        {
            var canvasObject = scene.CreateObject("Canvas");
            canvasObject.AddComponent<Canvas>();
            var logic = scene.CreateObject("Logic");
            f.Counter = logic.AddComponent<Counter>();

            var panel = scene.CreateObject("Panel", "ButtonsPanel", canvasObject);
            f.Panel = panel.AddComponent<Image>();
            f.Panel.sizeDelta = new Vector2(400, 300);
            f.ClickLog = panel.AddComponent<ClickLog>();

            var button = scene.CreateObject("Button", "", panel);
            f.ButtonImage = button.AddComponent<Image>();
            f.ButtonImage.sizeDelta = new Vector2(100, 50);
            var b = button.AddComponent<Button>();
            b.target = logic;
            b.component = nameof(Counter);
            b.operation = nameof(Counter.Bump);
        });
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// The panel is centred: (1280 - 400) / 2 = 440 and (720 - 300) / 2 = 210. Y grows upwards, so
    /// a button pinned to the top right corner (840, 510) and moved by -10 has its own corner at
    /// (830, 500) and starts at (730, 450).
    /// </summary>
    [Fact]
    public void RectsFollowAnchorsPivotAndSizeDeltaInsideTheCanvas()
    {
        var f = Build();
        // The headless window is 1280 x 720, the canvas reference size: one canvas unit per pixel.
        var panel = f.Panel.Rect;
        Assert.Equal(new UiRect(440, 210, 400, 300).ToString(), panel.ToString());

        f.ButtonImage.anchorMin = new Vector2(1, 1);
        f.ButtonImage.anchorMax = new Vector2(1, 1);
        f.ButtonImage.pivot = new Vector2(1, 1);
        f.ButtonImage.anchoredPosition = new Vector2(-10, -10);
        Assert.Equal(new UiRect(730, 450, 100, 50).ToString(), f.ButtonImage.Rect.ToString());

        f.ButtonImage.Stretch();
        Assert.Equal(panel.ToString(), f.ButtonImage.Rect.ToString());
    }

    /// <summary>
    /// The window is 2 times the reference width and 1.5 times its height. The smaller factor wins,
    /// so the height stays 720 units and the width grows to about 1707.
    /// </summary>
    [Fact]
    public void TheCanvasScalesToTheWindowAndGrowsOnTheLongerSide()
    {
        var f = Build();
        f.Host.Runtime.ScreenSize = new Vector2(2560, 1080);
        var canvas = f.Host.Runtime.Ui.Canvases[0];
        Assert.Equal(1.5f, canvas.ScaleFactor);
        Assert.Equal(new UiRect(0, 0, 2560 / 1.5f, 720).ToString(), canvas.Rect.ToString());
        // The centre of the panel is still the centre of the window.
        Assert.Equal(new Vector2(1280, 540), f.Host.Runtime.Ui.ScreenCenterOf(f.Panel));
    }

    /// <summary>
    /// The centre lies in both images, and the child button comes before its parent. (450, 220) is
    /// inside the panel but outside the button, which spans 590 to 690 by 335 to 385. The list is
    /// reused, so HitTest must clear it first.
    /// </summary>
    [Fact]
    public void HitTestFindsShownTargetsTopmostFirst()
    {
        var f = Build();
        var hits = new List<UiElement>();
        f.Host.Runtime.Ui.HitTest(new Vector2(640, 360), hits);
        Assert.Equal(new UiElement[] { f.ButtonImage, f.Panel }, hits);

        f.Host.Runtime.Ui.HitTest(new Vector2(450, 220), hits);
        Assert.Equal(new UiElement[] { f.Panel }, hits);

        f.Host.Runtime.Ui.HitTest(Input.NoPointer, hits);
        Assert.Empty(hits);

        f.PanelObject.SetActive(false);
        Assert.False(f.Host.Runtime.Ui.IsOverElement(new Vector2(640, 360)));
    }

    /// <summary>
    /// The button covers the panel, so the panel's handler must stay at 0 until a press lands
    /// beside the button. No image here catches key presses, so the last press changes neither
    /// count.
    /// </summary>
    [Fact]
    public void AClickCallsTheButtonsOperationAndOnlyTheTopmostHandler()
    {
        var f = Build();
        f.Host.Click(f.ButtonImage);
        f.Host.Step();
        Assert.Equal(1, f.Counter.Calls);
        Assert.Equal(0, f.ClickLog.Clicks);

        f.Host.FireAt(new Vector2(450, 220));
        f.Host.Step();
        Assert.Equal(1, f.Counter.Calls);
        Assert.Equal(1, f.ClickLog.Clicks);

        // A press from a key has no pointer: it clicks nothing.
        f.Host.Fire();
        f.Host.Step();
        Assert.Equal((1, 1), (f.Counter.Calls, f.ClickLog.Clicks));
    }

    /// <summary>
    /// Hiding the panel leaves the button's own flag on but makes it inactive in the hierarchy. No
    /// step is taken between change and check.
    /// </summary>
    [Fact]
    public void ShowAndHideTakeEffectAtOnceAndShownCountsParents()
    {
        var f = Build();
        var button = f.ButtonImage.GameObject;
        Assert.Same(f.PanelObject, f.Host.Runtime.Scenes.FindByTag("ButtonsPanel"));
        f.PanelObject.SetActive(false);
        Assert.False(button.ActiveInHierarchy);
        Assert.True(button.ActiveSelf);
        Assert.False(f.ButtonImage.IsShown);
        f.PanelObject.SetActive(true);
        Assert.True(f.ButtonImage.IsShown);
    }

    /// <summary>
    /// The names match no component or method. The error must give both the object and the
    /// component it looked for, so that a wrongly set up button can be found from the log.
    /// </summary>
    [Fact]
    public void AButtonWithAMissingOperationLogsAnErrorInsteadOfThrowing()
    {
        var sink = new RecordingLogSink();
        Image? image = null;
        var host = new HeadlessHost(new Runtime(log: new Log(sink))).Use(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = scene.CreateObject("Broken", "", canvas);
            image = go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.component = "Nothing";
            b.operation = "Nope";
        });
        host.Step();
        host.Click(image!);
        host.Step();
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("Broken") && l.Line.Contains("Nothing"));
    }
}
