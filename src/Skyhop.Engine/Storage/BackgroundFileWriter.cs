namespace Skyhop.Engine;

/// <summary>
/// Writes one small file whole on a thread of its own, so that a frame never waits for the disk: the
/// caller hands over the file's new bytes and goes on. Bytes handed over while a write is on are
/// coalesced, only the latest being written next. Every write is an <see cref="AtomicFile"/> write (a
/// temporary file forced to disk, then renamed over the old one), whose failure is a line in the log;
/// <see cref="Dispose"/> writes the last bytes before it returns, so the last change is on the disk when
/// the game quits.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    private readonly string _path;
    private readonly Log _log;
    private readonly string _what;
    private readonly string _threadName;
    private readonly object _gate = new();
    private byte[]? _pending;
    private Thread? _writer;
    private bool _busy;
    private bool _stopping;
    private bool _failed;

    /// <param name="what">What the file holds, for the log line of a failed write ("level records").</param>
    public BackgroundFileWriter(string path, Log log, string what)
    {
        _path = path;
        _log = log;
        _what = what;
        _threadName = what + " writer";
    }

    public string Path => _path;

    /// <summary>Writes that reached the disk or failed there.</summary>
    public int Writes { get; private set; }

    /// <summary>Queues the file's new content; once disposed, writes it at once on the caller's thread.</summary>
    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        lock (_gate)
        {
            if (_stopping)
            {
                WriteNow(bytes);
                return;
            }
            _pending = bytes;
            if (_writer is null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = _threadName };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until everything handed over so far is written; true when the last write went through.</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            while (_pending is not null || _busy)
                Monitor.Wait(_gate);
            return !_failed;
        }
    }

    /// <summary>Writes what is queued and stops the writer thread.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
    }

    // Under the gate, once the writer is gone.
    private void WriteNow(byte[] bytes)
    {
        _failed = !AtomicFile.TryWrite(_path, bytes, _log, _what);
        Writes++;
    }

    private void WriteLoop()
    {
        while (true)
        {
            byte[] bytes;
            lock (_gate)
            {
                while (_pending is null && !_stopping)
                    Monitor.Wait(_gate);
                if (_pending is null)
                    return;
                bytes = _pending;
                _pending = null;
                _busy = true;
            }
            bool ok = AtomicFile.TryWrite(_path, bytes, _log, _what);
            lock (_gate)
            {
                Writes++;
                _failed = !ok;
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
