/*
 * Collects log lines and their levels in memory in call order, with the list itself as the lock
 * shared by writer and reader.
 */
namespace Skyhop.Engine;

/// <summary>Keeps every line, for tests.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (_lines)
            {
                // A copy, so a caller can enumerate it while later writes grow the list.
                return _lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lines)
        {
            _lines.Add((level, line));
        }
    }
}
