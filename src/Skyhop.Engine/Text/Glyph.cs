namespace Skyhop.Engine;

/// <summary>
/// One glyph of a font at one pixel size: its advance and where its bitmap sits, both relative to
/// the pen on the baseline (y up), and its place in the font's atlas.
/// </summary>
public readonly struct Glyph
{
    internal Glyph(int index, int pixelSize, float advance, int bitmapLeft, int bitmapTop, int width, int height, int atlasX, int atlasY)
    {
        Index = index;
        PixelSize = pixelSize;
        Advance = advance;
        BitmapLeft = bitmapLeft;
        BitmapTop = bitmapTop;
        Width = width;
        Height = height;
        AtlasX = atlasX;
        AtlasY = atlasY;
    }

    /// <summary>The glyph's index in the font; 0 is the font's mark for a missing character.</summary>
    public int Index { get; }

    public int PixelSize { get; }

    /// <summary>How far the pen moves after this glyph, in pixels.</summary>
    public float Advance { get; }

    /// <summary>Pixels from the pen to the bitmap's left edge.</summary>
    public int BitmapLeft { get; }

    /// <summary>Pixels from the baseline up to the bitmap's top edge.</summary>
    public int BitmapTop { get; }

    /// <summary>Bitmap width in pixels; 0 for a glyph without ink (a space, or one too big for the atlas).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The bitmap's top-left pixel in the atlas (row 0 is the atlas's top row).</summary>
    public int AtlasX { get; }

    public int AtlasY { get; }

    public bool HasBitmap => Width > 0 && Height > 0;
}
