using System.Numerics;
using System.Text.Json;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests.Harness;

/// <summary>
/// One rich-text label of four letters with spaces between in the real window, each character painted and moved by hand
/// (one moved, one transparent) on a white ground, then a screenshot and where each character's place lies.
/// </summary>
internal static class RichTextHarness
{
    public const string Text = "I I I I";

    /// <summary>The four letters: the spaces between them keep a moved letter clear of its neighbours.</summary>
    public static readonly int[] Letters = [0, 2, 4, 6];
    public const float FontSize = 96f;
    public const float OffsetScale = 40f;

    /// <summary>The second letter moves by this offset: OffsetScale × 0.5 = 20 canvas units right and 10 up.</summary>
    public static readonly Vector3 Moved = new(0.5f, 0.25f, 0f);

    public static readonly FloatColor[] Colors =
    [
        new(1f, 0f, 0f),
        new(0f, 0.8f, 0f),
        new(0f, 0f, 1f, 0f),
        new(0f, 0f, 1f),
    ];

    public static int Run(string output)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        RichTextLabel label = null!;
        host.Use(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // A white ground, so that whatever a character draws stands out from it.
            var ground = scene.CreateObject("Ground", parent: canvas).AddComponent<Image>();
            ground.Stretch();
            label = scene.CreateObject("Label", parent: canvas).AddComponent<RichTextLabel>();
            label.sizeDelta = new Vector2(800f, 200f);
            label.text = Text;
            label.font = TestLevel.TitleFont;
            label.fontSize = (int)FontSize;
            label.alignment = TextAlignment.Center;
            label.wrap = false;
            label.offsetScale = OffsetScale;
        });
        using var backend = TestLevel.OpenSilentWindow(runtime, output);
        runtime.RunFrame(backend.NextFrameTime());
        for (int i = 0; i < Colors.Length; i++)
            label.SetCharacterColor(Letters[i], Colors[i]);
        label.SetCharacterOffset(Letters[1], Moved);
        int version = label.LayoutVersion;
        for (int i = 0; i < 3 && !backend.ShouldClose; i++)
            runtime.RunFrame(backend.NextFrameTime());
        backend.SaveScreenshot(Path.Combine(output, "frame.png"));

        float scale = label.Canvas!.ScaleFactor;
        var places = new List<float[]>();
        foreach (int i in Letters)
        {
            var p = (label.Origin + label.GetCharacterPlace(i)) * scale;
            // Window pixels from the top left.
            places.Add([p.X, runtime.ScreenSize.Y - p.Y]);
        }
        var report = new Dictionary<string, object>
        {
            ["places"] = places,
            ["scale"] = scale,
            ["relaidOut"] = label.LayoutVersion != version,
            ["characters"] = backend.Renderer!.Ui.CharactersDrawn,
        };
        backend.Close();
        File.WriteAllText(Path.Combine(output, "report.json"), JsonSerializer.Serialize(report));
        return 0;
    }
}
