using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Lays a text out into glyph quads: four <see cref="UiVertex"/> a glyph with ink, in layout pixels,
/// y up, relative to the origin that the settings' pivot places in the box.
/// </summary>
/// <remarks>
/// <para>Each quad's vertices run bottom-left, top-left, top-right, bottom-right; texture coordinates
/// point into the font's atlas as it stands after the layout.</para>
/// <para>Characters without ink (spaces, tabs) move the pen but give no quad, and control characters
/// other than the line break are skipped.</para>
/// <para>After the glyph quads the list always ends with four more vertices that belong to no glyph:
/// a quad of no size at the point where the pen stopped, after the last character laid out. Callers
/// drop those four; code that copies the list quad by quad relies on them being there. A layout that
/// fails (no font, no pixel size) leaves the list empty instead.</para>
/// <para>The buffers are kept: laying out a text no longer than an earlier one allocates nothing.</para>
/// </remarks>
public sealed class TextLayout
{
    // An exact fit is a fit, whatever rounding the advances picked up on the way.
    private const float FitTolerance = 0.01f;

    private UiVertex[] _vertices = new UiVertex[64];
    private int[] _codepoints = new int[32];
    private int[] _glyphIndices = new int[32];
    private float[] _advances = new float[32];
    private Line[] _lines = new Line[4];
    private int _count;
    private int _lineCount;

    public int VertexCount { get; private set; }

    /// <summary>The laid-out vertices, the closing four included.</summary>
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Quads that draw a glyph: all but the closing one.</summary>
    public int GlyphQuadCount => VertexCount >= 4 ? VertexCount / 4 - 1 : 0;

    /// <summary>The lines laid out, after any were dropped for want of room.</summary>
    public int LineCount { get; private set; }

    /// <summary>The widest line's advance and the height from the first line's ascent to the last one's descent.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Where the pen stopped: the position of the closing four vertices.</summary>
    public Vector2 EndPosition { get; private set; }

    public UiVertex GetVertex(int index)
    {
        if ((uint)index >= (uint)VertexCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _vertices[index];
    }

    /// <summary>
    /// Makes room for a text of up to <paramref name="characters"/> code units at once, so that laying out
    /// a text that grows towards that (one typed out) allocates nothing on the way.
    /// </summary>
    public void Reserve(int characters)
    {
        if (characters <= 0)
            return;
        if (_codepoints.Length < characters)
        {
            _codepoints = new int[characters];
            _glyphIndices = new int[characters];
            _advances = new float[characters];
        }
        EnsureVertexRoom(characters * 4 + 4);
        // Every line holds at least one character, or is the empty one after a last line break.
        if (_lines.Length < characters + 1)
            Array.Resize(ref _lines, characters + 1);
    }

    /// <summary>Lays <paramref name="text"/> out; false, with an empty list, when the settings name no font or no size.</summary>
    public bool LayOut(string? text, in TextLayoutSettings settings)
    {
        VertexCount = 0;
        LineCount = 0;
        Size = Vector2.Zero;
        EndPosition = Vector2.Zero;
        var font = settings.font;
        if (font is null || settings.pixelSize <= 0 || !float.IsFinite(settings.extents.X) || !float.IsFinite(settings.extents.Y))
            return false;
        text ??= "";
        int px = settings.pixelSize;
        float scale = font.ScaleFor(px);

        Decode(text, font, px);
        Rasterise(font, px);
        BreakLines(font, scale, settings.wrap ? settings.extents.X : float.PositiveInfinity);
        Emit(font, px, scale, settings);
        return true;
    }

    private void Decode(string text, Font font, int px)
    {
        if (_codepoints.Length < text.Length)
        {
            int size = Math.Max(text.Length, _codepoints.Length * 2);
            _codepoints = new int[size];
            _glyphIndices = new int[size];
            _advances = new float[size];
        }
        int spaceGlyph = -1;
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            int glyph;
            float advance;
            if (cp == '\t')
            {
                // A tab is four spaces wide; the font's own tab glyph is usually missing.
                if (spaceGlyph < 0)
                    spaceGlyph = font.GetGlyphIndex(' ');
                glyph = spaceGlyph;
                advance = 4f * font.GetGlyphByIndex(spaceGlyph, px).Advance;
            }
            else if (cp == '\n' || cp < 0x20 || cp == 0x7F)
            {
                glyph = -1;
                advance = 0f;
            }
            else
            {
                glyph = font.GetGlyphIndex(cp);
                advance = float.NaN;
            }
            _codepoints[n] = cp;
            _glyphIndices[n] = glyph;
            _advances[n] = advance;
            n++;
        }
        _count = n;
    }

