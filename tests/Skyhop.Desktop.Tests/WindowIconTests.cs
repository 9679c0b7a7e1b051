/*
 * Samples single pixels of the window icon and checks each against a loose colour rule, so shades
 * can change while the layout stays.
 */
using Skyhop.Desktop.Backend;

namespace Skyhop.Desktop.Tests;

public class WindowIconTests
{
    [Theory]
    [InlineData(0, 0, "clear")]
    [InlineData(63, 63, "clear")]
    [InlineData(32, 27, "ball or band")]
    [InlineData(20, 27, "ball or band")]
    [InlineData(32, 50, "platform")]
    [InlineData(5, 32, "sky")]
    public void The_icon_is_a_ball_over_a_platform_on_a_rounded_square_of_sky(int x, int y, string what)
    {
        var c = WindowIcon.At(x, y);
        switch (what)
        {
            case "clear":
                Assert.Equal(0, c.A);
                break;
            case "ball or band":
                // One rule covers ball and band: opaque, red at full and blue below 200, which
                // neither white nor the sky rule's blue meets.
                Assert.True(c.A == 255 && c.R == 255 && c.B < 200, $"{c}");
                break;
            case "platform":
                Assert.True(c.R > 230 && c.G > 230 && c.B > 230, $"{c}");
                break;
            default:
                Assert.True(c.B > c.R + 100, $"{c}");
                break;
        }
    }
}
