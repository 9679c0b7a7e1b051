/*
 * Checks the texture atlas that a font packs its glyph bitmaps into: growth, starting over when
 * full, oversized glyphs, the RGBA copy and the count of used rows. Tests make a font with a small
 * atlas, given its starting and largest size, and fill it by asking the font for glyphs. Glyph
 * positions are in atlas pixels and stay valid across a growth, but offsets into Pixels and
 * texture coordinates depend on the current Size and must be worked out again.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Text;

public class GlyphAtlasTests
{
    /// <summary>
    /// Copies a glyph's rectangle out row by row, as the atlas is one array with Size bytes per
    /// row. With Size 64 and a glyph at X 5, Y 2, its second row starts at (2 + 1) * 64 + 5 = 197.
    /// Using the current Size lets the same glyph be compared before and after a growth.
    /// </summary>
    private static byte[] Region(GlyphAtlas atlas, in Glyph g)
    {
        var copy = new byte[g.Width * g.Height];
        var pixels = atlas.Pixels;
        for (int row = 0; row < g.Height; row++)
            pixels.Slice((g.AtlasY + row) * atlas.Size + g.AtlasX, g.Width).CopyTo(copy.AsSpan(row * g.Width));
        return copy;
    }

    [Fact]
    public void Growing_keeps_every_glyph_where_it_was_and_tells_the_watchers()
    {
        using var font = TestFonts.RegularWithAtlas(64, 1024);
        var atlas = font.Atlas;
        var first = font.GetGlyph('A', 20);
        var firstPixels = Region(atlas, first);
        // Makes sure the glyph has real ink, or the later comparison could pass on blank pixels.
        Assert.Contains(firstPixels, b => b > 128);
        int rebuilt = 0;
        atlas.Rebuilt += _ => rebuilt++;
        int version = atlas.Version;
        int generation = atlas.Generation;

        var glyphs = new List<Glyph>();
        // 11 sizes of 26 letters give 286 different glyphs, far more than a 64 by 64 atlas can
        // hold. No pair of letter and size repeats, which the overlap check below relies on, since
        // a repeated glyph would overlap itself.
        for (int size = 20; size <= 60; size += 4)
        {
            for (char c = 'A'; c <= 'Z'; c++)
                glyphs.Add(font.GetGlyph(c, size));
        }

        Assert.True(atlas.Size > 64);
        // Each step of Generation must come with exactly one Rebuilt event, or a watcher would go
        // on using an outdated texture.
        Assert.Equal(atlas.Generation - generation, rebuilt);
        Assert.True(rebuilt >= 1);
        Assert.NotEqual(version, atlas.Version);

        var again = font.GetGlyph('A', 20);
        Assert.Equal((first.AtlasX, first.AtlasY), (again.AtlasX, again.AtlasY));
        Assert.Equal(firstPixels, Region(atlas, again));
        atlas.GetUv(again, out var uvMin, out var uvMax);
        // Texture coordinates are divided by the size after growth, so ones computed earlier for
        // the same glyph no longer fit.
        Assert.Equal(first.AtlasX / (float)atlas.Size, uvMin.X, 6);
        Assert.Equal((first.AtlasY + first.Height) / (float)atlas.Size, uvMax.Y, 6);

        for (int i = 0; i < glyphs.Count; i++)
        {
            var a = glyphs[i];
            Assert.True(a.AtlasX + a.Width <= atlas.Size && a.AtlasY + a.Height <= atlas.Size);
            for (int j = i + 1; j < glyphs.Count; j++)
            {
                var b = glyphs[j];
                // Two rectangles are apart when one ends at or before the start of the other on
                // either axis; sharing an edge is allowed.
                bool apart = a.AtlasX + a.Width <= b.AtlasX || b.AtlasX + b.Width <= a.AtlasX
                    || a.AtlasY + a.Height <= b.AtlasY || b.AtlasY + b.Height <= a.AtlasY;
                Assert.True(apart, $"glyphs {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void A_full_atlas_at_its_largest_starts_again_and_draws_what_is_asked_next()
    {
        // Starting and largest size are equal, so the atlas cannot grow and has to start over when
        // it is full.
        using var font = TestFonts.RegularWithAtlas(64, 64);
        var atlas = font.Atlas;
        int rebuilt = 0;
        atlas.Rebuilt += _ => rebuilt++;

        // Stops at the first rebuild, so the check that follows proves both that the atlas filled
        // up and that it was rebuilt once.
        for (char c = 'A'; c <= 'Z' && rebuilt == 0; c++)
            font.GetGlyph(c, 30);

        Assert.Equal(1, rebuilt);
        Assert.Equal(64, atlas.Size);
        // Asked for again after the restart, the letter must have its pixels in the atlas, not
        // just a remembered position.
        var a = font.GetGlyph('A', 30);
        Assert.Contains(Region(atlas, a), b => b > 128);
    }

    [Fact]
    public void A_glyph_larger_than_the_atlas_can_be_has_no_bitmap_but_keeps_its_advance()
    {
        using var font = TestFonts.RegularWithAtlas(64, 64);
        var huge = font.GetGlyph('W', 200);
        Assert.False(huge.HasBitmap);
        Assert.True(huge.Advance > 100f);
        // A glyph that can never fit must not make the atlas start over, as that would throw out
        // the others for nothing.
        Assert.Equal(0, font.Atlas.Generation);
    }

    [Fact]
    public void White_rgba_carries_the_coverage_in_alpha()
    {
        using var font = TestFonts.RegularWithAtlas(64, 64);
        var g = font.GetGlyph('O', 24);
        var atlas = font.Atlas;
        var rgba = new byte[atlas.Pixels.Length * 4];
        atlas.CopyAsWhiteRgba(rgba);
        // The second column of the glyph's middle row, as an index into the one-byte pixels; the
        // same pixel takes four bytes in the copy, with alpha last.
        int at = (g.AtlasY + g.Height / 2) * atlas.Size + g.AtlasX + 1;
        Assert.Equal(atlas.Pixels[at], rgba[at * 4 + 3]);
        Assert.Equal(new byte[] { 255, 255, 255 }, rgba.AsSpan(at * 4, 3).ToArray());
        // A target too small for the whole atlas is refused.
        Assert.Throws<ArgumentException>(() => atlas.CopyAsWhiteRgba(new byte[10]));
    }

    [Fact]
    public void The_used_rows_hold_every_glyph_and_its_padding_and_only_blank_rows_lie_below()
    {
        using var font = TestFonts.RegularWithAtlas(64, 1024);
        var atlas = font.Atlas;
        // An empty atlas may already count one row, but no more.
        Assert.True(atlas.UsedRows <= 1);
        var glyphs = new List<Glyph>();
        int lastRows = atlas.UsedRows;
        for (int size = 12; size <= 48; size += 6)
        {
            for (char c = 'a'; c <= 'z'; c++)
            {
                var g = font.GetGlyph(c, size);
                if (g.HasBitmap)
                    glyphs.Add(g);
                // Rows are only ever added, also across a growth, which keeps every glyph where it was.
                Assert.True(atlas.UsedRows >= lastRows);
                lastRows = atlas.UsedRows;
            }
        }
        Assert.True(atlas.Size > 64);
        // Also a precondition for the checks below: without a blank row the slice would be empty
        // and the byte after the used rows would lie outside the array.
        Assert.True(atlas.UsedRows < atlas.Size, "the test should leave blank rows below");
        foreach (var g in glyphs)
            // The row under a glyph is what bilinear filtering at its bottom edge reads.
            Assert.True(g.AtlasY + g.Height + 1 <= atlas.UsedRows, $"a glyph's rows {g.AtlasY}..{g.AtlasY + g.Height} reach below {atlas.UsedRows}");
        Assert.DoesNotContain(atlas.Pixels[(atlas.UsedRows * atlas.Size)..].ToArray(), b => b != 0);

        var rgba = new byte[atlas.Pixels.Length * 4];
        atlas.CopyAsWhiteRgba(rgba, atlas.UsedRows);
        // The first byte of the last pixel in the used rows. With 100 used rows at Size 128 that
        // is pixel 12799, byte 51196, and the next pixel starts at 51200.
        int lastUsed = (atlas.UsedRows * atlas.Size - 1) * 4;
        Assert.Equal(255, rgba[lastUsed]);
        // The new array starts as zeros and a copied pixel has 255 in its colour bytes, so a 0
        // here shows that the copy stopped after the rows asked for.
        Assert.Equal(0, rgba[lastUsed + 4]);

        font.Atlas.Clear();
        Assert.True(atlas.UsedRows <= 1);
    }
}
