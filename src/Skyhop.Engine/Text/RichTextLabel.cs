using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A UI element whose text is laid out character by character: a line table, and for every character
/// a place, an offset from that place and a colour, which tweens may drive one character at a time.
/// </summary>
/// <remarks>
/// <para>Characters are the text's UTF-16 code units, every one counted: spaces, tabs and line breaks
/// too. A line break belongs to the line it ends, and a space where the text wraps belongs to the line
/// before; a text that ends with a line break has an empty last line, whose last index lies below its
/// first. An empty text has no lines. Markup is not interpreted: the text is laid out as it stands.</para>
/// <para>Places are the pen on the baseline, in local units relative to the pivot point, y up, with the
/// lines set in the rectangle by <see cref="alignment"/> (top left unless told otherwise); a renderer
/// draws each glyph at its place plus its offset times <see cref="offsetScale"/>. Without a font
/// nothing is measured: lines break only at line breaks and every place is the line's start.</para>
/// <para>The layout follows the text, font, size and rectangle by itself; reading the line table or
/// <see cref="CharacterCount"/> brings it up to date. Offsets and colours of the characters that stay
/// are kept across a new layout; characters that are new start at their place in the label's colour.</para>
/// </remarks>
public sealed class RichTextLabel : UiElement
{
    private const float FitTolerance = 0.01f;
    private const int LargestPixelSize = 8192;

    public string text = "";
    public Font? font;
    public int fontSize = 14;
    public FloatColor color = FloatColor.White;

    /// <summary>Break lines between words to fit the rectangle's width.</summary>
    public bool wrap = true;

    public float lineSpacing = 1f;

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAlignment alignment = TextAlignment.TopLeft;

    /// <summary>
    /// Local units that one unit of a character's offset moves it by when drawn. Tweens that move
    /// characters by fractions of a unit read as motion when this is about the font size.
    /// </summary>
    public float offsetScale = 1f;

    private RichTextLine[] _lines = new RichTextLine[4];
    private Vector2[] _places = new Vector2[16];
    private Vector3[] _offsets = new Vector3[16];
    private FloatColor[] _colors = new FloatColor[16];
    private float[] _advances = new float[16];
    private float[] _kerning = new float[16];
    private Glyph[] _glyphs = new Glyph[16];
    private float _pixelsPerUnit = 1f;
    private int _lineCount;
    private int _characterCount;
    private Key _laidOut;
    private bool _hasLayout;
    private FloatColor _colorSeen = FloatColor.White;

    public RichTextLabel()
    {
        Tweener = new CharacterTweener(this);
    }

    public int CharacterCount
    {
        get
        {
            EnsureLayout();
            return _characterCount;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lineCount;
        }
    }

    /// <summary>The label's tweener, made with it so that the first effect started in play costs nothing.</summary>
    internal CharacterTweener Tweener { get; }

    /// <summary>True once <see cref="CharacterTweener.Of"/> has handed the tweener out (and laid the label out).</summary>
    internal bool TweenerHandedOut { get; set; }

    /// <summary>Characters in the latest layout, without checking that it is current (tweens read this every frame).</summary>
    internal int LaidOutCharacterCount => _characterCount;

    /// <summary>
    /// The places of the latest layout, one a character. With the three below it is what a renderer reads
    /// every frame: it brings the layout up to date once (through <see cref="CharacterCount"/>), then reads
    /// these without further checks.
    /// </summary>
    public ReadOnlySpan<Vector2> LaidOutPlaces => _places.AsSpan(0, _characterCount);

    public ReadOnlySpan<Vector3> CharacterOffsets => _offsets.AsSpan(0, _characterCount);

    public ReadOnlySpan<FloatColor> CharacterColors => _colors.AsSpan(0, _characterCount);

    /// <summary>Each character's glyph in the font's atlas; one without a bitmap (a space, a line break) draws nothing.</summary>
    public ReadOnlySpan<Glyph> LaidOutGlyphs => _glyphs.AsSpan(0, _characterCount);

    /// <summary>Layout pixels per local unit in the latest layout: glyph metrics divide by this.</summary>
    public float LaidOutPixelsPerUnit => _pixelsPerUnit;

