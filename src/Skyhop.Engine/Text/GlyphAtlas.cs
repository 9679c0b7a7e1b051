using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// The alpha bitmap that holds a font's rasterised glyphs, at every pixel size in use. It is square
/// with a power-of-two edge, starts small and doubles when a new glyph finds no room; when it cannot
/// grow any more the font empties it and rasterises again on demand.
/// </summary>
/// <remarks>
/// A glyph keeps its pixel place when the atlas grows, but its texture coordinates (which are
/// fractions of the edge) change, so growing and emptying both count as a rebuild: <see cref="Rebuilt"/>
/// fires and <see cref="Generation"/> moves on. Meshes laid out before a rebuild must be laid out
/// again; text elements do that by themselves.
/// </remarks>
public sealed class GlyphAtlas
{
    public const int InitialSize = 256;
    public const int DefaultMaxSize = 4096;

    // The blank gap kept around every glyph, so filtering never samples a neighbour.
    private const int Padding = 1;

    private byte[] _pixels;
    private Shelf[] _shelves = new Shelf[16];
    private int _shelfCount;
    private int _nextShelfY;

    internal GlyphAtlas(int initialSize = InitialSize, int maxSize = DefaultMaxSize)
    {
        if (initialSize < 16 || !BitOperations.IsPow2(initialSize) || !BitOperations.IsPow2(maxSize) || maxSize < initialSize)
            throw new ArgumentOutOfRangeException(nameof(initialSize), "Atlas sizes are powers of two, the initial one at most the largest.");
        MaxSize = maxSize;
        Size = initialSize;
        _pixels = new byte[initialSize * initialSize];
        Reset();
    }

    /// <summary>The edge length in pixels; width and height are equal.</summary>
    public int Size { get; private set; }

    public int Width => Size;

    public int Height => Size;

    public int MaxSize { get; }

    /// <summary>Coverage a pixel, row by row from the top row; <see cref="Width"/> bytes a row.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels.AsSpan(0, Size * Size);

    /// <summary>
    /// How many rows from the top hold the glyphs placed since the atlas was last emptied, their padding
    /// included: every row below is blank and no glyph samples it, so a renderer need send only these.
    /// </summary>
    public int UsedRows => Math.Min(Size, _nextShelfY);

    /// <summary>Moves on whenever a pixel changes: a renderer re-uploads its texture when this differs.</summary>
    public int Version { get; private set; }

    /// <summary>Moves on when the atlas grows or is emptied, which makes earlier texture coordinates stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Raised after the atlas has grown or been emptied.</summary>
    public event Action<GlyphAtlas>? Rebuilt;

    // Text elements come and go with every screen shown; a list takes them without the allocation an
    // event's subscribe and unsubscribe make each time.
    private readonly List<TextElement> _watchers = new();

    internal void Watch(TextElement element) => _watchers.Add(element);

    internal void Unwatch(TextElement element) => _watchers.Remove(element);

    private void NotifyRebuilt()
    {
        Rebuilt?.Invoke(this);
        for (int i = 0; i < _watchers.Count; i++)
            _watchers[i].OnAtlasRebuilt();
    }

    /// <summary>The texture coordinates of a glyph's bitmap; v grows downward from the top row.</summary>
    public void GetUv(in Glyph glyph, out Vector2 topLeft, out Vector2 bottomRight)
    {
        float inv = 1f / Size;
        topLeft = new Vector2(glyph.AtlasX * inv, glyph.AtlasY * inv);
        bottomRight = new Vector2((glyph.AtlasX + glyph.Width) * inv, (glyph.AtlasY + glyph.Height) * inv);
    }

    /// <summary>Writes the atlas as white RGBA pixels carrying the coverage in alpha, for renderers that want colour textures.</summary>
    public void CopyAsWhiteRgba(Span<byte> destination) => CopyAsWhiteRgba(destination, Size);

    /// <summary>As <see cref="CopyAsWhiteRgba(Span{byte})"/>, the first <paramref name="rows"/> rows only.</summary>
    public void CopyAsWhiteRgba(Span<byte> destination, int rows)
    {
        var source = Pixels[..(Math.Clamp(rows, 0, Size) * Size)];
        if (destination.Length < source.Length * 4)
            throw new ArgumentException($"The atlas needs {source.Length * 4} bytes.", nameof(destination));
        for (int i = 0; i < source.Length; i++)
        {
            int o = i * 4;
            destination[o] = 255;
            destination[o + 1] = 255;
            destination[o + 2] = 255;
            destination[o + 3] = source[i];
        }
    }

    /// <summary>The writable pixels, for the font's rasteriser.</summary>
    internal byte[] Buffer => _pixels;

    internal void MarkChanged() => Version++;

    /// <summary>Whether a bitmap of this size could fit even in an empty atlas at its largest.</summary>
    internal bool CouldEverHold(int width, int height) =>
        width + 2 * Padding <= MaxSize && height + 2 * Padding <= MaxSize;

    /// <summary>Finds room for a bitmap, growing the atlas if need be; false when it is full at its largest.</summary>
    internal bool TryReserve(int width, int height, out int x, out int y)
    {
        int w = width + Padding;
        int h = height + Padding;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _shelfCount; i++)
            {
                ref var s = ref _shelves[i];
                // A shelf much taller than the glyph would waste its height; such glyphs open their own.
                if (s.Height >= h && s.Height <= h + h / 4 + 2 && s.X + w <= Size && (best < 0 || s.Height < _shelves[best].Height))
                    best = i;
            }
            if (best < 0 && _nextShelfY + h <= Size && Padding + w <= Size)
            {
                if (_shelfCount == _shelves.Length)
                    Array.Resize(ref _shelves, _shelves.Length * 2);
                _shelves[_shelfCount] = new Shelf { X = Padding, Y = _nextShelfY, Height = h };
                best = _shelfCount++;
                _nextShelfY += h;
            }
            if (best >= 0)
            {
                ref var s = ref _shelves[best];
                x = s.X;
                y = s.Y;
                s.X += w;
                return true;
            }
            if (Size >= MaxSize)
            {
                x = y = 0;
                return false;
            }
            Grow();
        }
    }

    /// <summary>Empties the atlas at its present size.</summary>
    internal void Clear()
    {
        Array.Clear(_pixels);
        Reset();
        Version++;
        Generation++;
        NotifyRebuilt();
    }

    private void Reset()
    {
        _shelfCount = 0;
        _nextShelfY = Padding;
    }

    private void Grow()
    {
        int old = Size;
        int size = old * 2;
        var pixels = new byte[size * size];
        for (int row = 0; row < old; row++)
            Array.Copy(_pixels, row * old, pixels, row * size, old);
        _pixels = pixels;
        Size = size;
        Version++;
        Generation++;
        NotifyRebuilt();
    }

    private struct Shelf
    {
        public int X;
        public int Y;
        public int Height;
    }
}
