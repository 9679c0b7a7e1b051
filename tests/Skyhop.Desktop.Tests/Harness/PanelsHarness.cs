using System.Numerics;
using System.Text.Json;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests.Harness;

/// <summary>
/// Rounded and square panels off the pixel grid over a plain ground in the real window, with no camera,
/// then a screenshot, where each panel landed in window pixels, and the draw calls and shader programs
/// of a frame with the panels and of one without them.
/// </summary>
internal static class PanelsHarness
{
    public static readonly FloatColor Ground = new(0.1f, 0.2f, 0.35f);

    /// <summary>Centre and size in canvas units (window pixels here, y up), corner radius, colour.</summary>
    public static readonly (Vector2 Centre, Vector2 Size, float Radius, FloatColor Color)[] Panels =
    [
        (new(200.3f, 500.7f), new(220.6f, 120.2f), 30f, new(1f, 0.7f, 0.1f)),
        (new(560.45f, 480.15f), new(180.3f, 90.9f), 17.3f, new(0.9f, 0.3f, 0.5f, 0.6f)),
        // Wider than a pill can be: the radius is cut to half the height.
        (new(900.7f, 520.25f), new(300.5f, 61.3f), 40f, new(0.95f, 0.95f, 0.9f)),
        (new(1100.2f, 300.6f), new(80.4f, 50.8f), 0.8f, new(0.2f, 0.9f, 0.4f)),
        (new(300.35f, 250.55f), new(100.4f, 100.4f), 50.2f, new(1f, 1f, 1f, 0.85f)),
        // Too small a radius to round, and none: drawn square.
        (new(600.6f, 250.4f), new(120.3f, 70.7f), 0.4f, new(0.8f, 0.2f, 0.1f)),
        (new(850.27f, 250.71f), new(140.53f, 80.46f), 0f, new(0.3f, 0.6f, 1f, 0.5f)),
    ];

    public static int Run(string output)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var images = new List<Image>();
        GameObject group = null!;
        host.Use(scene =>
        {
            // The scene may be built more than once; the panels drawn are the last build's.
            images.Clear();
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var ground = scene.CreateObject("Ground", parent: canvas).AddComponent<Image>();
            ground.Stretch();
            ground.color = Ground;
            group = scene.CreateObject("Panels", parent: canvas);
            foreach (var (centre, size, radius, color) in Panels)
            {
                var image = scene.CreateObject("Panel", parent: group).AddComponent<Image>();
                image.anchorMin = Vector2.Zero;
                image.anchorMax = Vector2.Zero;
                image.anchoredPosition = centre;
                image.sizeDelta = size;
                image.cornerRadius = radius;
                image.color = color;
                images.Add(image);
            }
        });
        using var backend = TestLevel.OpenSilentWindow(runtime, output);
        bool probed = DrawProbe.Install();
        runtime.RunFrame(backend.NextFrameTime());
        int firstPrograms = DrawProbe.Programs;
        // The frames after the first settle: once nothing is left to prepare, one draws the pictures' sampling ahead.
        for (int i = 0; i < 10 && backend.Renderer!.Ui.PictureSamplingWarmUps == 0; i++)
            runtime.RunFrame(backend.NextFrameTime());
        runtime.RunFrame(backend.NextFrameTime());
        DrawProbe.Reset();
        backend.SaveScreenshot(Path.Combine(output, "frame.png"));
        int withPanels = DrawProbe.DrawCalls, programsWithPanels = DrawProbe.Programs;

        float scale = images[0].Canvas!.ScaleFactor;
        float height = runtime.ScreenSize.Y;
        var placed = new List<float[]>();
        foreach (var image in images)
        {
            var r = UiRenderer.ToWindow(image.Rect, scale, height);
            placed.Add([r.X, r.Y, r.Width, r.Height, image.cornerRadius * scale]);
        }

        group.SetActive(false);
        runtime.RunFrame(backend.NextFrameTime());
        DrawProbe.Reset();
        backend.SaveScreenshot(Path.Combine(output, "frame-without.png"));
        int withoutPanels = DrawProbe.DrawCalls, programsWithout = DrawProbe.Programs;
        DrawProbe.Uninstall();

        var report = new Dictionary<string, object>
        {
            ["probed"] = probed,
            ["placed"] = placed,
            ["firstFramePrograms"] = firstPrograms,
            ["drawCallsWithPanels"] = withPanels,
            ["drawCallsWithout"] = withoutPanels,
            ["programsWithPanels"] = programsWithPanels,
            ["programsWithout"] = programsWithout,
        };
        backend.Close();
        File.WriteAllText(Path.Combine(output, "report.json"), JsonSerializer.Serialize(report));
        return 0;
    }
}
