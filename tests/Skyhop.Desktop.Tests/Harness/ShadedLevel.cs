using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests.Harness;

/// <summary>
/// What the window harness adds to the test level for its shaded frames: a see-through box in the scene,
/// one window-wide shade in a canvas drawn before the title's, a picture in the title's canvas, and a
/// second shade in a canvas drawn after it, followed by a square and a rounded panel with a text that no
/// shade is over.
/// </summary>
internal static class ShadedLevel
{
    public static readonly FloatColor UnderShade = new(0.05f, 0.11f, 0.2f, 0.55f);
    public static readonly FloatColor OverShade = new(0.95f, 0.55f, 0.2f, 0.3f);
    public static readonly FloatColor GlassColor = new(0.3f, 0.5f, 1f, 0.5f);
    public static readonly FloatColor AfterColor = new(0.2f, 0.9f, 0.6f, 0.6f);
    public static readonly FloatColor BadgeColor = new(0.9f, 0.2f, 0.5f);

    /// <summary>The square panel drawn after both shades, in canvas units from the bottom left.</summary>
    public static readonly Vector2 AfterCenter = new(200f, 200f);
    public static readonly Vector2 AfterSize = new(220f, 140f);

    public static readonly Vector2 PictureCenter = new(1100.4f, 560.3f);

    /// <summary>Four squares of colour, stretched smooth over the image.</summary>
    private static Picture Checker() => new("checker", 2, 2)
    {
        Pixels = [230, 40, 40, 255, 40, 200, 60, 255, 40, 60, 230, 255, 250, 250, 250, 200],
    };

    public static void Add(Scene scene)
    {
        var glass = scene.CreateObject("Glass");
        glass.Transform.Position = new Vector3(1.5f, 1.2f, 1.5f);
        glass.Transform.Scale = new Vector3(1.6f, 1.2f, 0.8f);
        glass.AddComponent<Look>().color = GlassColor;

        var under = Canvas(scene, "Under", -1);
        Shade(scene, under, UnderShade);

        // A picture between the shades, which its vertex colour cannot veil, its edges off the pixel grid.
        var title = scene.Roots.First(r => r.Name == "Canvas");
        var picture = scene.CreateObject("Picture", parent: title).AddComponent<Image>();
        Place(picture, PictureCenter, new Vector2(161.3f, 159.7f));
        picture.picture = Checker();

        var over = Canvas(scene, "Over", 1);
        Shade(scene, over, OverShade);
        var after = scene.CreateObject("After", parent: over).AddComponent<Image>();
        Place(after, AfterCenter, AfterSize);
        after.color = AfterColor;
        var badge = scene.CreateObject("Badge", parent: over).AddComponent<Image>();
        Place(badge, new Vector2(1080f, 200f), new Vector2(260f, 100f));
        badge.color = BadgeColor;
        badge.cornerRadius = 30f;
        var text = scene.CreateObject("BadgeText", parent: badge.GameObject).AddComponent<TextElement>();
        text.Stretch();
        text.text = "After";
        text.font = TestLevel.TitleFont;
        text.fontSize = 48;
        text.color = FloatColor.White;
        text.alignment = TextAlignment.Center;
        text.wrap = false;
    }

    private static GameObject Canvas(Scene scene, string name, int sortOrder)
    {
        var go = scene.CreateObject(name);
        // A canvas takes its place in the drawing order as it comes into play.
        go.SetActive(false);
        go.AddComponent<Canvas>().sortOrder = sortOrder;
        go.SetActive(true);
        return go;
    }

    private static void Shade(Scene scene, GameObject parent, FloatColor color)
    {
        var image = scene.CreateObject("Shade", parent: parent).AddComponent<Image>();
        image.Stretch();
        image.color = color;
    }

    private static void Place(Image image, Vector2 centre, Vector2 size)
    {
        image.anchorMin = Vector2.Zero;
        image.anchorMax = Vector2.Zero;
        image.anchoredPosition = centre;
        image.sizeDelta = size;
    }
}
