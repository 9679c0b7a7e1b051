using System.Numerics;
using MaterialDesignIcon;
using Skyhop.Engine;

/// <summary>Makes the menus' panels, labels and buttons in code, for the screens whose rows depend on the game's data.</summary>
internal static class UiKit
{
    public static readonly FloatColor Shade = new(0.05f, 0.11f, 0.2f, 0.55f);
    public static readonly FloatColor CardColor = new(1f, 1f, 1f, 0.97f);
    public static readonly FloatColor Ink = Hex("#263238");
    public static readonly FloatColor SoftInk = Hex("#607D8B");
    public static readonly FloatColor ButtonColor = Hex("#E3F2FD");
    public static readonly FloatColor FocusColor = Hex("#1E88E5");
    public static readonly FloatColor LockedColor = Hex("#ECEFF1");
    public static readonly FloatColor Star = new(1f, 0xB3 / 255f, 0f);
    public static readonly FloatColor NoStar = Hex("#B0BEC5");

    private static FloatColor Hex(string hex)
    {
        int v = Convert.ToInt32(hex[1..], 16);
        return new FloatColor(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
    }

    public static GameObject Object(Scene scene, GameObject parent, string name) => scene.CreateObject(name, "", parent);

    /// <summary>An element placed by its centre relative to the parent's centre (y up), or stretched over it.</summary>
    public static T Place<T>(T e, Vector2 centre, Vector2 size) where T : UiElement
    {
        e.anchorMin = e.anchorMax = e.pivot = new Vector2(0.5f, 0.5f);
        e.anchoredPosition = centre;
        e.sizeDelta = size;
        return e;
    }

    public static Image Panel(Scene scene, GameObject parent, string name, Vector2 centre, Vector2 size, FloatColor color, float radius, bool takesHits = true)
    {
        var image = Object(scene, parent, name).AddComponent<Image>();
        Place(image, centre, size);
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = takesHits;
        return image;
    }

    /// <summary>
    /// A translucent plain colour over the whole window that takes every pointer hit. Kept without a
    /// picture and with square corners, it costs the window no pass of its own.
    /// </summary>
    public static Image FullShade(Scene scene, GameObject parent)
    {
        var image = Object(scene, parent, "Shade").AddComponent<Image>();
        image.Stretch();
        image.color = Shade;
        image.raycastTarget = true;
        return image;
    }

    public static TextElement Label(Scene scene, GameObject parent, string name, string text, Font? font, int size, FloatColor color,
        Vector2 centre, Vector2 box, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Object(scene, parent, name).AddComponent<TextElement>();
        Place(label, centre, box);
        label.text = text;
        label.font = font;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.wrap = false;
        return label;
    }

    /// <summary>The escaped codepoint of a catalogue icon, the text an icon graphic takes.</summary>
    public static string IconText(Icons icon) => "\\u" + IconsData.iconsUnicode[(int)icon];

    /// <summary>An icon drawn through the icon graphic: a square of <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public static VectorIcon Icon(Scene scene, GameObject parent, string name, Icons icon, Font? font, int size, FloatColor color, Vector2 centre)
    {
        var graphic = Object(scene, parent, name).AddComponent<VectorIcon>();
        Place(graphic, centre, new Vector2(size, size));
        graphic.font = font;
        graphic.text = IconText(icon);
        graphic.color = color;
        graphic.alignment = TextAlignment.Center;
        graphic.wrap = false;
        graphic.size = size;
        return graphic;
    }

    /// <summary>A rounded button whose click (and Enter or A while it has the focus) runs <paramref name="press"/>.</summary>
    public static MenuButton Button(Scene scene, GameObject parent, string name, string text, Font? font, int fontSize,
        Vector2 centre, Vector2 size, Action press)
    {
        var image = Panel(scene, parent, name, centre, size, ButtonColor, MathF.Min(size.Y * 0.5f, 24f));
        var go = image.GameObject;
        var label = Label(scene, go, "Label", text, font, fontSize, Ink, Vector2.Zero, size);
        var menuButton = go.AddComponent<MenuButton>();
        menuButton.Background = image;
        menuButton.Text = label;
        menuButton.Pressed = press;
        var button = go.AddComponent<Skyhop.Engine.Button>();
        button.component = nameof(MenuButton);
        button.operation = nameof(MenuButton.Press);
        return menuButton;
    }
}
