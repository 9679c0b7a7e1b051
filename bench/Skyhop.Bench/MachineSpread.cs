using System.Diagnostics;
using System.Globalization;

namespace Skyhop.Bench;

/// <summary>
/// How much this machine's own speed spreads from one frame's length of work to the next: the same fixed
/// work, sized to a frame's median, timed back to back as many times as the still picture's frames. Two
/// kinds: a chain of arithmetic that stays in the processor's registers, and passes over a window-sized
/// picture in memory, which is what a software renderer's frame is made of. Neither draws, allocates or
/// waits for anything, so whatever spread their times show is the machine's (other work on the same host,
/// shared caches and memory, frequency, interrupts): a floor under the frames of any program here.
/// Pacing's ratios are read against it.
/// </summary>
internal static class MachineSpread
{
    private static ulong s_sink;

    // A 1280x720 picture of 32-bit pixels, blended into another as a renderer lays a layer on.
    private const int Pixels = 1280 * 720;

    public static int Run(string[] args)
    {
        double ms = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5.5;
        int repeats = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : DesktopBench.StillFrames;
        Print(ms, repeats);
        PrintMemory(ms, repeats);
        return 0;
    }

    /// <summary>The computation's median, p99 and max over <paramref name="repeats"/> runs of about <paramref name="targetMs"/> each.</summary>
    public static (double P50, double P99, double Max) Print(double targetMs, int repeats)
    {
        long steps = Calibrate(targetMs);
        return Report(string.Create(CultureInfo.InvariantCulture, $"a fixed computation of {targetMs:F2} ms"), repeats, () => Time(steps));
    }

    /// <summary>The same for whole passes over a window-sized picture in memory, as many as take about <paramref name="targetMs"/>.</summary>
    public static (double P50, double P99, double Max) PrintMemory(double targetMs, int repeats)
    {
        var layer = new uint[Pixels];
        var target = new uint[Pixels];
        Array.Fill(layer, 0x80FF8040u);
        Array.Fill(target, 0xFF204060u);
        // Warmed first: the first passes also fault the pictures' pages in.
        for (int i = 0; i < 20; i++)
            Blend(layer, target, 1);
        int passes = Math.Max(1, (int)Math.Round(targetMs / MedianOf(15, () => Blend(layer, target, 1))));
        return Report($"{passes} passes over a 1280x720 picture in memory", repeats, () => Blend(layer, target, passes));
    }

    /// <summary>Times <paramref name="work"/> <paramref name="repeats"/> times, prints the spread under <paramref name="what"/> and gives it.</summary>
    private static (double P50, double P99, double Max) Report(string what, int repeats, Func<double> work)
    {
        // The first hundred warm the code and the caches up and are not counted, as the pacing's first frames are not.
        for (int i = 0; i < 100; i++)
            work();
        var times = new double[repeats];
        for (int i = 0; i < repeats; i++)
            times[i] = work();
        Array.Sort(times);
        double p50 = times[repeats / 2], p99 = times[(int)(repeats * 0.99)], max = times[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}, {repeats} times on one core: p50 {p50:F2} ms, p99 {p99:F2} ms ({p99 / p50:F2}x), max {max:F2} ms ({max / p50:F2}x)"));
        return (p50, p99, max);
    }

    private static double MedianOf(int runs, Func<double> work) => Stats.Median(Enumerable.Range(0, runs).Select(_ => work()));

    private static double Blend(uint[] layer, uint[] target, int passes)
    {
        long start = Stopwatch.GetTimestamp();
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < target.Length; i++)
                target[i] = ((layer[i] >> 1) & 0x7F7F7F7Fu) + ((target[i] >> 1) & 0x7F7F7F7Fu);
        }
        s_sink += target[s_sink % (ulong)target.Length];
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The number of steps that take about <paramref name="targetMs"/>, from the median of a few short runs.</summary>
    private static long Calibrate(double targetMs)
    {
        const long probe = 1_000_000;
        return Math.Max(1, (long)(probe * targetMs / MedianOf(15, () => Time(probe))));
    }

    private static double Time(long steps)
    {
        long start = Stopwatch.GetTimestamp();
        // A chain each step depends on: nothing to skip, reorder or spread over cores.
        ulong x = 0x9E3779B97F4A7C15UL;
        for (long i = 0; i < steps; i++)
            x = (x ^ (x >> 29)) * 0xBF58476D1CE4E5B9UL + (ulong)i;
        s_sink += x;
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
