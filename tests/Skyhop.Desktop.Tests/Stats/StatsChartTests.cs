/*
 * Writes charts to a PNG in a temporary folder, decodes the file and looks at its pixels.
 * StatsChart.Write returns a layout with the image's size and the points where it drew bars and
 * falls, so the tests sample the colours there instead of keeping most coordinates themselves.
 * xUnit makes a new instance for each test, so each has its own folder, deleted by Dispose.
 */
using SkiaSharp;
using Skyhop.Desktop.Stats;

namespace Skyhop.Desktop.Tests.Stats;

public sealed class StatsChartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhop-chart").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Content => Program.ProgramRun.RepositoryContent();

    private static string Font => Path.Combine(Content, "Fonts", "Fredoka_400Regular.ttf");

    [Fact]
    public void The_funnel_and_the_fall_map_are_drawn_without_a_display()
    {
        var stats = PlayStatistics.Read(StatsFixtures.PlayerA, StatsFixtures.PlayerB);
        var course = CourseOutline.Read(Content, 3);
        string png = Path.Combine(_folder, "fall.png");

        var layout = StatsChart.Write(png, stats, [1, 2, 3, 4], fallLevel: 3, course, Font);

        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        Assert.Equal((layout.Width, layout.Height), (bitmap.Width, bitmap.Height));
        // Levels 1 to 3 have their bars; level 4, which nobody reached, has none.
        Assert.Equal([1, 2, 3], layout.Bars.Keys.Order());
        // Each point lies inside its bar, so the colour must match exactly, with no tolerance.
        foreach (var (x, y) in layout.Bars.Values)
            Assert.Equal(StatsChart.BarColor.ToSKColor(), bitmap.GetPixel(x, y));
        var (x3, y3) = layout.Bars[3];
        // The distance between two neighbouring bars, added to level 3's place, gives where level
        // 4's bar would stand: with bars at 200 and 300, the pixel at 406 is looked at.
        int gap = layout.Bars[3].X - layout.Bars[2].X;
        // (A few pixels off the middle, where the grid's line for level 4 runs.)
        Assert.Equal(SKColors.White, bitmap.GetPixel(x3 + gap + 6, y3));

        // The two players' files hold one fall to draw on level 3; its marker must have the fall
        // colour at the reported point.
        var fall = Assert.Single(layout.Falls);
        Assert.True(fall.Y > 420, "the fall map is below the funnel");
        Assert.Equal(StatsChart.FallColor.ToSKColor(), bitmap.GetPixel(fall.X, fall.Y));
    }

    [Fact]
    public void Without_a_level_the_chart_is_the_funnel_alone()
    {
        var stats = PlayStatistics.Read(StatsFixtures.PlayerA);
        string png = Path.Combine(_folder, "funnel.png");

        var layout = StatsChart.Write(png, stats, [1, 2, 3], fallLevel: null, course: null, Font);

        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal(layout.Height, bitmap.Height);
        Assert.Empty(layout.Falls);
        // All three levels were reached by the same single player, so the bars' points must share
        // one Y, and Distinct leaves one value.
        Assert.Equal(3, layout.Bars.Count);
        // One player reached every level: the bars are the same height.
        Assert.Single(layout.Bars.Values.Select(b => b.Y).Distinct());
    }
}
