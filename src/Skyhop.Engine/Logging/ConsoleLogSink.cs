namespace Skyhop.Engine;

/// <summary>Information to standard output, errors to standard error, each line as it was given.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    public ConsoleLogSink()
    {
    }

    internal ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    public void Write(LogLevel level, string line)
    {
        // The console streams are read at each line, so a host that redirects them later is followed.
        if (level == LogLevel.Error)
            (_error ?? Console.Error).WriteLine(line);
        else
            (_out ?? Console.Out).WriteLine(line);
    }
}
