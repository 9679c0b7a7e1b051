using Skyhop.Desktop.Cli;

namespace Skyhop.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, firstFrameShown: null);

    /// <summary>
    /// What the start needs soon and costs most the first time, done on another core while the command
    /// line is read and the folders made: the JSON reader, which the runtime's build uses first thing
    /// (some fifteen milliseconds of loading and first runs), then the console's streams.
    /// </summary>
    private static void StartAhead()
    {
        new Thread(static () =>
        {
            try
            {
                using var json = System.Text.Json.JsonDocument.Parse("{\"a\": [1, \"b\"]}");
                _ = json.RootElement.GetProperty("a")[1].GetString();
            }
            catch (System.Text.Json.JsonException)
            {
            }
            ConsoleStream.Open();
        })
        {
            IsBackground = true,
            Name = "Start ahead",
        }.Start();
    }

    /// <param name="firstFrameShown">Called once the window has shown its first frame (the start bench times the program to there).</param>
    internal static int Run(string[] args, Action? firstFrameShown)
    {
        StartAhead();
        var options = CommandLine.Parse(args, ConsoleStream.Output, ConsoleStream.Error, out int code);
        if (options is null)
            return code;
        using var app = new GameApp(options, ConsoleStream.Error) { FirstFrameShown = firstFrameShown };
        return app.Run();
    }
}
