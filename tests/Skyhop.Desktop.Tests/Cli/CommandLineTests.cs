using Skyhop.Desktop.Cli;

namespace Skyhop.Desktop.Tests.Cli;

public class CommandLineTests
{
    private static (LaunchOptions? Options, int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLine.Parse(args, output, error, out int code);
        return (options, code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "x")]
    [InlineData("--frames", "-3")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--trace-ball")]
    [InlineData("--script", "no-such-script.txt")]
    [InlineData("--content", "no-such-folder")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--bogus")]
    public void BadOptionsGetOneClearLineAndExitCodeTwo(params string[] args)
    {
        var (options, code, _, err) = Run(args);
        Assert.Null(options);
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("skyhop: ", lines[0]);
    }

    [Fact]
    public void GoodOptionsAreReadBack()
    {
        var (options, code, _, err) = Run("--headless", "--frames", "120", "--level", "3", "--data-dir", "d", "--trace", "t.jsonl", "--trace-ball", "--no-audio");
        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.True(options!.Headless);
        Assert.Equal(120, options.Frames);
        Assert.Equal(3, options.Level);
        Assert.Equal("d", options.DataDir);
        Assert.Equal("t.jsonl", options.Trace);
        Assert.True(options.TraceBall);
        Assert.True(options.NoAudio);
    }

    [Theory]
    [InlineData("--help", "--level")]
    [InlineData("--version", "0.1.0")]
    public void HelpAndVersionPrintAndEndTheRun(string arg, string expected)
    {
        var (options, code, output, _) = Run(arg);
        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Contains(expected, output);
    }
}
