namespace Skyhop.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length == 0 ? "" : args[0])
        {
            case "physics":
                return PhysicsFrameBench.Run();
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
            case "desktop":
            case "desktop-child":
            case "pacing":
            case "start":
                return DesktopBench.Run(args);
            default:
                Console.WriteLine("usage: dotnet run -c Release --project bench/Skyhop.Bench -- <benchmark>");
                Console.WriteLine("  physics   one headless frame of a level-sized scene against a bare physics step");
                Console.WriteLine("  play      36,000 frames of the last level played headless: bytes allocated outside loads, collections");
                Console.WriteLine("  headless  the last level played headless, reloads included, against the bare library stepping its bodies");
                Console.WriteLine("  load      a level load's frame: time and bytes beyond the physics set-up");
                Console.WriteLine("  colliders headless frames of one object with 500, 1,000 and 5,000 colliders");
                Console.WriteLine("  tweens    headless frames of animated labels: frame time and steady allocation");
                Console.WriteLine("  pacing    frame times of a 36,000-frame scripted window run across the levels: p50, p99, max, the worst frame's cause (needs a display)");
                Console.WriteLine("  start     the real game's start against a minimal window program, whole processes (needs a display)");
                Console.WriteLine("  desktop   the window's frame time, allocation and start-up beside a bare drawing loop (needs a display)");
                return args.Length == 0 ? 0 : 2;
        }
    }
}
