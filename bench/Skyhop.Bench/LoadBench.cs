using System.Diagnostics;
using Skyhop.Desktop;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// What a level load costs the frame it happens in: the whole load frame against the physics set-up in
/// it (the bodies going into the world), in time and in bytes allocated on the main thread. Every level
/// is loaded in turn, again and again, headless with the game's content; the first load of each is
/// reported apart, since that one reads and checks the files.
/// </summary>
internal static class LoadBench
{
    private const int Rounds = 30;

    public static int Run()
    {
        string content = GameApp.FindContent() ?? throw new InvalidOperationException("no content folder");
        var host = GameContent.Headless(content);
        var runtime = host.Runtime;
        int levels = runtime.Scenes.BuildList.Count;
        var first = new List<(double Ms, long Bytes)>();
        var frame = new List<double>();
        var beyond = new List<double>();
        var physics = new List<double>();
        var bytes = new List<long>();
        var bytesBeyond = new List<long>();
        // A load that a young collection falls into pays that collection's pause: the slowest load is
        // reported twice, over all loads and over those the collector left alone.
        var beyondQuiet = new List<double>();
        int collected = 0;
        for (int round = 0; round <= Rounds; round++)
        {
            for (int level = 0; level < levels; level++)
            {
                // Whatever the level asks for in its first frame (the stored level) is not this load.
                runtime.Preferences.SetInt("level", level);
                runtime.Scenes.Load(level);
                long ticks0 = runtime.Physics.SetUpTicks, phys0 = runtime.Physics.SetUpBytes;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                int gc0 = GC.CollectionCount(0);
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t = Stopwatch.GetTimestamp() - t0;
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                bool quiet = GC.CollectionCount(0) == gc0;
                long pt = runtime.Physics.SetUpTicks - ticks0, pb = runtime.Physics.SetUpBytes - phys0;
                if (runtime.Scenes.ActiveIndex != level)
                    throw new InvalidOperationException($"level {level + 1} did not load: {runtime.Scenes.LastLoadError}");
                host.Step(30);
                if (round == 0)
                {
                    first.Add((Ms(t), b));
                    continue;
                }
                frame.Add(Ms(t));
                physics.Add(Ms(pt));
                beyond.Add(Ms(t - pt));
                if (quiet)
                    beyondQuiet.Add(Ms(t - pt));
                else
                    collected++;
                bytes.Add(b);
                bytesBeyond.Add(b - pb);
            }
        }
        double firstMs = Stats.Median(first.ConvertAll(f => f.Ms));
        long firstBytes = (long)Stats.Median(first.ConvertAll(f => (double)f.Bytes));
        double beyondMs = Stats.Median(beyond), physicsMs = Stats.Median(physics);
        long beyondBytes = (long)Stats.Median(bytesBeyond.ConvertAll(x => (double)x));
        Console.WriteLine($"level load: each of {levels} levels loaded {Rounds} times headless, medians of the load frame");
        Console.WriteLine($"  first load of a level (reads the files): {firstMs:F2} ms, {firstBytes / 1024.0:F0} KB");
        Console.WriteLine($"  load frame                 {Stats.Median(frame),8:F3} ms   {Stats.Median(bytes.ConvertAll(x => (double)x)) / 1024.0,8:F1} KB");
        Console.WriteLine($"  of it, physics set-up      {physicsMs,8:F3} ms");
        Console.WriteLine($"  beyond the physics set-up  {beyondMs,8:F3} ms   {beyondBytes / 1024.0,8:F1} KB   (targets <= 1 ms, <= 200 KB)");
        Console.WriteLine($"  slowest single load beyond {Max(beyond),8:F3} ms   {Max(bytesBeyond.ConvertAll(x => (double)x)) / 1024.0,8:F1} KB   (largest)");
        Console.WriteLine($"  the same, of the {beyondQuiet.Count} loads without a collection {(beyondQuiet.Count > 0 ? Max(beyondQuiet) : 0),8:F3} ms; {collected} loads had a young collection in them");
        Table.Add("level load frame (ms)", Stats.Median(frame), "its physics set-up", physicsMs, $"beyond: {beyondMs:F3} ms (<= 1 ms)");
        Table.Add("level load beyond physics (KB)", beyondBytes / 1024.0, "target", 200, "<= 1");
        return beyondMs <= 1.0 && beyondBytes <= 200 * 1024 ? 0 : 1;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Max(List<double> values)
    {
        double max = double.MinValue;
        foreach (var v in values)
            max = Math.Max(max, v);
        return max;
    }
}
