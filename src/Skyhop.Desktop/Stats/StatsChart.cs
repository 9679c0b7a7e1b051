using System.Numerics;
using ScottPlot;
using SkiaSharp;

namespace Skyhop.Desktop.Stats;

/// <summary>Where the chart put what a reader of the picture looks for, in pixels of the PNG.</summary>
public sealed record ChartLayout(int Width, int Height)
{
    /// <summary>The middle of each level's bar of the funnel (of those with any players), by level.</summary>
    public Dictionary<int, (int X, int Y)> Bars { get; } = new();

    /// <summary>Each fall point on the fall map, in the order of the level's falls.</summary>
    public List<(int X, int Y)> Falls { get; } = new();
}

/// <summary>
/// The PNG of "skyhop stats --png": the funnel of players reaching each level and, for one level, the
/// falls drawn over the side view of that level's course. Drawn off screen, so no display is needed.
/// </summary>
public static class StatsChart
{
    public const int Width = 1200;
    private const int FunnelHeight = 420;
    private const int MapHeight = 640;
    private const string FontName = "Fredoka";

    public static readonly Color BarColor = Color.FromHex("#1E88E5");
    public static readonly Color FallColor = Color.FromHex("#E53935");
    private static readonly Color Ink = Color.FromHex("#263238");

    private static readonly object s_fontGate = new();
    private static bool s_fontAdded;

