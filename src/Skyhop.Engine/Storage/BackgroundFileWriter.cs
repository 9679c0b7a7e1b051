namespace Skyhop.Engine;

/// <summary>
/// Writes one small file whole on a thread of its own, so that a frame never waits for the disk: the
/// caller hands over the file's new bytes and goes on. Bytes handed over while a write is on are
/// coalesced, only the latest being written next. Every write is an <see cref="AtomicFile"/> write (a
/// temporary file forced to disk, then renamed over the old one), whose failure is a line in the log;
/// <see cref="CoalescingWriter.Dispose"/> writes the last bytes before it returns, so the last change is
/// on the disk when the game quits.
/// </summary>
public sealed class BackgroundFileWriter : CoalescingWriter
{
    private readonly string _path;
    private readonly Log _log;
    private readonly string _what;
    private byte[]? _pending;
    private byte[]? _writing;

    /// <param name="what">What the file holds, for the log line of a failed write ("level records").</param>
    public BackgroundFileWriter(string path, Log log, string what)
        : base(what + " writer")
    {
        _path = path;
        _log = log;
        _what = what;
    }

    public string Path => _path;

    /// <summary>Queues the file's new content; once disposed, writes it at once on the caller's thread.</summary>
    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        lock (Gate)
        {
            if (Stopping)
            {
                WroteNow(AtomicFile.TryWrite(_path, bytes, _log, _what));
                return;
            }
            _pending = bytes;
            Queued();
        }
    }

    protected override void TakePending()
    {
        _writing = _pending;
        _pending = null;
    }

    protected override bool WriteTaken()
    {
        bool ok = AtomicFile.TryWrite(_path, _writing!, _log, _what);
        _writing = null;
        return ok;
    }
}
