using System.Numerics;
using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests.Program;

/// <summary>The real program in a real window: level 1 after 120 scripted frames.</summary>
public class LevelOneWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Frames = 120;

    [WindowFact]
    public void AfterTwoSecondsOfLevelOneTheBallAPlatformAndTheTitleAreWhereTheyShouldBe()
    {
        string content = ProgramRun.RepositoryContent();
        string work = Directory.CreateTempSubdirectory("skyhop-level1").FullName;
        try
        {
            string shot = Path.Combine(work, "level-1.png");
            string trace = Path.Combine(work, "trace.jsonl");
            // No input: the main screen, with its title, stays up while the ball bounces.
            string script = Path.Combine(work, "wait.txt");
            File.WriteAllText(script, "# nothing pressed\n");
            var (code, output) = VirtualScreen.Run(VirtualScreen.DotnetHost(), new[]
            {
                ProgramRun.Assembly, "--content", content, "--data-dir", Path.Combine(work, "data"), "--level", "1",
                "--windowed", "--no-audio", "--frames", Frames.ToString(), "--script", script,
                "--screenshot", shot, "--trace", trace, "--trace-ball",
            }, TimeSpan.FromSeconds(90));
            Assert.True(code == 0, output);

            var level = LoadLevelOne(content);
            var image = Screenshot.Load(shot);
            Assert.Equal((Width, Height), (image.Width, image.Height));

            var ball = LastBallPosition(trace);
            var camera = level.Camera;
            var eye = ball + camera.GetComponent<CameraFollow>()!.offset;
            Vector2 Project(Vector3 world) => ProjectFrom(eye, camera.Transform, camera.GetComponent<Skyhop.Engine.Camera>()!, world);

            // The ball: its own colour (or its light stripe) where it projects, not the sky.
            var ballLook = level.Ball.GetComponent<Look>()!;
            var ballAt = Project(ball);
            var ballPixels = image.Around(ballAt, 3).ToList();
            // Lit and fogged, the orange reads warmer than it is bright; its stripes are a light grey.
            bool warm = ballLook.color.r > ballLook.color.b;
            Assert.True(ballPixels.Any(p => (warm ? p.R > p.B + 40 : Similar(p, ballLook.color))) && !ballPixels.Any(IsSky),
                $"the ball at {ball} projects to {ballAt}, where the window shows {string.Join(" ", ballPixels.Take(5))}");

            // A still platform: its colour, lit or shaded, at the centre of its top face.
            // The main screen's panels cover the top and bottom bands; take one in the open middle.
            static Vector3 TopOf(GameObject o) => o.Transform.Position + new Vector3(0, o.Transform.Scale.Y * 0.5f, 0);
            var platform = level.Platforms.FirstOrDefault(o => Project(TopOf(o)) is var q && q.X > 40 && q.X < Width - 40 && q.Y > 340 && q.Y < 560);
            Assert.True(platform is not null, "no still platform of level 1 shows in the open middle of the window");
            var top = TopOf(platform!);
            var platformPixels = image.Around(Project(top), 2).ToList();
            var platformColor = platform.GetComponent<Look>()!.color;
            Assert.Contains(platformPixels, p => Similar(p, platformColor));

            // The title: bright letters in the top band over the sky, centred.
            int titleBright = 0;
            for (int y = 60; y < 180; y += 2)
            {
                for (int x = 460; x < 820; x += 2)
                {
                    var p = image.At(x, y);
                    if (p.R > 235 && p.G > 235 && p.B > 235)
                        titleBright++;
                }
            }
            Assert.True(titleBright > 300, $"only {titleBright} bright title pixels");
            Assert.True(IsSky(image.At(20, 360)) || IsSky(image.At(1260, 360)), "no sky at the sides");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("SKYHOP_KEEP_SCREENSHOTS") is null)
                Directory.Delete(work, true);
        }
    }

    private static bool IsSky(Raylib_cs.Color p) => p.B > 200 && p.B > p.R + 25;

    private static bool Similar(Raylib_cs.Color p, FloatColor c)
    {
        // Lighting scales the colour; compare the hue-bearing proportions rather than the values.
        float r = p.R / 255f, g = p.G / 255f, b = p.B / 255f;
        float sum = r + g + b + 1e-3f, csum = c.r + c.g + c.b + 1e-3f;
        return Math.Abs(r / sum - c.r / csum) < 0.08f && Math.Abs(g / sum - c.g / csum) < 0.08f && Math.Abs(b / sum - c.b / csum) < 0.08f;
    }

    private static Vector2 ProjectFrom(Vector3 eye, Transform camera, Skyhop.Engine.Camera settings, Vector3 world)
    {
        var view = Matrix4x4.CreateLookAt(eye, eye + camera.Forward, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(settings.fieldOfView * MathF.PI / 180f, Width / (float)Height, MathF.Max(settings.nearPlane, 0.01f), settings.farPlane);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * Width, (0.5f - clip.Y / clip.W * 0.5f) * Height);
    }

    private static Vector3 LastBallPosition(string trace)
    {
        Vector3 last = default;
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("type").GetString() != "ball")
                continue;
            var p = root.GetProperty("position");
            last = new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        }
        return last;
    }

    private sealed record LevelOne(GameObject Ball, GameObject Camera, IReadOnlyList<GameObject> Platforms);

    /// <summary>Reads level 1 as the game does, to know where its objects stand and how they look.</summary>
    private static LevelOne LoadLevelOne(string content)
    {
        var scene = new Scene("Scenes/Level-1");
        var assets = new Skyhop.Engine.Assets();
        SoundBank.Register(assets);
        ContentAssets.Use(assets, new ContentFolder(content));
        new SceneFileSource(new ContentFolder(content), GameContent.ComponentTypes(), assets).Build("Scenes/Level-1", scene);
        var all = new List<GameObject>();
        scene.CollectObjects(all);
        var ball = all.Single(o => o.GetComponent<jump>() is not null);
        var camera = all.Single(o => o.GetComponent<CameraFollow>() is not null);
        var platforms = all.Where(o => o.GetComponent<BoxCollider>() is not null && o.GetComponent<Look>() is not null
            && o.GetComponent<MoveObject>() is null && o.Tag != "WinCube").ToList();
        return new LevelOne(ball, camera, platforms);
    }
}