    /// <param name="levels">The levels the funnel shows, in order.</param>
    /// <param name="fallLevel">The level whose falls are drawn; none when null.</param>
    /// <param name="course">That level's course, when the content has it.</param>
    /// <param name="fontFile">A font for the labels; the content's, so the picture does not depend on what the machine has.</param>
    public static ChartLayout Write(string pngPath, PlayStatistics stats, IReadOnlyList<int> levels, int? fallLevel, CourseOutline? course, string? fontFile)
    {
        UseFont(fontFile);
        int height = fallLevel is null ? FunnelHeight : FunnelHeight + MapHeight;
        var layout = new ChartLayout(Width, height);
        using var surface = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("the drawing surface could not be made");
        surface.Canvas.Clear(SKColors.White);

        var funnel = Funnel(stats, levels, fontFile is not null);
        Place(surface.Canvas, funnel, 0, FunnelHeight);
        foreach (int level in levels)
        {
            int reached = stats.Level(level).Reached;
            if (reached == 0)
                continue;
            var p = funnel.GetPixel(new Coordinates(level, reached / 2.0));
            layout.Bars[level] = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }

        if (fallLevel is int n)
        {
            var map = FallMap(stats.Level(n), course, fontFile is not null);
            Place(surface.Canvas, map, FunnelHeight, MapHeight);
            foreach (var fall in stats.Level(n).Falls)
            {
                var p = map.GetPixel(new Coordinates(fall.X, fall.Y));
                layout.Falls.Add(((int)MathF.Round(p.X), (int)MathF.Round(p.Y) + FunnelHeight));
            }
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using (var file = File.Create(pngPath))
            data.SaveTo(file);
        return layout;
    }

    /// <summary>
    /// Draws a plot on a surface of its own and puts that on the page: a plot paints its whole canvas,
    /// so two of them cannot share one. Pixels the plot reports afterwards are its own surface's.
    /// </summary>
    private static void Place(SKCanvas page, Plot plot, int top, int height)
    {
        using var own = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("the drawing surface could not be made");
        plot.Render(own);
        using var image = own.Snapshot();
        page.DrawImage(image, 0, top);
    }

    private static void UseFont(string? fontFile)
    {
        if (fontFile is null)
            return;
        lock (s_fontGate)
        {
            if (s_fontAdded)
                return;
            Fonts.AddFontFile(FontName, fontFile);
            s_fontAdded = true;
        }
    }

    private static Plot NewPlot(bool ownFont)
    {
        var plot = new Plot();
        if (ownFont)
            plot.Font.Set(FontName);
        plot.FigureBackground.Color = Colors.White;
        plot.DataBackground.Color = Colors.White;
        return plot;
    }

    private static Plot Funnel(PlayStatistics stats, IReadOnlyList<int> levels, bool ownFont)
    {
        var plot = NewPlot(ownFont);
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        int most = 0;
        foreach (int level in levels)
        {
            int reached = stats.Level(level).Reached;
            most = Math.Max(most, reached);
            bars.Add(new Bar
            {
                Position = level,
                Value = reached,
                FillColor = BarColor,
                LineWidth = 0,
                Label = reached.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            ticks.Add(new Tick(level, level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 16;
        barPlot.ValueLabelStyle.ForeColor = Ink;
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Margins(bottom: 0);
        if (levels.Count > 0)
            plot.Axes.SetLimits(levels[0] - 0.6, levels[^1] + 0.6, 0, Math.Max(1, most) * 1.15);
        plot.Title($"Players reaching each level ({stats.Players} {(stats.Players == 1 ? "player" : "players")})");
        plot.XLabel("level");
        plot.YLabel("players");
        return plot;
    }

    private static Plot FallMap(LevelStatistics level, CourseOutline? course, bool ownFont)
    {
        var plot = NewPlot(ownFont);
        if (course is not null)
        {
            foreach (var block in course.Blocks)
                AddBlock(plot, block);
            if (course.BallStart is { } start)
            {
                var ball = plot.Add.Marker(start.X, start.Y, MarkerShape.FilledCircle, 14, Color.FromHex("#FF7043"));
                ball.LegendText = "ball's start";
            }
        }
        var floor = plot.Add.HorizontalLine(0, 1, Color.FromHex("#90A4AE"), LinePattern.Dashed);
        floor.LegendText = "below this the ball is lost";

        bool first = true;
        foreach (var fall in level.Falls)
        {
            var path = plot.Add.Line(fall.FromX, fall.FromY, fall.X, fall.Y);
            path.LineColor = FallColor.WithAlpha(90);
            path.LineWidth = 1.5f;
            // Dotted: it links a fall to its bounce; the flight between was an arc, and maybe a slam or a hold.
            path.LinePattern = LinePattern.Dotted;
            var from = plot.Add.Marker(fall.FromX, fall.FromY, MarkerShape.OpenCircle, 9, FallColor.WithAlpha(150));
            if (first)
                from.LegendText = "last bounce before a fall";
            first = false;
        }
        if (level.Falls.Count > 0)
        {
            var xs = level.Falls.Select(f => f.X).ToArray();
            var ys = level.Falls.Select(f => f.Y).ToArray();
            var falls = plot.Add.Markers(xs, ys, MarkerShape.FilledCircle, 11, FallColor);
            falls.LegendText = "fall";
        }
        plot.Axes.SquareUnits();
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        string where = course is null ? " (no course in the content)" : "";
        plot.Title($"Level {level.Level}: where the ball fell ({level.Falls.Count} {(level.Falls.Count == 1 ? "fall" : "falls")}){where}");
        plot.XLabel("x");
        plot.YLabel("height");
        return plot;
    }

    private static void AddBlock(Plot plot, CourseBlock block)
    {
        var coordinates = block.Corners.Select(c => new Coordinates(c.X, c.Y)).ToArray();
        // Platforms in one colour whatever their look, so the course reads at a glance; scenery keeps its own.
        var color = block.Kind switch
        {
            CourseBlockKind.Goal => Color.FromHex("#FFB300"),
            CourseBlockKind.Platform => Color.FromHex("#42A5F5"),
            _ => new Color(block.Color.r, block.Color.g, block.Color.b),
        };
        var shape = plot.Add.Polygon(coordinates);
        shape.FillColor = color.WithAlpha(block.Kind == CourseBlockKind.Scenery ? 40 : 110);
        shape.LineColor = block.Kind == CourseBlockKind.Scenery ? color.WithAlpha(90) : Ink;
        shape.LineWidth = block.Kind == CourseBlockKind.Scenery ? 1 : 2;
        if (block.Swing is not { } swing)
            return;
        // A swinging platform also shows where it turns at either end of its swing.
        float centre = block.Corners.Average(c => c.X);
        foreach (float end in new[] { swing.Left, swing.Right })
        {
            var ghost = plot.Add.Polygon(block.Corners.Select(c => new Coordinates(c.X - centre + end, c.Y)).ToArray());
            ghost.FillColor = Colors.Transparent;
            ghost.LineColor = Ink.WithAlpha(110);
            ghost.LinePattern = LinePattern.Dashed;
            ghost.LineWidth = 1;
        }
    }
}
