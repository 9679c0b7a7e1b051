using Skyhop.Desktop.Cli;

namespace Skyhop.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, firstFrameShown: null);

    /// <param name="firstFrameShown">Called once the window has shown its first frame (the start bench times the program to there).</param>
    internal static int Run(string[] args, Action? firstFrameShown)
    {
        ConsoleStream.OpenAhead();
        var options = CommandLine.Parse(args, ConsoleStream.Output, ConsoleStream.Error, out int code);
        if (options is null)
            return code;
        using var app = new GameApp(options, ConsoleStream.Error) { FirstFrameShown = firstFrameShown };
        return app.Run();
    }
}