    /// <summary>The pivot point in canvas units: what places are relative to.</summary>
    public Vector2 Origin
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
        }
    }

    /// <summary>Moves on with every layout, so a renderer can tell a new layout from tweened characters.</summary>
    public int LayoutVersion { get; private set; }

    public RichTextLine GetLine(int index)
    {
        EnsureLayout();
        if ((uint)index >= (uint)_lineCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _lines[index];
    }

    /// <summary>Where a character sits before its offset: the pen on the baseline, in local units.</summary>
    public Vector2 GetCharacterPlace(int index)
    {
        EnsureLayout();
        CheckCharacter(index);
        return _places[index];
    }

    public Vector3 GetCharacterOffset(int index)
    {
        CheckCharacter(index);
        return _offsets[index];
    }

    public void SetCharacterOffset(int index, Vector3 offset)
    {
        CheckCharacter(index);
        _offsets[index] = offset;
    }

    public FloatColor GetCharacterColor(int index)
    {
        CheckCharacter(index);
        return _colors[index];
    }

    public void SetCharacterColor(int index, FloatColor value)
    {
        CheckCharacter(index);
        _colors[index] = value;
    }

    /// <summary>Lays the text out now, whether or not anything changed.</summary>
    public void UpdateLayout()
    {
        _hasLayout = true;
        _laidOut = CurrentKey();
        LayOut();
    }

    protected override void OnAfterFrame() => EnsureLayout();

    private void EnsureLayout()
    {
        if (!_hasLayout || !_laidOut.Equals(CurrentKey()))
            UpdateLayout();
    }

    private Key CurrentKey()
    {
        var key = new Key
        {
            Text = text ?? "",
            Font = font,
            FontSize = fontSize,
            Color = color,
            Wrap = wrap,
            LineSpacing = lineSpacing,
            Alignment = alignment,
        };
        if (font is not null)
        {
            key.Size = Rect.Size;
            key.Pivot = pivot;
            key.PixelsPerUnit = PixelsPerUnit;
            // Emptying the atlas moves glyphs; growing it keeps their pixels, which is all a glyph holds.
            key.AtlasGeneration = font.Atlas.Generation;
        }
        return key;
    }

    private float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    /// <summary>The pixel size the glyphs are drawn at on the label's canvas as it is scaled now; 0 when nothing is drawn.</summary>
    public int LayoutPixelSize => font is null ? 0 : PixelSize(PixelsPerUnit);

    private void CheckCharacter(int index)
    {
        if ((uint)index >= (uint)_characterCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"The label has {_characterCount} characters.");
    }

    private void LayOut()
    {
        string s = _laidOut.Text;
        int n = s.Length;
        int previousCount = _characterCount;
        EnsureCharacterRoom(n);
        for (int i = previousCount; i < n; i++)
        {
            _offsets[i] = Vector3.Zero;
            _colors[i] = color;
        }
        if (!_laidOut.Color.Equals(_colorSeen))
        {
            // A new label colour repaints every character; running colour tweens paint over it again.
            for (int i = 0; i < n; i++)
                _colors[i] = color;
            _colorSeen = _laidOut.Color;
        }
        _characterCount = n;
        _lineCount = 0;
        LayoutVersion++;
        if (n == 0)
            return;

        float ppu = font is null ? 1f : PixelsPerUnit;
        _pixelsPerUnit = ppu;
        int px = PixelSize(ppu);
        bool measured = font is not null && px > 0;
        Measure(s, measured ? font : null, px);

        float width = measured && wrap ? Rect.Size.X * ppu : float.PositiveInfinity;
        int start = 0;
        while (start < n)
        {
            int end = FindLineEnd(s, start, width);
            AddLine(start, end);
            start = end + 1;
        }
        if (s[n - 1] == '\n')
            AddLine(n, n - 1);

        PlaceCharacters(s, measured ? font : null, px, ppu);
    }

    private int PixelSize(float ppu)
    {
        float p = MathF.Round(fontSize * ppu);
        return p >= LargestPixelSize ? LargestPixelSize : p > 0f ? (int)p : 0;
    }

    private void Measure(string s, Font? f, int px)
    {
        int previousGlyph = -1;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            _kerning[i] = 0f;
            _glyphs[i] = default;
            if (f is null || c == '\n' || char.IsLowSurrogate(c) || (c < 0x20 && c != '\t') || c == 0x7F)
            {
                _advances[i] = 0f;
                if (c == '\n')
                    previousGlyph = -1;
                continue;
            }
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                cp = char.ConvertToUtf32(c, s[i + 1]);
            int glyph = f.GetGlyphIndex(c == '\t' ? ' ' : cp);
            var g = f.GetGlyphByIndex(glyph, px);
            _advances[i] = g.Advance * (c == '\t' ? 4f : 1f);
            if (c != ' ' && c != '\t')
                _glyphs[i] = g;
            if (previousGlyph >= 0)
                _kerning[i] = f.GetKerningUnits(previousGlyph, glyph) * f.ScaleFor(px);
            previousGlyph = glyph;
        }
    }

    /// <summary>The last character of the line that starts at <paramref name="start"/>.</summary>
    private int FindLineEnd(string s, int start, float width)
    {
        float pen = 0f;
        int lastSpace = -1;
        for (int i = start; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
                return i;
            bool space = c == ' ' || c == '\t';
            // The first character of a line owes nothing to the one before it.
            if (i > start)
                pen += _advances[i - 1] + _kerning[i];
            if (!space && i > start && pen + _advances[i] > width + FitTolerance)
            {
                // Past the edge: break after the last space, or inside a word longer than the box.
                return lastSpace >= start ? lastSpace : i - 1;
            }
            if (space)
                lastSpace = i;
        }
        return s.Length - 1;
    }

    /// <summary>Layout pixels from a line's first character to the end of its last one that is not a space.</summary>
    private float LineWidth(string s, RichTextLine l)
    {
        float pen = 0f;
        float width = 0f;
        for (int i = l.FirstCharacterIndex; i <= l.LastCharacterIndex; i++)
        {
            if (i > l.FirstCharacterIndex)
                pen += _kerning[i];
            pen += _advances[i];
            char c = s[i];
            if (c != ' ' && c != '\t' && c != '\n')
                width = pen;
        }
        return width;
    }

    private void PlaceCharacters(string s, Font? f, int px, float ppu)
    {
        var r = Rect;
        float left = -r.Width * pivot.X;
        float top = r.Height * (1f - pivot.Y);
        float ascent = f is null ? 0f : f.Ascent * f.ScaleFor(px) / ppu;
        float descent = f is null ? 0f : f.Descent * f.ScaleFor(px) / ppu;
        float lineHeight = (f is null ? fontSize : f.GetLineHeight(px) / ppu) * lineSpacing;
        float horizontal = alignment.Horizontal();
        float block = ascent - descent + (_lineCount - 1) * lineHeight;
        float firstBaseline = top - ascent - (f is null ? 0f : alignment.Vertical() * (r.Height - block));
        for (int line = 0; line < _lineCount; line++)
        {
            var l = _lines[line];
            float baseline = firstBaseline - line * lineHeight;
            float x0 = left;
            if (f is not null && horizontal > 0f)
                x0 += horizontal * (r.Width - LineWidth(s, l) / ppu);
            float pen = 0f;
            for (int i = l.FirstCharacterIndex; i <= l.LastCharacterIndex; i++)
            {
                if (i > l.FirstCharacterIndex)
                    pen += _advances[i - 1] + _kerning[i];
                _places[i] = new Vector2(x0 + pen / ppu, baseline);
            }
        }
    }

    private void AddLine(int first, int last)
    {
        if (_lineCount == _lines.Length)
            Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new RichTextLine(first, last);
    }

    private void EnsureCharacterRoom(int n)
    {
        if (_places.Length >= n)
            return;
        int size = Math.Max(n, _places.Length * 2);
        Array.Resize(ref _places, size);
        Array.Resize(ref _offsets, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _advances, size);
        Array.Resize(ref _kerning, size);
        Array.Resize(ref _glyphs, size);
    }

    private struct Key : IEquatable<Key>
    {
        public string Text;
        public Font? Font;
        public int FontSize;
        public FloatColor Color;
        public bool Wrap;
        public float LineSpacing;
        public Vector2 Size;
        public Vector2 Pivot;
        public float PixelsPerUnit;
        public TextAlignment Alignment;
        public int AtlasGeneration;

        public readonly bool Equals(Key other) =>
            string.Equals(Text, other.Text, StringComparison.Ordinal)
            && Font == other.Font && FontSize == other.FontSize && Color == other.Color && Wrap == other.Wrap
            && LineSpacing.Equals(other.LineSpacing) && Size == other.Size && Pivot == other.Pivot
            && PixelsPerUnit.Equals(other.PixelsPerUnit) && Alignment == other.Alignment
            && AtlasGeneration == other.AtlasGeneration;
    }
}
