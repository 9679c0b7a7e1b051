using System.Text.Json;
using Raylib_cs;
using Skyhop.Desktop.Tests.Harness;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens the real window once on rounded and square panels off the pixel grid and keeps what it drew.</summary>
public sealed class PanelsRun() : HarnessRun("panels");

public sealed class PanelWindowTests : IClassFixture<PanelsRun>
{
    private readonly PanelsRun _run;

    public PanelWindowTests(PanelsRun run)
    {
        _run = run;
    }

    private JsonElement Report
    {
        get
        {
            _run.RequireSuccess();
            return _run.Report;
        }
    }

    /// <summary>
    /// How much of a pixel whose centre is at (x, y) a panel covers: none where the centre is outside its
    /// rectangle, which the panel's draw does not reach; inside, all of it for a square panel, and for a
    /// rounded one half a pixel less the centre's distance to the rounded outline, whole at most.
    /// </summary>
    private static double Coverage(double x, double y, float[] placed)
    {
        double left = placed[0], top = placed[1], width = placed[2], height = placed[3];
        if (x <= left || x >= left + width || y <= top || y >= top + height)
            return 0;
        double radius = Math.Min(placed[4], 0.5 * Math.Min(width, height));
        if (radius <= 0.5)
            return 1;
        double qx = Math.Abs(x - (left + width / 2)) - width / 2 + radius;
        double qy = Math.Abs(y - (top + height / 2)) - height / 2 + radius;
        double outside = Math.Sqrt(Math.Pow(Math.Max(qx, 0), 2) + Math.Pow(Math.Max(qy, 0), 2));
        double distance = outside + Math.Min(Math.Max(qx, qy), 0) - radius;
        return Math.Clamp(0.5 - distance, 0, 1);
    }

    [WindowFact]
    public void Every_pixel_of_a_panel_and_its_edge_is_the_panel_blended_over_the_ground_by_the_distance_fields_coverage()
    {
        var placed = Report.GetProperty("placed").EnumerateArray()
            .Select(p => p.EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToArray();
        Assert.Equal(PanelsHarness.Panels.Length, placed.Length);
        var frame = Screenshot.Load(Path.Combine(_run.Directory, "frame.png"));
        // The colours as the window draws them, in 8-bit steps.
        var ground = PanelsHarness.Ground.ToByteColor();
        int worst = 0, partial = 0;
        string worstAt = "";
        for (int i = 0; i < placed.Length; i++)
        {
            var p = placed[i];
            var c = PanelsHarness.Panels[i].Color.ToByteColor();
            double alpha = c.a / 255.0;
            for (int y = (int)p[1] - 2; y <= (int)(p[1] + p[3]) + 2; y++)
            {
                for (int x = (int)p[0] - 2; x <= (int)(p[0] + p[2]) + 2; x++)
                {
                    double cover = Coverage(x + 0.5, y + 0.5, p) * alpha;
                    if (cover > 0.02 && cover < alpha - 0.02)
                        partial++;
                    var got = frame.At(x, y);
                    int d = Math.Max(Near(got.R, ground.r, c.r, cover), Math.Max(Near(got.G, ground.g, c.g, cover), Near(got.B, ground.b, c.b, cover)));
                    if (d > worst)
                    {
                        worst = d;
                        worstAt = $"panel {i} at ({x}, {y}): {got}, coverage {cover:F3}";
                    }
                }
            }
        }
        // Within two 8-bit steps of the formula, and the edges are smooth: many pixels in part covered.
        Assert.True(worst <= 2, $"{worst} steps off the distance field's blend, worst {worstAt}");
        Assert.InRange(partial, 1000, int.MaxValue);
    }

    private static int Near(byte got, byte ground, byte panel, double cover)
    {
        double expected = ground + (panel - ground) * cover;
        return (int)Math.Ceiling(Math.Abs(got - expected) - 0.5);
    }

    [WindowFact]
    public void Rounded_panels_join_the_batch_and_the_whole_frame_draws_with_the_skys_program_and_one_other()
    {
        Assert.True(Report.GetProperty("probed").GetBoolean(), "the draw probe could not be put in place");
        // With no camera there is no scene: the sky and the UI are all there is.
        Assert.Equal(2, Report.GetProperty("firstFramePrograms").GetInt32());
        Assert.Equal(2, Report.GetProperty("programsWithPanels").GetInt32());
        Assert.Equal(2, Report.GetProperty("programsWithout").GetInt32());
        // Seven panels, five of them rounded, cost the frame no draw call over the ground's.
        Assert.Equal(Report.GetProperty("drawCallsWithout").GetInt32(), Report.GetProperty("drawCallsWithPanels").GetInt32());
        var frame = Screenshot.Load(Path.Combine(_run.Directory, "frame.png"));
        var without = Screenshot.Load(Path.Combine(_run.Directory, "frame-without.png"));
        Assert.NotEqual(without.At(200, 720 - 500), frame.At(200, 720 - 500));
    }
}
