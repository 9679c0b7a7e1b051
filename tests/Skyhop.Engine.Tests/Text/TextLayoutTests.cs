/*
 * Checks the quads that a text layout makes from a string and its settings: their number, place,
 * colour and atlas coordinates. A test calls LayOut, mostly with settings from the Settings
 * helper, and reads Vertices, four to a glyph with ink. Four closing vertices at the pen's end
 * follow the glyphs, so loops over the ink stop four short. Positions are in pixels with y upwards
 * and the box's pivot at the origin: the centre by default, the top left corner for a pivot of (0,
 * 1). LayOut replaces what the same instance held before, and some tests keep a second layout to
 * compare with.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Text;

public class TextLayoutTests : IDisposable
{
    private const int Px = 32;
    private readonly Font _font = TestFonts.Regular();

    public void Dispose() => _font.Dispose();

    /// <summary>
    /// The default box is wide enough to keep short strings on one line. The pivot is left at its
    /// default, and tests that want coordinates from the top left corner set it.
    /// </summary>
    private TextLayoutSettings Settings(float width = 1000, float height = 200, TextAlignment alignment = TextAlignment.TopLeft) =>
        new(_font, Px, new Vector2(width, height)) { alignment = alignment, wrap = true };

    /// <summary>
    /// Leaves out the four closing vertices. Without any ink the minimum stays at the largest float
    /// and the maximum at the smallest, so the text must have at least one glyph with ink.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) InkBounds(TextLayout layout)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var v = layout.Vertices;
        for (int i = 0; i < v.Length - 4; i++)
        {
            var p = new Vector2(v[i].position.X, v[i].position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Lines of left-aligned text, counted by the pen going back to the left edge.</summary>
    private static int LinesOfQuads(TextLayout layout)
    {
        var v = layout.Vertices;
        int lines = layout.GlyphQuadCount > 0 ? 1 : 0;
        // Compares each quad's left edge with that of the quad before. Left edges of 0, 15, 30, 0,
        // 14 step back once and so give two lines. A line without ink is not counted.
        for (int i = 4; i < v.Length - 4; i += 4)
        {
            if (v[i].position.X < v[i - 4].position.X)
                lines++;
        }
        return lines;
    }

    /// <summary>
    /// Spaces, tabs, line breaks and other control characters give no quad: "Hi there\n" has seven
    /// letters, so 7 quads and 32 vertices. An empty text still succeeds and gives the closing
    /// four.
    /// </summary>
    [Theory]
    [InlineData("A", 1)]
    [InlineData("Hello", 5)]
    [InlineData("a b", 2)]
    [InlineData("   ", 0)]
    [InlineData("", 0)]
    [InlineData("\t\tx", 1)]
    [InlineData("a\nb", 2)]
    [InlineData("Hi there\n", 7)]
    [InlineData("a\u0007b\r", 2)]
    public void Every_glyph_with_ink_gives_a_quad_and_four_closing_vertices_follow(string text, int quads)
    {
        var layout = new TextLayout();
        Assert.True(layout.LayOut(text, Settings()));
        Assert.Equal(quads, layout.GlyphQuadCount);
        Assert.Equal(4 * quads + 4, layout.VertexCount);
    }

    [Theory]
    [InlineData("Hi")]
    [InlineData("Hi ")]
    [InlineData("")]
    [InlineData("one\ntwo")]
    public void The_closing_four_lie_where_the_pen_stopped(string text)
    {
        var layout = new TextLayout();
        var settings = Settings();
        // Puts the top left corner of the box at the origin, so the pen's x is the plain sum of
        // advances and the baseline is negative.
        settings.pivot = new Vector2(0f, 1f);
        layout.LayOut(text, settings);

        string last = text.Split('\n')[^1];
        float pen = 0f;
        // Adds the kerning of each pair from the second character on. A space at the end counts,
        // so "Hi " ends further right than "Hi".
        for (int i = 0; i < last.Length; i++)
            pen += _font.GetAdvance(last[i], Px) + (i > 0 ? _font.GetKerning(last[i - 1], last[i], Px) : 0f);
        int lines = text.Split('\n').Length;
        // The first baseline lies the rounded ascent below the top, and each further line one line
        // height lower.
        float baseline = -MathF.Round(_font.Ascent * _font.ScaleFor(Px)) - (lines - 1) * _font.GetLineHeight(Px);

        var closing = layout.Vertices[^4..];
        foreach (var v in closing)
        {
            Assert.Equal(closing[0].position, v.position);
            Assert.Equal(Vector2.Zero, v.uv0);
        }
        Assert.Equal(pen, closing[0].position.X, 0.5f);
        Assert.Equal(baseline, closing[0].position.Y, 1f);
        Assert.Equal(layout.EndPosition, new Vector2(closing[0].position.X, closing[0].position.Y));
    }

    /// <summary>
    /// The line counts are lower bounds, as the exact number depends on the widths of the font's
    /// glyphs.
    /// </summary>
    [Theory]
    [InlineData(2000f, true, 1)]
    [InlineData(300f, true, 3)]
    [InlineData(120f, true, 6)]
    [InlineData(120f, false, 1)]
    public void Wrapping_breaks_between_words_to_fit_the_width(float width, bool wrap, int atLeastLines)
    {
        const string text = "the quick brown fox jumps over the lazy dog";
        var layout = new TextLayout();
        var settings = Settings(width);
        settings.wrap = wrap;
        settings.pivot = new Vector2(0f, 1f);
        layout.LayOut(text, settings);

        Assert.True(layout.LineCount >= atLeastLines, $"{layout.LineCount} lines");
        Assert.Equal(layout.LineCount, LinesOfQuads(layout));
        // Spaces give no quads whether or not a line breaks at them: 43 characters less 8 spaces
        // leave 35.
        Assert.Equal(text.Replace(" ", "").Length, layout.GlyphQuadCount);
        var (_, max) = InkBounds(layout);
        // Ink may reach a little past the pen's advance, hence the two pixels. Without wrapping
        // the same text must run out of the box.
        if (wrap)
            Assert.True(max.X <= width + 2f, $"ink reaches {max.X}");
        else
            Assert.True(max.X > width);
    }

    [Fact]
    public void A_word_longer_than_the_box_breaks_where_it_overflows()
    {
        var layout = new TextLayout();
        var settings = Settings(100f);
        settings.pivot = new Vector2(0f, 1f);
        layout.LayOut("abcdefghijklmnopqrstuvwxyz", settings);

        Assert.True(layout.LineCount >= 4);
        // All 26 letters must be there, so none is lost where the word is broken.
        Assert.Equal(26, layout.GlyphQuadCount);
        Assert.True(InkBounds(layout).Max.X <= 102f);
    }

    /// <summary>
    /// Reads the values from the enum, so one added later is tested too, provided it keeps the
    /// order that the test's arithmetic relies on.
    /// </summary>
    public static TheoryData<TextAlignment> Alignments()
    {
        var data = new TheoryData<TextAlignment>();
        foreach (var a in Enum.GetValues<TextAlignment>())
            data.Add(a);
        return data;
    }

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Alignment_moves_the_line_by_the_room_left_in_the_box(TextAlignment alignment)
    {
        const float w = 600f, h = 300f;
        var reference = new TextLayout();
        reference.LayOut("Hello", Settings(w, h, TextAlignment.TopLeft));
        var layout = new TextLayout();
        layout.LayOut("Hello", Settings(w, h, alignment));

        // The value counts three columns to a row. For 5, the remainder 2 gives 1, all the spare
        // width, and the quotient 1 gives 0.5, half the spare height.
        float hf = (int)alignment % 3 * 0.5f;
        float vf = (int)alignment / 3 * 0.5f;
        // Y points up, so moving the text down the box is negative.
        var shift = new Vector2(hf * (w - reference.Size.X), -vf * (h - reference.Size.Y));
        Assert.Equal(reference.VertexCount, layout.VertexCount);
        for (int i = 0; i < layout.VertexCount; i++)
        {
            var expected = reference.Vertices[i].position + new Vector3(shift, 0f);
            var actual = layout.Vertices[i].position;
            // The tolerance leaves room for positions rounded to whole pixels.
            Assert.True(Vector3.Distance(expected, actual) <= 1.5f, $"vertex {i}: {actual}, expected {expected}");
        }
    }

    [Fact]
    public void Top_left_text_starts_at_the_box_corner_and_pivot_places_the_box()
    {
        var centred = new TextLayout();
        centred.LayOut("Hello", Settings(600, 300));
        var (min, max) = InkBounds(centred);
        float ascent = _font.Ascent * _font.ScaleFor(Px);
        // A 600 by 300 box around its centre has its corner at (-300, 150). The six pixels allow
        // for the gap before the first letter's ink.
        Assert.InRange(min.X, -300f, -300f + 6f);
        Assert.InRange(max.Y, 150f - ascent, 150f);

        var corner = new TextLayout();
        var settings = Settings(600, 300);
        settings.pivot = Vector2.Zero;
        corner.LayOut("Hello", settings);
        for (int i = 0; i < corner.VertexCount; i++)
        {
            // A pivot of zero is the bottom left corner, so everything moves by half the box, 300
            // by 150.
            var expected = centred.Vertices[i].position + new Vector3(300f, 150f, 0f);
            Assert.True(Vector3.Distance(expected, corner.Vertices[i].position) < 1e-3f, $"vertex {i}");
        }
    }

    [Fact]
    public void Centred_lines_are_centred_one_by_one()
    {
        var layout = new TextLayout();
        layout.LayOut("Hi\nthere, everyone", Settings(800, 300, TextAlignment.Center));
        var v = layout.Vertices;
        // "Hi" is the first two quads; the rest is the second line.
        float firstCentre = (v[0].position.X + v[7].position.X) / 2f;
        // Vertex 8 opens the third quad, the "t", and the fifth from the end is the last glyph's,
        // just before the closing four.
        float secondCentre = (v[8].position.X + v[^5].position.X) / 2f;
        Assert.Equal(0f, firstCentre, 4f);
        Assert.Equal(0f, secondCentre, 4f);
        // The longer line starts well to the left of the short one, which would fail if both were
        // moved as one block.
        Assert.True(v[8].position.X < v[0].position.X - 50f);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void Lines_below_the_box_are_dropped_only_when_asked(bool drop, int lines)
    {
        var layout = new TextLayout();
        // One line fits whole in 1.2 line heights and a second does not, so dropping leaves only
        // "a".
        var settings = Settings(600, _font.GetLineHeight(Px) * 1.2f);
        settings.dropOverflowingLines = drop;
        layout.LayOut("a\nb\nc", settings);
        Assert.Equal(lines, layout.LineCount);
        Assert.Equal(lines, layout.GlyphQuadCount);
    }

    [Fact]
    public void Quads_carry_the_colour_and_point_at_their_glyph_in_the_atlas_even_when_it_grew_meanwhile()
    {
        using var font = TestFonts.RegularWithAtlas(64, 4096);
        var layout = new TextLayout();
        var settings = new TextLayoutSettings(font, 40, new Vector2(4000, 400)) { color = new FloatColor(1f, 0.5f, 0f, 0.25f) };
        layout.LayOut("Hello, quick brown fox", settings);
        var atlas = font.Atlas;
        // Without growth the test would not reach its case: quads placed early must still point at
        // their glyphs in the larger atlas.
        Assert.True(atlas.Generation > 0, "the layout grew the atlas");
        var v = layout.Vertices;
        foreach (var vertex in v)
            Assert.Equal(settings.color.ToByteColor(), vertex.color);
        for (int q = 0; q < layout.GlyphQuadCount; q++)
        {
            var bottomLeft = v[q * 4].uv0;
            var topRight = v[q * 4 + 2].uv0;
            // Atlas rows run downwards while positions run upwards, so the bottom corner has the
            // larger v.
            Assert.True(topRight.X > bottomLeft.X && bottomLeft.Y > topRight.Y, $"quad {q}");
            Assert.InRange(bottomLeft.Y, 0f, 1f);
            Assert.InRange(topRight.X, 0f, 1f);
            // The quad is as many pixels as its bitmap is in the atlas.
            Assert.Equal(v[q * 4 + 2].position.X - v[q * 4].position.X, (topRight.X - bottomLeft.X) * atlas.Size, 3);
            int x0 = (int)MathF.Round(bottomLeft.X * atlas.Size), y0 = (int)MathF.Round(topRight.Y * atlas.Size);
            int x1 = (int)MathF.Round(topRight.X * atlas.Size), y1 = (int)MathF.Round(bottomLeft.Y * atlas.Size);
            // Counts the clearly covered pixels in the quad's part of the atlas; coordinates left
            // over from a smaller atlas could pass the range checks above but point at blank
            // space.
            int ink = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                    ink += atlas.Pixels[y * atlas.Size + x] > 128 ? 1 : 0;
            }
            Assert.True(ink > 4, $"quad {q} points at an empty place");
        }
    }

    [Fact]
    public void The_icon_codepoint_lays_out_as_one_quad_filling_its_square()
    {
        using var icons = TestFonts.Icons();
        var layout = new TextLayout();
        var settings = new TextLayoutSettings(icons, 48, new Vector2(48, 48)) { pivot = new Vector2(0f, 1f) };
        Assert.True(layout.LayOut("\uE84D", settings));
        // Four vertices for the icon and the closing four.
        Assert.Equal(8, layout.VertexCount);
        var (min, max) = InkBounds(layout);
        // The box spans 0 to 48 across and 0 to -48 down, and the ink must come within six pixels
        // of each side.
        Assert.InRange(min.X, 0f, 6f);
        Assert.InRange(max.X, 42f, 48f);
        Assert.InRange(max.Y, -6f, 0f);
        Assert.InRange(min.Y, -48f, -42f);
    }

    [Fact]
    public void Without_a_font_or_a_size_the_layout_fails_and_is_empty()
    {
        var layout = new TextLayout();
        // Fills the layout first, so that a count of zero shows the failed call cleared it. A
        // failure leaves not even the closing four that an empty text gives.
        layout.LayOut("Hello", Settings());
        Assert.False(layout.LayOut("Hello", new TextLayoutSettings()));
        Assert.Equal(0, layout.VertexCount);
        var noSize = Settings();
        noSize.pixelSize = 0;
        Assert.False(layout.LayOut("Hello", noSize));
        Assert.Equal(0, layout.VertexCount);
    }

    [Fact]
    public void Laying_out_again_allocates_nothing()
    {
        var layout = new TextLayout();
        var settings = Settings(300);
        string first = "Hello world, wrapped twice over";
        string second = "Jello whirl! wrapped twice more";
        // Both texts are 31 characters long. Laying out each once fills the atlas and brings the
        // buffers to their size before the counting starts.
        layout.LayOut(first, settings);
        layout.LayOut(second, settings);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            layout.LayOut(first, settings);
            layout.LayOut(second, settings);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
