using Raylib_cs;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// The game's window icon, drawn here rather than shipped: the orange ball with its light band over
/// a platform, on a rounded square of sky.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    private static readonly Color Sky = new(79, 195, 247, 255);
    private static readonly Color Ball = new(255, 112, 67, 255);
    private static readonly Color Band = new(255, 236, 179, 255);
    private static readonly Color Platform = new(236, 239, 241, 255);
    private static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>The colour of each pixel, rows from the top.</summary>
    public static Color At(int x, int y)
    {
        float cx = x + 0.5f, cy = y + 0.5f;
        const float corner = 14f;
        float dx = MathF.Max(MathF.Max(corner - cx, cx - (Size - corner)), 0f);
        float dy = MathF.Max(MathF.Max(corner - cy, cy - (Size - corner)), 0f);
        if (dx * dx + dy * dy > corner * corner)
            return Clear;
        if (cy > 46f && cy < 54f && cx > 12f && cx < 52f)
            return Platform;
        float bx = cx - 32f, by = cy - 27f;
        if (bx * bx + by * by <= 16f * 16f)
            return MathF.Abs(bx * 0.5f + by * 0.87f) < 4f ? Band : Ball;
        return Sky;
    }

    public static void Apply()
    {
        var image = Raylib.GenImageColor(Size, Size, Clear);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
                Raylib.ImageDrawPixel(ref image, x, y, At(x, y));
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
