using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// Frames of the window with 1,000 characters of rich-text labels on screen, their first lines circling
/// or shaking and changing colour as the game's line animation sets them, against the same characters
/// standing still: the frame time of each and the bytes an animated frame allocates on the main thread.
/// Both scenes run in one window, in alternating rounds, so a drift of the machine hits both alike. Run
/// it under a virtual screen: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project
/// bench/Skyhop.Bench -- text
/// </summary>
internal static class TextDrawBench
{
    private const int Labels = 20;
    private const int CharactersPerLabel = 50;
    private const int Rounds = 5;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 400;
    private const int Width = 1280;
    private const int Height = 720;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("The text benchmark needs a display; run it under xvfb-run.");
            return 2;
        }
        var runtime = new Runtime();
        runtime.Scenes.Source = new CodeSceneSource()
            .Add("Still", scene => Build(scene, animated: false))
            .Add("Animated", scene => Build(scene, animated: true));
        runtime.Scenes.SetBuildList(["Still", "Animated"]);
        runtime.Scenes.Load(0);
        using var backend = new DesktopBackend(runtime, new BackendOptions { Width = Width, Height = Height, VSync = false, Audio = false });
        backend.Open();
        var timed = new TimedRenderer(runtime.Renderer!);
        runtime.Renderer = timed;

        var still = new List<double>();
        var animated = new List<double>();
        var stillSteps = new List<double>();
        var animatedSteps = new List<double>();
        double bytesPerFrame = 0;
        int tweens = 0;
        int drawn = 0;
        for (int round = 0; round < Rounds; round++)
        {
            still.Add(Measure(runtime, backend, timed, 0, out _, out double ss));
            animated.Add(Measure(runtime, backend, timed, 1, out double bytes, out double sa));
            stillSteps.Add(ss);
            animatedSteps.Add(sa);
            bytesPerFrame = Math.Max(bytesPerFrame, bytes);
            tweens = runtime.Tweens.Count;
            drawn = backend.Renderer!.Ui.CharactersDrawn;
        }
        backend.Close();

        double s = Stats.Median(still), a = Stats.Median(animated);
        double ss2 = Stats.Median(stillSteps), sa2 = Stats.Median(animatedSteps);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rich text: {Labels} labels of {CharactersPerLabel} characters, {Width}x{Height}, no vsync; animated: {tweens} tweens, {drawn} glyphs drawn"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  median frame, still     {s,8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  median frame, animated  {a,8:F3} ms   ({a / s:F3} x still, goal at most 1.5)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which drawing, still {s - ss2,8:F3} ms, animated {a - sa2,8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the rest (steps, tweens), still {ss2,8:F3} ms, animated {sa2,8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  allocated per animated frame: {bytesPerFrame:F2} bytes (goal 0)"));
        return bytesPerFrame == 0 && a / s <= 1.5 ? 0 : 1;
    }

    /// <summary>
    /// The shipped level 1 in the window: frames of its main screen (the pitch typing, the start button
    /// floating) and then of its level-complete screen (the title circling), and the bytes each frame
    /// allocates on the main thread once the screen is up.
    /// </summary>
    public static int RunScreens()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("The screens benchmark needs a display; run it under xvfb-run.");
            return 2;
        }
        var content = new ContentFolder(Path.Combine(AppContext.BaseDirectory, "content"));
        var runtime = GameContent.CreateRuntime(content, GameContent.ReadBuildList(content),
            new Preferences(new MemoryPreferenceStore()), new Log(), seed: 1);
        GameContent.InstallRecordingPlatform(runtime);
        runtime.Scenes.Load(0);
        using var backend = new DesktopBackend(runtime, new BackendOptions
        {
            Width = Width,
            Height = Height,
            VSync = false,
            Audio = false,
            ContentRoot = content.Root,
        });
        backend.Open();
        var input = new ManualInputSource();
        runtime.InputSource = input;

        // The main screen: the pitch types itself out over its first two seconds (the first reveal of the
        // run puts each new glyph into the atlas as it appears), then the screen is steady.
        double typing = BytesPerFrame(runtime, backend, warmUp: 5, frames: 90);
        double main = BytesPerFrame(runtime, backend, warmUp: 100, frames: 300);
        // A tap starts the level; level 1 is won by its first tap, and the result screen stays up.
        input.Fire();
        for (int f = 0; f < 600 && !runtime.Scenes.FindByTag("LevelText")!.ActiveInHierarchy; f++)
            runtime.RunFrame(1f / 60f);
        double result = BytesPerFrame(runtime, backend, warmUp: 30, frames: 300);
        backend.Close();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level 1 in the window, allocated per frame: main screen while the pitch types {typing:F2} bytes, then {main:F2} bytes; level-complete screen {result:F2} bytes (goal 0 once steady)"));
        return main == 0 && result == 0 ? 0 : 1;
    }

    private static double BytesPerFrame(Runtime runtime, DesktopBackend backend, int warmUp, int frames)
    {
        for (int f = 0; f < warmUp; f++)
        {
            backend.NextFrameTime();
            runtime.RunFrame(1f / 60f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            backend.NextFrameTime();
            runtime.RunFrame(1f / 60f);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>Median frame time of one scene after its warm-up, and the bytes a measured frame allocated.</summary>
    private static double Measure(Runtime runtime, DesktopBackend backend, TimedRenderer timed, int scene, out double bytesPerFrame, out double stepsMs)
    {
        runtime.Scenes.Load(scene);
        var times = new double[MeasuredFrames];
        var steps = new double[MeasuredFrames];
        var clock = new Stopwatch();
        long before = 0;
        for (int f = 0; f < WarmUpFrames + MeasuredFrames; f++)
        {
            if (f == WarmUpFrames)
                before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            backend.NextFrameTime();
            runtime.RunFrame(1f / 60f);
            clock.Stop();
            if (f >= WarmUpFrames)
            {
                times[f - WarmUpFrames] = clock.Elapsed.TotalMilliseconds;
                steps[f - WarmUpFrames] = clock.Elapsed.TotalMilliseconds - timed.LastMs;
            }
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        stepsMs = Stats.Median(steps);
        return Stats.Median(times);
    }

    private static void Build(Scene scene, bool animated)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        string text = Line();
        for (int i = 0; i < Labels; i++)
        {
            var go = scene.CreateObject("Label" + i, parent: canvas);
            var label = go.AddComponent<RichTextLabel>();
            label.anchorMin = new Vector2(0.5f, 1f);
            label.anchorMax = new Vector2(0.5f, 1f);
            label.pivot = new Vector2(0.5f, 1f);
            label.anchoredPosition = new Vector2(0f, -10f - i * 35f);
            label.sizeDelta = new Vector2(1200f, 34f);
            label.text = text;
            label.font = Font;
            label.fontSize = 26;
            label.wrap = false;
            label.alignment = TextAlignment.Center;
            label.offsetScale = 26f;
            label.color = new FloatColor(0.15f, 0.2f, 0.22f);
            if (!animated)
                continue;
            var animator = go.AddComponent<AnimateText>();
            animator.Target = label;
            animator.oscilateTween = i % 2 == 0;
        }
    }

    /// <summary>Fifty characters with no space among them, so every one of them draws a glyph.</summary>
    private static string Line() => "Bounce_from_platform_to_platform_and_land_on_goal!";

    private static Font? s_font;

    private static Font Font =>
        s_font ??= Skyhop.Engine.Font.LoadFile(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "Fredoka_400Regular.ttf"));

    /// <summary>Times the drawing of each frame, so the frame's own steps can be told from it.</summary>
    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        private readonly Stopwatch _clock = new();

        public double LastMs { get; private set; }

        public void Render(Runtime runtime)
        {
            _clock.Restart();
            inner.Render(runtime);
            _clock.Stop();
            LastMs = _clock.Elapsed.TotalMilliseconds;
        }
    }
}
