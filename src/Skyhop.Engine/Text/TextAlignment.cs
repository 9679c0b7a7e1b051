namespace Skyhop.Engine;

/// <summary>Where lines sit in their box: a vertical and a horizontal choice in one.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

internal static class TextAlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centred, 1 for right.</summary>
    public static float Horizontal(this TextAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 for top, 0.5 for middle, 1 for bottom.</summary>
    public static float Vertical(this TextAlignment a) => (int)a / 3 * 0.5f;
}
