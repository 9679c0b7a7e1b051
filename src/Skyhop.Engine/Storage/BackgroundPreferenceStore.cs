namespace Skyhop.Engine;

/// <summary>
/// Hands saves to a writer thread, so that a frame never waits for the disk: a save copies the map into a
/// buffer kept for it and returns. Saves that arrive while one is being written are coalesced: only the
/// latest map is written next. The store underneath keeps its own guarantees (the temporary file forced
/// to disk and renamed over the old one), and <see cref="Dispose"/> writes the last map before it returns,
/// so the last change is on the disk when the game quits.
/// <para>
/// A write that fails is said in the log by the store underneath at once, and the game hears of it at the
/// end of its next frame through <see cref="TakeLateFailure"/>; a save while the last write stands failed
/// returns false.
/// </para>
/// </summary>
public sealed class BackgroundPreferenceStore : CoalescingWriter, IPreferenceStore
{
    private readonly IPreferenceStore _inner;
    private Dictionary<string, int> _pending = new();
    private Dictionary<string, int> _writing = new();
    private volatile bool _lateFailure;
    private string? _problem;
    // The reason of the writer thread's last failed write, read from the store underneath right after it.
    private string? _writtenProblem;
    // The reason that goes with the last answer given to the caller (a save refused because the write
    // before it failed, or a late failure taken): the writer may have moved on since, and its newer
    // outcome must not stand in for the one the caller is being told of.
    private string? _answeredProblem;

    public BackgroundPreferenceStore(IPreferenceStore inner)
        : base("preferences writer")
    {
        _inner = inner;
    }

    public string? LastProblem
    {
        get
        {
            lock (Gate)
                return _answeredProblem;
        }
    }

    public bool HasLateFailure => _lateFailure;

    public bool TakeLateFailure()
    {
        lock (Gate)
        {
            bool failed = _lateFailure;
            _lateFailure = false;
            if (failed)
                _answeredProblem = _problem;
            return failed;
        }
    }

    public Dictionary<string, int> Load() => _inner.Load();

    /// <summary>Queues the map; false when the write before it failed (it is tried again with this map).</summary>
    public bool Save(IReadOnlyDictionary<string, int> values)
    {
        lock (Gate)
        {
            if (Stopping)
                return SaveNow(values);
            _pending.Clear();
            if (values is Dictionary<string, int> map)
            {
                // The dictionary's own enumerator: the read-only view's would be a new object at every save.
                foreach (var pair in map)
                    _pending[pair.Key] = pair.Value;
            }
            else
            {
                foreach (var pair in values)
                    _pending[pair.Key] = pair.Value;
            }
            Queued();
            _answeredProblem = Failed ? _problem : null;
            return !Failed;
        }
    }

    public void WaitForWrites() => Flush();

    // Under the gate, once the writer is gone.
    private bool SaveNow(IReadOnlyDictionary<string, int> values)
    {
        bool ok = _inner.Save(values);
        WroteNow(ok);
        _problem = ok ? null : _inner.LastProblem;
        _answeredProblem = _problem;
        return ok;
    }

    protected override void TakePending() => (_pending, _writing) = (_writing, _pending);

    protected override bool WriteTaken()
    {
        bool ok = _inner.Save(_writing);
        _writtenProblem = ok ? null : _inner.LastProblem;
        return ok;
    }

    protected override void OnWritten(bool ok)
    {
        _problem = _writtenProblem;
        if (!ok)
            _lateFailure = true;
    }
}
