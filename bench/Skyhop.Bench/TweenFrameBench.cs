using System.Diagnostics;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// Headless frames of a screen of animated labels (half of them circling, half shaking and changing
/// colour, as the game's line animation sets them): the time a frame takes and the bytes a steady frame
/// allocates on the main thread.
/// </summary>
internal static class TweenFrameBench
{
    private const int Labels = 20;
    private const string Text = "Tap to slam, hold to hover";
    private const int WarmUpFrames = 600;
    private const int TimedFrames = 20_000;
    private const int AllocationFrames = 10_000;

    public static int Run()
    {
        var host = new HeadlessHost();
        host.Use(BuildScene);
        host.Step(WarmUpFrames);

        var ticks = new long[TimedFrames];
        for (int i = 0; i < TimedFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocationFrames; i++)
            host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(ticks);
        double medianUs = ticks[ticks.Length / 2] * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"tween frame: {Labels} labels of {Text.Length} characters, {host.Runtime.Tweens.Count} running tweens");
        Console.WriteLine($"  median frame                          {medianUs,8:F2} us");
        Console.WriteLine($"  allocated over {AllocationFrames} frames: {allocated} bytes ({(double)allocated / AllocationFrames:F2} bytes per frame, target 0)");
        return allocated == 0 ? 0 : 1;
    }

    private static void BuildScene(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Labels; i++)
        {
            var go = scene.CreateObject("Label" + i, parent: canvas);
            var label = go.AddComponent<RichTextLabel>();
            label.text = Text;
            label.sizeDelta = new System.Numerics.Vector2(1200f, 60f);
            var animator = go.AddComponent<AnimateText>();
            animator.Target = label;
            animator.oscilateTween = i % 2 == 0;
        }
    }
}
