/*
 * Checks the arithmetic that lets a translucent image over the whole window be replaced by a blend
 * applied to the colours beneath it. A first group settles which images and rectangles qualify;
 * the rest compare Veil.Apply and Veil.Then with ordinary alpha blending written out by hand.
 * Blended float colours are compared through Near, byte colours exactly.
 */
using System.Numerics;
using Raylib_cs;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class VeilTests
{
    private static readonly Vector2 Window = new(1280f, 720f);
    private static readonly Color Shade = new(13, 28, 51, 140);

    // x, y, width, height of the image in window pixels, its alpha, plain white, rounded, is it a shade
    [Theory]
    [InlineData(0f, 0f, 1280f, 720f, 140, true, false, true)]
    [InlineData(-40f, -10f, 1400f, 800f, 140, true, false, true)]
    [InlineData(0.004f, 0f, 1279.996f, 720.002f, 140, true, false, true)]
    [InlineData(1f, 0f, 1279f, 720f, 140, true, false, false)]
    [InlineData(0f, 1f, 1280f, 719f, 140, true, false, false)]
    [InlineData(0f, 0f, 1279f, 720f, 140, true, false, false)]
    [InlineData(0f, 0f, 1280f, 719f, 140, true, false, false)]
    [InlineData(0f, 0f, 1280f, 720f, 255, true, false, false)]
    [InlineData(0f, 0f, 1280f, 720f, 0, true, false, false)]
    [InlineData(0f, 0f, 1280f, 720f, 1, true, false, true)]
    [InlineData(0f, 0f, 1280f, 720f, 254, true, false, true)]
    [InlineData(0f, 0f, 1280f, 720f, 140, false, false, false)]
    [InlineData(0f, 0f, 1280f, 720f, 140, true, true, false)]
    public void Only_a_plain_translucent_square_image_over_every_pixel_of_the_window_is_a_shade(
        float x, float y, float width, float height, byte alpha, bool plainWhite, bool rounded, bool expected)
    {
        // Just the alpha varies from case to case: 1 and 254 count as translucent, 0 and 255 do
        // not. The rectangle may miss an edge by a few thousandths of a pixel, as 0.004 on the
        // left does, but not by a whole pixel.
        var tint = new Color(Shade.R, Shade.G, Shade.B, alpha);
        Assert.Equal(expected, Veil.IsShade(tint, plainWhite, rounded, new Rectangle(x, y, width, height), Window));
    }

    [Fact]
    public void No_rectangle_covers_a_window_of_no_size()
    {
        // By its numbers the rectangle does reach over a zero window, so the refusal has to be a
        // rule of its own; the next line shows that an exact fit counts as covering.
        Assert.False(Veil.Covers(new Rectangle(0f, 0f, 100f, 100f), Vector2.Zero));
        Assert.True(Veil.Covers(new Rectangle(0f, 0f, 100f, 100f), new Vector2(100f, 100f)));
    }

    /// <summary>
    /// Black and white separate the two parts of the blend: it gives s * a over black and 1 - a + s
    /// * a over white.
    /// </summary>
    private static readonly Vector3[] Pictures =
    [
        Vector3.Zero, Vector3.One, new(0.36f, 0.62f, 0.96f), new(1f, 0.45f, 0.1f), new(0.25f, 0.72f, 0.42f),
    ];

    [Fact]
    public void A_shade_laid_as_a_veil_gives_what_the_shade_drawn_over_the_picture_gives()
    {
        var veil = Veil.Of(Shade);
        var s = new Vector3(Shade.R, Shade.G, Shade.B) / 255f;
        float a = Shade.A / 255f;
        foreach (var below in Pictures)
            Near(below * (1f - a) + s * a, veil.Apply(below));
    }

    [Fact]
    public void Stacked_shades_fold_into_one_veil_that_does_all_of_them_in_their_order()
    {
        var under = Veil.Of(Shade);
        var middle = Veil.Of(new Color(255, 255, 255, 40));
        var over = Veil.Of(new Color(242, 140, 51, 77));
        var all = under.Then(middle.Then(over));
        // What shows through each shade multiplies: alphas 140, 40 and 77 let 0.451, 0.843 and
        // 0.698 pass, about 0.265 together, so the folded amount is about 0.735.
        Assert.Equal(1f - (1f - under.Amount) * (1f - middle.Amount) * (1f - over.Amount), all.Amount, 5);
        foreach (var below in Pictures)
        {
            Near(over.Apply(middle.Apply(under.Apply(below))), all.Apply(below));
            // Grouping must not matter, so shades can be folded from either end as long as their
            // order stays.
            Near(all.Apply(below), under.Then(middle).Then(over).Apply(below));
        }
        // The order counts: the same two shades the other way round give another picture.
        Assert.NotEqual(under.Then(over).Apply(Vector3.One), over.Then(under).Apply(Vector3.One));
    }

    [Fact]
    public void A_vertex_colour_under_a_veil_keeps_its_alpha_and_lands_on_the_nearest_8_bit_step()
    {
        var veil = Veil.Of(Shade);
        var veiled = veil.Apply(new ByteColor(200, 100, 0, 77));
        float a = Shade.A / 255f;
        // With a = 0.549, red is 200 * 0.451 + 13 * 0.549 = 97.3 and must land on 97.
        Assert.Equal((byte)MathF.Round(200f * (1f - a) + Shade.R * a), veiled.r);
        Assert.Equal((byte)MathF.Round(100f * (1f - a) + Shade.G * a), veiled.g);
        Assert.Equal((byte)MathF.Round(0f * (1f - a) + Shade.B * a), veiled.b);
        Assert.Equal(77, veiled.a);
        Assert.Equal(new ByteColor(200, 100, 0, 77), Veil.None.Apply(new ByteColor(200, 100, 0, 77)));
        // A veil of full white over full white stays white, whatever rounding does on the way.
        Assert.Equal(new ByteColor(255, 255, 255, 9), Veil.Of(new Color(255, 255, 255, 200)).Apply(new ByteColor(255, 255, 255, 9)));
    }

    [Fact]
    public void No_veil_leaves_a_picture_and_another_veil_as_they_are()
    {
        var veil = Veil.Of(Shade);
        Assert.Equal(veil, veil.Then(Veil.None));
        Assert.Equal(veil, Veil.None.Then(veil));
        Assert.True(Veil.None.Then(Veil.None).IsNone);
        foreach (var below in Pictures)
            Assert.Equal(below, Veil.None.Apply(below));
    }

    [Fact]
    public void A_see_through_draw_that_veils_its_own_colour_over_a_veiled_picture_gives_the_veiled_blend()
    {
        var veil = Veil.Of(Shade).Then(Veil.Of(new Color(242, 140, 51, 77)));
        foreach (var dst in Pictures)
        {
            foreach (var src in Pictures)
            {
                foreach (float alpha in new[] { 0f, 0.25f, 0.5f, 0.97f, 1f })
                {
                    var blendedThenVeiled = veil.Apply(dst * (1f - alpha) + src * alpha);
                    var veiledThenBlended = veil.Apply(dst) * (1f - alpha) + veil.Apply(src) * alpha;
                    // Holds because a veil is a scale plus an offset and the weights 1 - alpha and
                    // alpha add up to 1, so the offset comes through once in either order.
                    Near(blendedThenVeiled, veiledThenBlended);
                }
            }
        }
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
