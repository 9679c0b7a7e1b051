namespace Skyhop.Engine;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>Receives log lines. Called under the log's lock, one line at a time.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The engine's log: plain lines at two levels, written to every sink. Safe to call from any thread.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private ILogSink[] _sinks;

    public Log(params ILogSink[] sinks)
    {
        _sinks = sinks;
    }

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            var next = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(next, 0);
            next[^1] = sink;
            _sinks = next;
        }
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(level, line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a closed console must not take the game down with it.
                }
            }
        }
    }
}
