/*
 * Reads a saved image into a managed array so that tests can look at its pixels by coordinates.
 * Load is the only way to make an instance: it copies the colours out of raylib's memory and frees
 * that memory, so a Screenshot needs no disposing. The comparisons go channel by channel within a
 * tolerance and leave alpha out.
 */
using System.Numerics;
using Raylib_cs;

namespace Skyhop.Desktop.Tests;

/// <summary>The pixels of a saved PNG, read without a window.</summary>
internal sealed class Screenshot
{
    /// <summary>
    /// Row after row from the top left: in a 1280 pixel wide image, (3, 2) is at 2 * 1280 + 3 =
    /// 2563.
    /// </summary>
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable image");
        try
        {
            var pixels = new Color[image.Width * image.Height];
            // This is a second native buffer, apart from the image, and has to be freed by its own
            // call.
            var colors = Raylib.LoadImageColors(image);
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Keep x below Width: x equal to Width lands on the first pixel of the next row instead of
    /// failing.
    /// </summary>
    public Color At(int x, int y) => _pixels[y * Width + x];

    public Color At(Vector2 p) => At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    /// <summary>The pixels in a square of half-size <paramref name="r"/> around a point.</summary>
    public IEnumerable<Color> Around(Vector2 p, int r)
    {
        int cx = (int)MathF.Round(p.X), cy = (int)MathF.Round(p.Y);
        // The square is cut off at the image's edges, so a point near a border gives fewer than
        // (2r + 1)² pixels.
        for (int y = Math.Max(0, cy - r); y <= Math.Min(Height - 1, cy + r); y++)
        {
            for (int x = Math.Max(0, cx - r); x <= Math.Min(Width - 1, cx + r); x++)
                yield return At(x, y);
        }
    }

    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>
    /// The expected channels run from 0 to 1 and are scaled to 0 to 255 first; the tolerance is in
    /// those 0 to 255 steps.
    /// </summary>
    public static bool Near(Color c, Skyhop.Engine.FloatColor expected, int tolerance) =>
        Math.Abs(c.R - expected.r * 255f) <= tolerance
        && Math.Abs(c.G - expected.g * 255f) <= tolerance
        && Math.Abs(c.B - expected.b * 255f) <= tolerance;

    public static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>How many pixels of <paramref name="other"/>, a picture of the same size, are further than <paramref name="tolerance"/> from this one's.</summary>
    public int CountDiffering(Screenshot other, int tolerance)
    {
        int differ = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!Near(At(x, y), other.At(x, y), tolerance))
                    differ++;
            }
        }
        return differ;
    }
}