    /// <summary>
    /// Puts every glyph in the atlas before any texture coordinate is read, so a rebuild of the atlas
    /// part way through cannot leave earlier quads pointing at stale places.
    /// </summary>
    private void Rasterise(Font font, int px)
    {
        var atlas = font.Atlas;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int generation = atlas.Generation;
            for (int i = 0; i < _count; i++)
            {
                int glyph = _glyphIndices[i];
                if (glyph < 0)
                    continue;
                var g = font.GetGlyphByIndex(glyph, px);
                if (float.IsNaN(_advances[i]))
                    _advances[i] = g.Advance;
            }
            if (generation == atlas.Generation)
                return;
        }
    }

    private void BreakLines(Font font, float scale, float maxWidth)
    {
        _lineCount = 0;
        int lineStart = 0;
        while (true)
        {
            float pen = 0f;
            int previous = -1;
            int lastSpace = -1;
            int end = -1;
            int next = -1;
            int j = lineStart;
            for (; j < _count; j++)
            {
                int cp = _codepoints[j];
                if (cp == '\n')
                {
                    end = j;
                    next = j + 1;
                    break;
                }
                int glyph = _glyphIndices[j];
                if (glyph < 0)
                    continue;
                float step = Kerning(font, previous, glyph, scale) + _advances[j];
                if (!IsBreakingSpace(cp) && j > lineStart && pen + step > maxWidth + FitTolerance)
                {
                    if (lastSpace >= lineStart)
                    {
                        end = lastSpace;
                        next = lastSpace + 1;
                    }
                    else
                    {
                        // One word longer than the box: break it where it overflows.
                        end = j;
                        next = j;
                    }
                    break;
                }
                if (IsBreakingSpace(cp))
                    lastSpace = j;
                pen += step;
                previous = glyph;
            }
            if (end < 0)
                end = _count;
            AddLine(lineStart, end, Measure(font, lineStart, end, scale));
            if (next < 0)
                return;
            lineStart = next;
        }
    }

    /// <summary>The pen's advance up to the end of the last character that is not a space.</summary>
    private float Measure(Font font, int start, int end, float scale)
    {
        float pen = 0f;
        float width = 0f;
        int previous = -1;
        for (int j = start; j < end; j++)
        {
            int glyph = _glyphIndices[j];
            if (glyph < 0)
                continue;
            pen += Kerning(font, previous, glyph, scale) + _advances[j];
            previous = glyph;
            if (!IsBreakingSpace(_codepoints[j]))
                width = pen;
        }
        return width;
    }

    private void Emit(Font font, int px, float scale, in TextLayoutSettings settings)
    {
        float width = settings.extents.X;
        float height = settings.extents.Y;
        float ascent = font.Ascent * scale;
        float descent = font.Descent * scale;
        float lineHeight = (font.Ascent - font.Descent + font.LineGap) * scale * settings.lineSpacing;

        int kept = _lineCount;
        if (settings.dropOverflowingLines)
        {
            kept = 0;
            while (kept < _lineCount && ascent + kept * lineHeight <= height + FitTolerance)
                kept++;
        }
        float block = ascent - descent + (Math.Max(kept, 1) - 1) * lineHeight;
        float left = -width * settings.pivot.X;
        float top = -height * settings.pivot.Y + height;
        float h = settings.alignment.Horizontal();
        float firstBaseline = top - ascent - settings.alignment.Vertical() * (height - block);

        var color = settings.color.ToByteColor();
        var atlas = font.Atlas;
        EnsureVertexRoom(_count * 4 + 4);
        int v = 0;
        float widest = 0f;
        var end = new Vector2(MathF.Round(left + h * width), MathF.Round(firstBaseline));
        for (int i = 0; i < kept; i++)
        {
            ref var line = ref _lines[i];
            widest = MathF.Max(widest, line.Width);
            float baseline = MathF.Round(firstBaseline - i * lineHeight);
            float x0 = MathF.Round(left + h * (width - line.Width));
            float pen = 0f;
            int previous = -1;
            for (int j = line.Start; j < line.End; j++)
            {
                int glyphIndex = _glyphIndices[j];
                if (glyphIndex < 0)
                    continue;
                pen += Kerning(font, previous, glyphIndex, scale);
                previous = glyphIndex;
                if (!IsBreakingSpace(_codepoints[j]))
                {
                    var g = font.GetGlyphByIndex(glyphIndex, px);
                    if (g.HasBitmap)
                    {
                        float gx = MathF.Round(x0 + pen) + g.BitmapLeft;
                        float gy = baseline + g.BitmapTop;
                        atlas.GetUv(g, out var uvMin, out var uvMax);
                        _vertices[v++] = new UiVertex(new Vector3(gx, gy - g.Height, 0f), color, new Vector2(uvMin.X, uvMax.Y));
                        _vertices[v++] = new UiVertex(new Vector3(gx, gy, 0f), color, uvMin);
                        _vertices[v++] = new UiVertex(new Vector3(gx + g.Width, gy, 0f), color, new Vector2(uvMax.X, uvMin.Y));
                        _vertices[v++] = new UiVertex(new Vector3(gx + g.Width, gy - g.Height, 0f), color, uvMax);
                    }
                }
                pen += _advances[j];
            }
            end = new Vector2(x0 + pen, baseline);
        }

        var closing = new UiVertex(new Vector3(end, 0f), color, Vector2.Zero);
        for (int k = 0; k < 4; k++)
            _vertices[v++] = closing;
        VertexCount = v;
        LineCount = kept;
        EndPosition = end;
        Size = kept > 0 ? new Vector2(widest, block) : Vector2.Zero;
    }

    private static float Kerning(Font font, int previous, int glyph, float scale) =>
        previous < 0 ? 0f : font.GetKerningUnits(previous, glyph) * scale;

    private static bool IsBreakingSpace(int cp) => cp == ' ' || cp == '\t';

    private void AddLine(int start, int end, float width)
    {
        if (_lineCount == _lines.Length)
            Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = width };
    }

    private void EnsureVertexRoom(int count)
    {
        if (_vertices.Length < count)
            _vertices = new UiVertex[Math.Max(count, _vertices.Length * 2)];
    }

    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }
}
