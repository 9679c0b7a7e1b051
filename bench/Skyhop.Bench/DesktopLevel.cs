using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// The benchmark's level, the same for the engine and for the bare loop: platforms along the x axis, a
/// ball bouncing along them and a camera that follows it, with a title panel.
/// </summary>
internal static class DesktopLevel
{
    public const float Spacing = 3f;
    public const float Speed = 3f;
    public static readonly Vector3 CameraOffset = new(0f, 2.5f, 10f);
    public static readonly Vector3 PlatformScale = new(2.2f, 0.5f, 2f);

    public static Vector3 PlatformPosition(int i) => new(i * Spacing, (i % 3) * 0.4f, 0f);

    public static FloatColor PlatformColor(int i) => FloatColor.FromHsv(0.33f + 0.08f * (i % 4), 0.55f, 0.8f);

    /// <summary>The ball's place at a time: along the path, bouncing.</summary>
    public static Vector3 BallAt(float time, int platforms)
    {
        float length = MathF.Max(1f, (platforms - 1) * Spacing);
        float x = (time * Speed) % length;
        float y = 1.2f + 1.5f * MathF.Abs(MathF.Sin(time * 2.5f));
        return new Vector3(x, y, 0f);
    }

    public static void Build(Scene scene, int platforms)
    {
        for (int i = 0; i < platforms; i++)
        {
            var p = scene.CreateObject("Platform");
            p.Transform.Position = PlatformPosition(i);
            p.Transform.Scale = PlatformScale;
            p.AddComponent<Look>().color = PlatformColor(i);
        }

        var ball = scene.CreateObject("Ball");
        var look = ball.AddComponent<Look>();
        look.shape = Shape.Sphere;
        look.color = new FloatColor(1f, 0.45f, 0.1f);
        look.castsShadow = true;

        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        var mover = ball.AddComponent<BenchBallMover>();
        mover.camera = cam;
        mover.platforms = platforms;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.CreateObject("Title", parent: canvas);
        var image = panel.AddComponent<Image>();
        image.anchorMin = new Vector2(0.5f, 1f);
        image.anchorMax = new Vector2(0.5f, 1f);
        image.anchoredPosition = new Vector2(0f, -90f);
        image.sizeDelta = new Vector2(420f, 100f);
        image.color = new FloatColor(0.98f, 0.8f, 0.2f);
        image.cornerRadius = 36f;
    }
}

/// <summary>Moves the ball along the path and keeps the camera on it.</summary>
internal sealed class BenchBallMover : Component
{
    public GameObject? camera;
    public int platforms;

    protected override void OnFrame()
    {
        var p = DesktopLevel.BallAt(Clock.Time, platforms);
        Transform.Position = p;
        Transform.Rotate(new Vector3(0f, 0f, -250f * Clock.FrameTime));
        if (camera is not null)
            camera.Transform.Position = p + DesktopLevel.CameraOffset;
    }
}
