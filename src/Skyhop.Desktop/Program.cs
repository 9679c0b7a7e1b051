using Skyhop.Desktop.Cli;

namespace Skyhop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int code);
        if (options is null)
            return code;
        using var app = new GameApp(options, Console.Error);
        return app.Run();
    }
}
