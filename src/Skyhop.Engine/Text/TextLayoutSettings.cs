using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// What a <see cref="TextLayout"/> needs besides the text. Lengths are in layout pixels. Markup is not
/// interpreted: the text is laid out as it stands.
/// </summary>
public struct TextLayoutSettings
{
    public Font? font;

    /// <summary>The em height in layout pixels.</summary>
    public int pixelSize;

    public FloatColor color;

    /// <summary>Width and height of the box the text is laid out in.</summary>
    public Vector2 extents;

    /// <summary>Where the layout's origin lies in the box, as fractions: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 pivot;

    public TextAlignment alignment;

    /// <summary>Break lines between words so that they fit the box's width; otherwise lines run past it.</summary>
    public bool wrap;

    /// <summary>Leave out the lines whose baseline would fall below the box; otherwise they run past it.</summary>
    public bool dropOverflowingLines;

    /// <summary>Baseline-to-baseline distance as a multiple of the font's own.</summary>
    public float lineSpacing;

    public TextLayoutSettings()
    {
        color = FloatColor.White;
        pivot = new Vector2(0.5f, 0.5f);
        lineSpacing = 1f;
    }

    public TextLayoutSettings(Font font, int pixelSize, Vector2 extents)
        : this()
    {
        this.font = font;
        this.pixelSize = pixelSize;
        this.extents = extents;
    }
}
