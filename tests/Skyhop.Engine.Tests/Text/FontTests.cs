/*
 * Checks font loading, metrics and glyph rasterizing against real font files. Most tests load a
 * font, ask for glyphs or advances at a pixel size, and compare them with broad ranges that hold
 * for any sensible text or icon font. The rest feed damaged bytes to Load and use a font after
 * Dispose.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Text;

public class FontTests
{
    [Theory]
    [InlineData("Fredoka_400Regular.ttf")]
    [InlineData("Fredoka_600SemiBold.ttf")]
    public void Fredoka_has_the_metrics_of_a_text_font(string file)
    {
        using var font = Font.Load(TestFonts.Bytes(file), file);

        Assert.InRange(font.UnitsPerEm, 500, 4096);
        Assert.InRange(font.Ascent, font.UnitsPerEm / 2, font.UnitsPerEm * 3 / 2);
        // Descent is measured upwards from the baseline, so it is negative for a text font.
        Assert.InRange(font.Descent, -font.UnitsPerEm / 2, -1);
        Assert.True(font.LineGap >= 0);
        Assert.InRange(font.GetLineHeight(32), 32f, 32f * 1.6f);
        foreach (char c in "AZaz09?!")
            Assert.True(font.HasGlyph(c), $"no glyph for {c}");
        // A private-use code point that the icon font has; a text font must report it as missing.
        Assert.False(font.HasGlyph(0xE84D));

        float wide = font.GetAdvance('W', 32);
        float narrow = font.GetAdvance('i', 32);
        Assert.True(wide > narrow && narrow > 0f, $"W {wide}, i {narrow}");
        // Advances scale linearly with the size, so twice the size gives twice the advance, to
        // three decimals.
        Assert.Equal(2f * font.GetAdvance('W', 32), font.GetAdvance('W', 64), 3);
        Assert.True(float.IsFinite(font.GetKerning('A', 'V', 32)));
    }

    [Fact]
    public void A_capital_sits_on_the_baseline_and_a_space_has_no_ink()
    {
        using var font = TestFonts.Regular();

        var h = font.GetGlyph('H', 40);
        Assert.True(h.HasBitmap);
        Assert.InRange(h.BitmapTop, 20, 40);
        // BitmapTop is the height of the top edge above the baseline, so subtracting the height
        // gives the bottom edge. For a letter standing on the baseline that is 0, give or take a
        // pixel of rounding or smoothing.
        Assert.InRange(h.BitmapTop - h.Height, -1, 1);

        var p = font.GetGlyph('p', 40);
        Assert.True(p.BitmapTop - p.Height < -4, "a descender reaches below the baseline");

        var space = font.GetGlyph(' ', 40);
        Assert.False(space.HasBitmap);
        Assert.True(space.Advance > 0f);
    }

    [Fact]
    public void The_icon_font_has_its_private_use_glyphs()
    {
        using var font = TestFonts.Icons();

        Assert.True(font.HasGlyph(0xE84D));
        var icon = font.GetGlyph(0xE84D, 48);
        Assert.True(icon.HasBitmap);
        // Icons fill the em square: 48 pixels wide, from the baseline up.
        Assert.Equal(48f, icon.Advance, 3);
        Assert.InRange(icon.Width, 36, 48);
        // A top at or above the bitmap's own height means that the bottom edge does not go below
        // the baseline.
        Assert.InRange(icon.BitmapTop, icon.Height, 48);
        Assert.True(icon.BitmapTop - icon.Height >= 0);
    }

    /// <summary>
    /// Inputs that fail at different depths. A font file starts with a 12-byte header and 16-byte
    /// table records, so 40 bytes end inside the second record, while 1000 bytes leave room for the
    /// records but cut off table data.
    /// </summary>
    public static TheoryData<string, byte[]> NotFonts()
    {
        var fredoka = TestFonts.Bytes("Fredoka_400Regular.ttf");
        var data = new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "zeros", new byte[200] },
            { "text", "<html>not a font</html>"u8.ToArray() },
            { "cut off", fredoka.AsSpan(0, 1000).ToArray() },
            { "directory cut off", fredoka.AsSpan(0, 40).ToArray() },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void Bytes_that_are_not_a_whole_font_are_refused(string what, byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => Font.Load(data, what));
        // The message has to begin with the name given to Load, so that a reader can tell which
        // font was refused.
        Assert.StartsWith(what, e.Message);
    }

    [Fact]
    public void A_disposed_font_refuses_work_instead_of_reading_freed_memory()
    {
        var font = TestFonts.Regular();
        font.Dispose();
        // The second call checks that disposing twice does no harm.
        font.Dispose();
        Assert.Throws<ObjectDisposedException>(() => font.GetGlyph('A', 20));
    }
}
