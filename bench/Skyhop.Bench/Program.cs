/*
 * Picks a benchmark by the first command-line argument and returns its result as the process exit
 * code. The table command instead runs many of them in one process: benchmarks and RunTable add
 * rows to the shared Table, which is printed once at the end. The headless ones run first and
 * decide the exit code, and the ones that need a window follow only where there is a display.
 * Among those, pacing must come before the fixed-work timings, which are sized to its median.
 */
namespace Skyhop.Bench;

public static class Program
{
    /// <summary>
    /// Names are matched exactly, case included. Commands that take options get the whole array,
    /// name included, so their first option is args[1].
    /// </summary>
    public static int Main(string[] args)
    {
        // No argument becomes an empty name, which matches no case and so falls to the usage text.
        switch (args.Length == 0 ? "" : args[0])
        {
            case "physics":
                return PhysicsFrameBench.Run();
            case "table":
                return RunTable(args);
            case "play":
                return PlayBench.Run(args);
            case "headless":
                return HeadlessBench.Run();
            case "load":
                return LoadBench.Run();
            case "colliders":
                return CollidersBench.Run();
            case "tweens":
                return TweenFrameBench.Run();
            case "text":
                return TextDrawBench.Run();
            case "screens":
                return TextDrawBench.RunScreens();
            case "shades":
                return ShadeShots.Run(args);
            case "spread":
                return MachineSpread.Run(args);
            // These names share one entry point, which receives the name in args[0]. desktop-child
            // is accepted but isn't listed in the usage text.
            case "desktop":
            case "desktop-child":
            case "pacing":
            case "cards":
            case "still":
            case "start":
                return DesktopBench.Run(args);
            default:
                Console.WriteLine("usage: dotnet run -c Release --project bench/Skyhop.Bench -- <benchmark>");
                Console.WriteLine("  physics   one headless frame of a level-sized scene against a bare physics step");
                Console.WriteLine("  table     every figure of the issue in one run, then the table of them (needs a display)");
                Console.WriteLine("  play      36,000 frames of the last level played headless: bytes allocated outside loads, collections");
                Console.WriteLine("  headless  the last level played headless, reloads included, against the bare library stepping its bodies");
                Console.WriteLine("  load      a level load's frame: time and bytes beyond the physics set-up");
                Console.WriteLine("  colliders headless frames of one object with 500, 1,000 and 5,000 colliders");
                Console.WriteLine("  tweens    headless frames of animated labels: frame time and steady allocation");
                Console.WriteLine("  text      window frames of 1,000 rich-text characters animated against still (needs a display)");
                Console.WriteLine("  screens   allocation per frame of level 1's main and level-complete screens in the window (needs a display)");
                Console.WriteLine("  pacing    frame times of a 36,000-frame scripted window run across the levels: p50, p99, max, the worst frame's cause (needs a display)");
                Console.WriteLine("  still     frame times of an unchanging picture in the window: the machine's own spread, beside pacing (needs a display)");
                Console.WriteLine("  spread    [MS [TIMES]] fixed work of one frame's length (arithmetic, then passes over a picture in memory) timed again and again: the machine's own spread, with no window");
                Console.WriteLine("  cards     what a result card costs a window frame, with and without its shade and shadow, and what the batch program costs it (needs a display)");
                Console.WriteLine("  shades    the screens under a window-wide shade with it folded and as a pass of its own, compared, with the programs and draw calls of a frame; [DIR [WIDTHxHEIGHT]] (needs a display)");
                Console.WriteLine("  start     the game's own program to its first frame against a minimal window program, whole processes (needs a display)");
                Console.WriteLine("  desktop   the window's frame time, allocation and start-up beside a bare drawing loop (needs a display)");
                // Asking for the usage by giving no argument is a success; an unknown name returns
                // 2, which tells it apart from the 1 of a benchmark that missed its target.
                return args.Length == 0 ? 0 : 2;
        }
    }

