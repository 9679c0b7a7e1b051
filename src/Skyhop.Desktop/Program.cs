namespace Skyhop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Skyhop");
        return 0;
    }
}
