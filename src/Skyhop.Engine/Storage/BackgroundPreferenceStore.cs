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
public sealed class BackgroundPreferenceStore : IPreferenceStore, IDisposable
{
    private readonly IPreferenceStore _inner;
    private readonly object _gate = new();
    private Dictionary<string, int> _pending = new();
    private Dictionary<string, int> _writing = new();
    private Thread? _writer;
    private bool _hasPending;
    private bool _busy;
    private bool _stopping;
    private bool _failed;
    private volatile bool _lateFailure;
    private string? _problem;
    // The reason that goes with the last answer given to the caller (a save refused because the write
    // before it failed, or a late failure taken): the writer may have moved on since, and its newer
    // outcome must not stand in for the one the caller is being told of.
    private string? _answeredProblem;

    public BackgroundPreferenceStore(IPreferenceStore inner)
    {
        _inner = inner;
    }

    /// <summary>Writes that reached the store underneath.</summary>
    public int Writes { get; private set; }

    public string? LastProblem
    {
        get
        {
            lock (_gate)
                return _answeredProblem;
        }
    }

    public bool HasLateFailure => _lateFailure;

    public bool TakeLateFailure()
    {
        lock (_gate)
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
        lock (_gate)
        {
            if (_stopping)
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
            _hasPending = true;
            if (_writer is null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "preferences writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
            _answeredProblem = _failed ? _problem : null;
            return !_failed;
        }
    }

    public void WaitForWrites() => Flush();

    /// <summary>Waits until every map saved so far is written; true when the last write went through.</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            while (_hasPending || _busy)
                Monitor.Wait(_gate);
            return !_failed;
        }
    }

    /// <summary>Writes what is queued and stops the writer; later saves are written at once, on the caller's thread.</summary>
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
    private bool SaveNow(IReadOnlyDictionary<string, int> values)
    {
        bool ok = _inner.Save(values);
        Writes++;
        _failed = !ok;
        _problem = ok ? null : _inner.LastProblem;
        _answeredProblem = _problem;
        return ok;
    }

    private void WriteLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_hasPending && !_stopping)
                    Monitor.Wait(_gate);
                if (!_hasPending)
                    return;
                (_pending, _writing) = (_writing, _pending);
                _hasPending = false;
                _busy = true;
            }
            bool ok = _inner.Save(_writing);
            string? problem = ok ? null : _inner.LastProblem;
            lock (_gate)
            {
                Writes++;
                _failed = !ok;
                _problem = problem;
                if (!ok)
                    _lateFailure = true;
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
