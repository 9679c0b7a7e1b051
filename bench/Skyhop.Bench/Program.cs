namespace Skyhop.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0].StartsWith("desktop", StringComparison.Ordinal))
            return DesktopBench.Run(args);
        Console.WriteLine("usage: dotnet run -c Release --project bench/Skyhop.Bench -- <benchmark>");
        Console.WriteLine("  desktop    the window's frame time, allocation and start-up beside a bare drawing loop (needs a display)");
        return args.Length == 0 ? 0 : 2;
    }
}