    /// <summary>Runs the benchmarks one after the other and prints what they found as one table.</summary>
    private static int RunTable(string[] args)
    {
        // The optional second argument sets the length of the pacing run only. It is parsed before
        // anything runs, so text that isn't a number throws at once and not after minutes of
        // benchmarks.
        int pacing = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : DesktopPlay.PacingFrames;
        // Collects exit codes with a bitwise or: 0, 1 and 0 give 1. A failure doesn't stop the
        // run, so the table still gets the later figures.
        int failed = 0;
        // Given its name alone, PlayBench uses its own default of 36,000 frames, whatever length
        // was asked for the pacing. It adds its two rows to the table itself.
        failed |= PlayBench.Run(["play"]);
        failed |= LoadBench.Run();
        failed |= HeadlessBench.Run();
        // Nothing in this block changes failed: its targets are printed beside the figures and
        // don't affect the exit code. Without a display the block is skipped, and the table holds
        // only what the headless benchmarks added.
        if (Skyhop.Desktop.Backend.DisplayCheck.HasDisplay())
        {
            // One call measures both programs, and its results fill three rows: the time to the
            // first frame against two minimal programs, and the whole process against one.
            var (g, b, gw, bw, lean) = DesktopBench.PrintStart(DesktopBench.Starts);
            Table.Add($"start: real content to the first frame (ms, median of {DesktopBench.Starts})", g, "minimal window program", b, "<= 1.15");
            Table.Add("start: the same, against the minimal program opening its window as the game does", g, "minimal program, same opening environment", lean, "");
            Table.Add($"start: whole process to exit (ms, median of {DesktopBench.Starts})", gw, "minimal window program", bw, "");
            var aa = DesktopBench.AntiAliasingCost();
            Table.Add($"window frame with 4x anti-aliasing (ms, {aa.Renderer})", aa.FourX, "the same frame without", aa.Off, "off by default here");
            // p50 is used again below as the length of the fixed work, so this has to run before
            // the MachineSpread calls.
            var (p50, p99, max, worst, missed) = DesktopBench.PrintPacing(pacing);
            Table.Add($"frame pacing p99 (ms, {pacing} frames)", p99, "p50", p50, "<= 1.25");
            Table.Add($"frame pacing max after the first ten (ms; {worst})", max, "p50", p50, "<= 2");
            // The late frames are counted after the first ten, so the total beside them leaves out
            // ten as well: 35,990 for a run of 36,000.
            Table.Add("frames late on a 60 Hz display (over one refresh, after the first ten)", missed, "frames", pacing - 10, "");
            // An unchanging picture shows how far frame times spread with no game running, as a
            // measure to read the pacing rows against.
            var (s50, s99, smax) = DesktopBench.PrintStill(DesktopBench.StillFrames);
            Table.Add($"this machine's own spread: an unchanging picture's p99 (ms, {DesktopBench.StillFrames} frames)", s99, "p50", s50, "");
            Table.Add("this machine's own spread: the same picture's max", smax, "p50", s50, "");
            // Sized to the pacing's median: the same length of work, with nothing drawn and nothing waited for.
            var (c50, c99, cmax) = MachineSpread.Print(p50, DesktopBench.StillFrames);
            Table.Add($"this machine's own spread: a fixed computation of the pacing's p50, p99 (ms, {DesktopBench.StillFrames} times)", c99, "p50", c50, "");
            Table.Add("this machine's own spread: the same computation's max", cmax, "p50", c50, "");
            // The same length of work again, this time passing over memory and not doing
            // arithmetic, so the two kinds of spread can be told apart.
            var (m50, m99, mmax) = MachineSpread.PrintMemory(p50, DesktopBench.StillFrames);
            Table.Add($"this machine's own spread: passes over a window-sized picture in memory, as long as the pacing's p50, p99 (ms, {DesktopBench.StillFrames} times)", m99, "p50", m50, "");
            Table.Add("this machine's own spread: the same passes' max", mmax, "p50", m50, "");
        }
        // Printed last, so that the rows stand together below everything the benchmarks wrote
        // while running.
        Table.Print();
        return failed;
    }
}
