using System.Buffers.Binary;
using StbTrueTypeSharp;

namespace Skyhop.Engine;

/// <summary>
/// A TrueType font: its metrics, its glyphs by codepoint, and an atlas that its glyphs are
/// rasterised into on first use, at whatever pixel sizes are asked for.
/// </summary>
/// <remarks>
/// A pixel size is the height of the em square in pixels, so an icon font whose glyphs fill the em
/// fills a square of that many pixels. Metrics are in font units unless a pixel size is given.
/// Used on the main thread only.
/// </remarks>
public sealed class Font : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private readonly Dictionary<long, int> _kerning = new();
    private bool _disposed;

    private Font(StbTrueType.stbtt_fontinfo info, string name, int atlasSize, int atlasMaxSize)
    {
        _info = info;
        Name = name;
        unsafe
        {
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
            Ascent = ascent;
            Descent = descent;
            LineGap = lineGap;
        }
        UnitsPerEm = (int)MathF.Round(1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f));
        Atlas = new GlyphAtlas(atlasSize, atlasMaxSize);
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Font units from the baseline up to the top of the tallest glyphs.</summary>
    public int Ascent { get; }

    /// <summary>Font units from the baseline down to the lowest glyphs: zero or negative.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    public GlyphAtlas Atlas { get; }

    /// <summary>Reads a font from the bytes of a TrueType file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a font this engine can read.</exception>
    public static Font Load(byte[] data, string name) => Load(data, name, GlyphAtlas.InitialSize, GlyphAtlas.DefaultMaxSize);

    /// <summary>Reads a font file; the font is named after the file.</summary>
    public static Font LoadFile(string path) => Load(File.ReadAllBytes(path), System.IO.Path.GetFileNameWithoutExtension(path));

    internal static Font Load(byte[] data, string name, int atlasSize, int atlasMaxSize)
    {
        ArgumentNullException.ThrowIfNull(data);
        string? problem = CheckTables(data);
        if (problem is not null)
            throw new InvalidDataException($"{name}: {problem}");
        var info = StbTrueType.CreateFont(data, 0)
            ?? throw new InvalidDataException($"{name}: the font lacks tables it needs");
        return new Font(info, name, atlasSize, atlasMaxSize);
    }

    /// <summary>Pixels per font unit at a pixel size.</summary>
    public float ScaleFor(int pixelSize) => (float)pixelSize / UnitsPerEm;

    /// <summary>Baseline to baseline, in pixels.</summary>
    public float GetLineHeight(int pixelSize) => (Ascent - Descent + LineGap) * ScaleFor(pixelSize);

    /// <summary>The glyph index of a codepoint; 0 when the font has no glyph for it.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        ThrowIfDisposed();
        return StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
    }

    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    public float GetAdvance(int codepoint, int pixelSize) => GetGlyphByIndex(GetGlyphIndex(codepoint), pixelSize).Advance;

    /// <summary>The pen adjustment between two codepoints, in pixels (negative moves them closer).</summary>
    public float GetKerning(int left, int right, int pixelSize) =>
        GetKerningUnits(GetGlyphIndex(left), GetGlyphIndex(right)) * ScaleFor(pixelSize);

    /// <summary>A codepoint's glyph at a pixel size, rasterised into the atlas if it is not there yet.</summary>
    public Glyph GetGlyph(int codepoint, int pixelSize) => GetGlyphByIndex(GetGlyphIndex(codepoint), pixelSize);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _info.Dispose();
    }

    public override string ToString() => Name;

    internal Glyph GetGlyphByIndex(int glyphIndex, int pixelSize)
    {
        ThrowIfDisposed();
        if (pixelSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), "A pixel size is positive.");
        long key = ((long)pixelSize << 32) | (uint)glyphIndex;
        if (_glyphs.TryGetValue(key, out var glyph))
            return glyph;
        glyph = Rasterise(glyphIndex, pixelSize);
        _glyphs[key] = glyph;
        return glyph;
    }

    internal int GetKerningUnits(int leftGlyph, int rightGlyph)
    {
        ThrowIfDisposed();
        long key = ((long)leftGlyph << 32) | (uint)rightGlyph;
        if (!_kerning.TryGetValue(key, out int units))
        {
            units = StbTrueType.stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph);
            _kerning[key] = units;
        }
        return units;
    }

    private unsafe Glyph Rasterise(int glyphIndex, int pixelSize)
    {
        float scale = ScaleFor(pixelSize);
        int advance, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyphIndex, &advance, &leftBearing);
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        if (StbTrueType.stbtt_IsGlyphEmpty(_info, glyphIndex) == 0)
            StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
        int width = x1 - x0;
        int height = y1 - y0;
        float advancePixels = advance * scale;
        if (width <= 0 || height <= 0 || !Atlas.CouldEverHold(width, height))
            return new Glyph(glyphIndex, pixelSize, advancePixels, x0, -y0, 0, 0, 0, 0);

        if (!Atlas.TryReserve(width, height, out int ax, out int ay))
        {
            // Full at its largest: start again with only what is asked for from now on.
            _glyphs.Clear();
            Atlas.Clear();
            if (!Atlas.TryReserve(width, height, out ax, out ay))
                return new Glyph(glyphIndex, pixelSize, advancePixels, x0, -y0, 0, 0, 0, 0);
        }
        var pixels = Atlas.Buffer;
        int stride = Atlas.Size;
        fixed (byte* p = pixels)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, p + ay * stride + ax, width, height, stride, scale, scale, glyphIndex);
        Atlas.MarkChanged();
        return new Glyph(glyphIndex, pixelSize, advancePixels, x0, -y0, width, height, ax, ay);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Checks the table directory before the rasteriser reads the file, so that a cut-off or foreign
    /// file is refused instead of read past its end.
    /// </summary>
    private static string? CheckTables(byte[] data)
    {
        if (data.Length < 12)
            return "the file is too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // TrueType outlines ("\0\x01\0\0" or "true") or compact outlines ("OTTO").
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
            return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        if (12L + 16L * tables > data.Length)
            return "the table directory runs past the end of the file";
        for (int i = 0; i < tables; i++)
        {
            var record = data.AsSpan(12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record.Slice(8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(record.Slice(12));
            if (offset + length > data.Length)
                return "a table runs past the end of the file";
        }
        return null;
    }
}
