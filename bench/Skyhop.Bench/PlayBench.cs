using System.Diagnostics;
using Skyhop.Desktop;

namespace Skyhop.Bench;

/// <summary>
/// Bytes allocated on the main thread by real play: the last level played headless over and over
/// (wins, the tap after a win, falls, restarts), each frame measured on its own; the frames that
/// replace the scene are counted apart. Then the garbage collections over the whole run.
/// </summary>
internal static class PlayBench
{
    public const int Frames = 36_000;

    // One round of the movers' period, the first win and its restart included: what the physics library
    // and the game set up once for the whole run (pools, caches) is made there.
    public const int WarmUpFrames = 3_800;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : Frames;
        string content = GameApp.FindContent() ?? throw new InvalidOperationException("no content folder");
        using var play = new RealPlay(content, level: 12);
        long warmUpBytes = 0;
        for (int f = 0; f < WarmUpFrames; f++)
        {
            play.Step();
            if (!play.LoadedThisFrame)
                warmUpBytes += play.FrameBytes;
        }
        int loads0 = play.Loads, wins0 = play.Wins, falls0 = play.Falls;
        var byFrame = new long[frames + 1];
        var loadFrame = new bool[frames + 1];
        var since = new long[frames + 1];
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long loadBytes = 0;
        var clock = Stopwatch.StartNew();
        for (int f = 1; f <= frames; f++)
        {
            play.Step();
            long bytes = play.FrameBytes;
            byFrame[f] = bytes;
            loadFrame[f] = play.LoadedThisFrame;
            since[f] = play.SinceLoad;
            if (play.LoadedThisFrame)
                loadBytes += bytes;
        }
        clock.Stop();
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;

        long playBytes = 0;
        int allocating = 0;
        var worst = new List<(long Bytes, int Frame)>();
        for (int f = 1; f <= frames; f++)
        {
            if (loadFrame[f] || byFrame[f] == 0)
                continue;
            playBytes += byFrame[f];
            allocating++;
            worst.Add((byFrame[f], f));
        }
        worst.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));

        int loads = play.Loads - loads0;
        Console.WriteLine($"real play: level {play.Level}, {frames} frames headless ({clock.Elapsed.TotalSeconds:F1} s) after {WarmUpFrames} of warm-up, file stores on a scratch folder");
        Console.WriteLine($"  warm-up: {warmUpBytes} bytes outside loads (the first bounce, tap, win and restart)");
        Console.WriteLine($"  {loads} loads, {play.Wins - wins0} wins, {play.Falls - falls0} falls");
        Console.WriteLine($"  allocated on the main thread outside loads: {playBytes} bytes in {allocating} frames (target 0)");
        Console.WriteLine($"  allocated by the {loads} load frames: {loadBytes / Math.Max(1, loads)} bytes each on average");
        Console.WriteLine($"  collections over the run: gen0 {gen0}, gen1 {gen1}, gen2 {gen2} (target gen1 0, gen2 0)");
        for (int i = 0; i < Math.Min(12, worst.Count); i++)
            Console.WriteLine($"    frame {worst[i].Frame} ({since[worst[i].Frame]} after the level's load): {worst[i].Bytes} bytes");
        // Where in an attempt the allocating frames fall, by frames after the level's load.
        var where = new SortedDictionary<long, (int Frames, long Bytes)>();
        for (int f = 1; f <= frames; f++)
        {
            if (loadFrame[f] || byFrame[f] == 0)
                continue;
            where.TryGetValue(since[f], out var w);
            where[since[f]] = (w.Frames + 1, w.Bytes + byFrame[f]);
        }
        if (where.Count > 0)
            Console.WriteLine("  allocating frames by frames after the load: " + string.Join(", ", where.OrderByDescending(p => p.Value.Bytes).Take(12).Select(p => $"{p.Key}: {p.Value.Frames}x {p.Value.Bytes / p.Value.Frames} B")));
        Table.Add($"bytes a frame in real play, {frames} frames outside loads", (double)playBytes / frames, "target", 0, "0");
        Table.Add("gen1 + gen2 collections in those frames", gen1 + gen2, "target", 0, "0");
        return playBytes == 0 && gen1 == 0 && gen2 == 0 ? 0 : 1;
    }
}
