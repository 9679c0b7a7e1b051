using System.Numerics;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests.Harness;

/// <summary>A small level built in code: a camera, a ball over a platform, a far platform and a title panel.</summary>
internal static class TestLevel
{
    public const int Width = 1280;
    public const int Height = 720;

    public static readonly Vector3 CameraPosition = new(0f, 2f, 9f);
    public const float FieldOfView = 50f;

    public static readonly Vector3 BallPosition = new(-1.5f, 2.2f, 0f);
    public static readonly FloatColor BallColor = new(1f, 0.45f, 0.1f);

    public static readonly Vector3 PlatformPosition = new(0f, 0f, 0f);
    public static readonly Vector3 PlatformScale = new(7f, 0.6f, 2.5f);
    public static readonly FloatColor PlatformColor = new(0.25f, 0.72f, 0.42f);

    /// <summary>Far behind the camera: culled, never drawn.</summary>
    public static readonly Vector3 HiddenPosition = new(0f, 0f, 40f);

    public static readonly FloatColor SkyColor = new(0.36f, 0.62f, 0.96f);
    public static readonly FloatColor HorizonColor = new(0.9f, 0.95f, 1f);

    /// <summary>The title panel in canvas units (1280 × 720 reference): centred, near the top.</summary>
    public static readonly Vector2 PanelCenter = new(640f, 620f);
    public static readonly Vector2 PanelSize = new(520f, 110f);
    public static readonly FloatColor PanelColor = new(0.98f, 0.8f, 0.2f);

    public const string Title = "Skyhop";

    /// <summary>The real window at the test level's size, with no sound, opened on <paramref name="runtime"/>; its content root is <paramref name="output"/>.</summary>
    public static DesktopBackend OpenSilentWindow(Runtime runtime, string output)
    {
        var backend = new DesktopBackend(runtime, new BackendOptions
        {
            Width = Width,
            Height = Height,
            ContentRoot = output,
            Audio = false,
        });
        try
        {
            backend.Open();
        }
        catch
        {
            backend.Dispose();
            throw;
        }
        return backend;
    }

    /// <summary>Letters the title does not have, so its font's atlas gains glyphs when the title becomes them.</summary>
    public const string NewGlyphs = "Quiz 42";
    public static readonly FloatColor TitleColor = new(1f, 1f, 1f);

    private static Font? s_font;

    /// <summary>The game's title font, from the content the build copies beside the program.</summary>
    public static Font TitleFont =>
        s_font ??= Font.LoadFile(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "Fredoka_600SemiBold.ttf"));

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = CameraPosition;
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.skyColor = SkyColor;
        camera.horizonColor = HorizonColor;

        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = BallPosition;
        ball.Transform.Rotate(new Vector3(0f, 0f, 30f));
        var ballLook = ball.AddComponent<Look>();
        ballLook.shape = Shape.Sphere;
        ballLook.color = BallColor;
        ballLook.castsShadow = true;

        var platform = scene.CreateObject("Platform");
        platform.Transform.Position = PlatformPosition;
        platform.Transform.Scale = PlatformScale;
        platform.AddComponent<Look>().color = PlatformColor;

        var hidden = scene.CreateObject("Hidden");
        hidden.Transform.Position = HiddenPosition;
        hidden.AddComponent<Look>().color = new FloatColor(1f, 0f, 1f);

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = scene.CreateObject("Title", parent: canvasObject);
        var image = panel.AddComponent<Image>();
        image.anchorMin = Vector2.Zero;
        image.anchorMax = Vector2.Zero;
        image.anchoredPosition = PanelCenter;
        image.sizeDelta = PanelSize;
        image.color = PanelColor;
        image.cornerRadius = 40f;

        var title = scene.CreateObject("TitleText", parent: panel);
        var text = title.AddComponent<TextElement>();
        text.Stretch();
        text.text = Title;
        text.font = TitleFont;
        text.fontSize = 64;
        text.color = TitleColor;
        text.alignment = TextAlignment.Center;
        text.wrap = false;
    }

    /// <summary>Where a world point shows in the window (pixels from the top left), by the camera's own maths.</summary>
    public static Vector2 Project(Vector3 world)
    {
        var view = Matrix4x4.CreateLookAt(CameraPosition, CameraPosition - Vector3.UnitZ, Axis.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Width / (float)Height, 0.1f, 200f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * Width, (0.5f - y * 0.5f) * Height);
    }
}
