using System.Text;

namespace Skyhop.Engine;

/// <summary>
/// Appends log lines to <c>skyhop.log</c> in the data folder, each behind its level as a word
/// ("info", "error") so a player's file shows what went wrong without the console beside it. The
/// file rolls over to <c>skyhop.log.1</c> once it passes a size, at open and while running, so a
/// loop of errors cannot fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "skyhop.log";
    public const long DefaultMaxBytes = 1 << 20;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private FileStream? _stream;
    private StreamWriter? _writer;
    private bool _disposed;
    private bool _refused;
    private readonly Func<string, FileStream> _openFile;

    /// <summary>
    /// Opens the log; when the folder cannot take it the sink drops every line and
    /// <see cref="Problem"/> says why, since a missing log must not stop the game.
    /// </summary>
    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes)
        : this(folder, maxBytes, static path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
    {
    }

    /// <summary>With <paramref name="openFile"/> in place of the disk; tests put a failing one here.</summary>
    internal FileLogSink(string folder, long maxBytes, Func<string, FileStream> openFile)
    {
        FilePath = Path.Combine(folder, FileName);
        _maxBytes = maxBytes;
        _openFile = openFile;
        Open();
    }

    public string FilePath { get; }

    public string RolledPath => FilePath + ".1";

    /// <summary>Why the file is not being written, or null while it is.</summary>
    public string? Problem { get; private set; }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            // A full disk empties again: each line tries the file anew, and the lines of the full spell are lost.
            if (_writer is null && !_refused)
                Open();
            if (_writer is null || _stream is null)
                return;
            try
            {
                _writer.Write(level == LogLevel.Error ? "error " : "info ");
                _writer.Write(line);
                _writer.Write('\n');
                // Each line reaches the file at once: the lines before a crash are the ones that matter.
                _writer.Flush();
                if (_stream.Length > _maxBytes)
                {
                    Close();
                    Open();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Problem = e.Message;
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    private void Open()
    {
        if (_disposed)
            return;
        try
        {
            var existing = new FileInfo(FilePath);
            if (existing.LinkTarget is not null)
            {
                // Appending would write wherever the link points; the log is ours to make, so it stays off.
                _refused = true;
                Problem = $"{FilePath} is a symbolic link, which the log does not write through";
                return;
            }
            if (RegularFile.Problem(FilePath) is { } what)
            {
                _refused = true;
                Problem = $"{FilePath} is {what}, not a regular file";
                return;
            }
            if (existing.Exists && existing.Length > _maxBytes)
                File.Move(FilePath, RolledPath, overwrite: true);
            _stream = _openFile(FilePath);
            _writer = new StreamWriter(_stream, Utf8);
            Problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = e.Message;
            Close();
        }
    }

    private void Close()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The lines that could not be flushed are lost either way.
        }
        try
        {
            // On a full disk the stream still holds the bytes that did not fit and fails again here.
            _stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
        _writer = null;
        _stream = null;
    }
}
