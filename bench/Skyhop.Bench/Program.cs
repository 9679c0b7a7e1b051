namespace Skyhop.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length == 0 ? "" : args[0])
        {
            case "physics":
                return PhysicsFrameBench.Run();
            case "colliders":
                return CollidersBench.Run();
            case "tweens":
                return TweenFrameBench.Run();
            case "text":
                return TextDrawBench.Run();
            case "screens":
                return TextDrawBench.RunScreens();
            case "desktop":
            case "desktop-child":
                return DesktopBench.Run(args);
            default:
                Console.WriteLine("usage: dotnet run -c Release --project bench/Skyhop.Bench -- <benchmark>");
                Console.WriteLine("  physics   one headless frame of a level-sized scene against a bare physics step");
                Console.WriteLine("  colliders headless frames of one object with 500, 1,000 and 5,000 colliders");
                Console.WriteLine("  tweens    headless frames of animated labels: frame time and steady allocation");
                Console.WriteLine("  text      window frames of 1,000 rich-text characters animated against still (needs a display)");
                Console.WriteLine("  screens   allocation per frame of level 1's main and level-complete screens in the window (needs a display)");
                Console.WriteLine("  desktop   the window's frame time, allocation and start-up beside a bare drawing loop (needs a display)");
                return args.Length == 0 ? 0 : 2;
        }
    }
}
