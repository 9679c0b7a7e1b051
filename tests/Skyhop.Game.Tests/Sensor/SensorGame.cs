/*
 * Combines a LevelGame with the desktop platform, so that holding the control on the host reaches
 * the ball through the sensor plugin. The constructor lays out the level and installs the
 * platform; Start must come after it, because the controller looks for the plugin when the level
 * starts. The remaining members mostly pass on to the level game.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;
using Skyhop.Game.Tests.Platform;

namespace Skyhop.Game.Tests.Sensor;

/// <summary>
/// A level game with the desktop's stand-ins installed (the sensor plugin among them) and, in every
/// level, the sensor guide's four screens and its dismiss button as the level-2 scene carries them.
/// </summary>
internal sealed class SensorGame
{
    /// <summary>
    /// The centre of the dismiss button, in canvas units from the lower left corner. AddGuide
    /// places the button around it.
    /// </summary>
    public static readonly Vector2 GuideButtonPoint = new(640f, 160f);

    public SensorGame(int levels = 3, IReadOnlyDictionary<string, int>? stored = null, bool withPlatform = true)
    {
        // Without the platform the ball starts at height 50 with nothing beneath it, so no contact
        // changes its velocity during a test.
        var layout = new LevelLayout
        {
            BallAt = new Vector3(0f, withPlatform ? 3f : 50f, 0f),
            PlatformUnderBall = withPlatform,
            Extra = AddGuide,
        };
        Game = new LevelGame(levels, stored, layout);
        // Time is already set here, since property initializers run before the constructor's body.
        Platform = DesktopPlatform.Install(Game.Runtime, new RecordingClipboard(), new RecordingUrlOpener(), Time);
    }

    public LevelGame Game { get; }

    public DesktopPlatform Platform { get; }

    public FixedTime Time { get; } = new();

    public HeadlessHost Host => Game.Host;

    public SensorGame Start(int index = 0)
    {
        Game.Start(index);
        return this;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public bool Shown(string tag) => Game.Shown(tag);

    /// <summary>
    /// Found by name, as the button carries an empty tag.
    /// </summary>
    public void TapGuide() => Host.Click(Host.Find("GuideButton")!.GetComponent<Image>()!);

    /// <summary>
    /// Needs a "Canvas" in the scene already. The guide objects use one string as both name and
    /// tag, because the tests look them up by tag.
    /// </summary>
    public static void AddGuide(Scene scene)
    {
        var canvas = scene.FindByName("Canvas")!;
        var guide = scene.CreateObject("SensorGuide", "SensorGuide", canvas);
        guide.AddComponent<UiElement>().Stretch();
        scene.CreateObject("SensorGuideText", "SensorGuideText", guide).AddComponent<TextElement>();
        scene.CreateObject("SensorGuideTextSuccess", "SensorGuideTextSuccess", guide).AddComponent<TextElement>();
        // Not a raycast target, so that it cannot take clicks meant for the button.
        scene.CreateObject("SensorGuideImage", "SensorGuideImage", guide).AddComponent<Image>().raycastTarget = false;
        var button = scene.CreateObject("GuideButton", "", guide);
        var image = button.AddComponent<Image>();
        // With anchors and pivot at zero the position is the lower left corner: (640, 160) less 50
        // each way gives (590, 110), and the 100 by 100 size reaches to (690, 210).
        image.anchorMin = image.anchorMax = image.pivot = Vector2.Zero;
        image.anchoredPosition = GuideButtonPoint - new Vector2(50f, 50f);
        image.sizeDelta = new Vector2(100f, 100f);
    }
}
