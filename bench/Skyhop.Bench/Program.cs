namespace Skyhop.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length == 0 ? "" : args[0])
        {
            case "physics":
                return PhysicsFrameBench.Run();
            default:
                Console.WriteLine("usage: dotnet run -c Release --project bench/Skyhop.Bench -- <benchmark>");
                Console.WriteLine("  physics   one headless frame of a level-sized scene against a bare physics step");
                return args.Length == 0 ? 0 : 2;
        }
    }
}
