namespace Skyhop.Engine;

/// <summary>
/// The player's stored integers by key. Reads come from memory; writes mark the map dirty and the
/// host flushes it at the end of the frame and when the app quits.
/// </summary>
public sealed class Preferences
{
    private readonly IPreferenceStore _store;
    private readonly Dictionary<string, int> _values;
    private readonly Dictionary<string, int> _session = new();
    private bool _lastSaveFailed;
    private string? _reportedProblem;

    public Preferences(IPreferenceStore store)
    {
        _store = store;
        _values = store.Load();
    }

    public bool IsDirty { get; private set; }

    /// <summary>True when the end of the frame has something to do: a change to save, or a failed write to tell of.</summary>
    public bool NeedsFlush => IsDirty || _store.HasLateFailure;

    /// <summary>Raised after each write, with the key and the value; the trace listens here.</summary>
    public event Action<string, int>? Written;

    /// <summary>
    /// Raised when a save fails, with a short reason; once for a run of failures with the same reason, and
    /// again only after a save went through or the reason changed.
    /// </summary>
    public event Action<string>? SaveFailed;

    public int GetInt(string key, int defaultValue) =>
        _session.TryGetValue(key, out int s) ? s : _values.TryGetValue(key, out int v) ? v : defaultValue;

    public bool HasKey(string key) => _session.ContainsKey(key) || _values.ContainsKey(key);

    /// <summary>The stored value, whatever a session value says.</summary>
    public int GetStoredInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>
    /// Gives a key a value for this run only: reads see it and writes change it, but nothing of it is
    /// saved, so the stored value is there again at the next launch (or after <see cref="EndSession"/>).
    /// </summary>
    public void SetForSession(string key, int value)
    {
        _session[key] = value;
        Written?.Invoke(key, value);
    }

    /// <summary>
    /// A run-only value set before play begins (a level chosen on the command line): like
    /// <see cref="SetForSession"/>, but it tells no listener, since nothing was played to change it.
    /// </summary>
    public void SetForThisRun(string key, int value) => _session[key] = value;

    public bool IsSessionValue(string key) => _session.ContainsKey(key);

    /// <summary>Drops a key's session value; reads see the stored one again.</summary>
    public void EndSession(string key) => _session.Remove(key);

    public void SetInt(string key, int value)
    {
        if (_session.ContainsKey(key))
        {
            _session[key] = value;
            Written?.Invoke(key, value);
            return;
        }
        // Writing what is already stored changes nothing on the disk, so it costs no save.
        ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (!existed || slot != value)
        {
            slot = value;
            IsDirty = true;
        }
        Written?.Invoke(key, value);
    }

    /// <summary>
    /// Saves the map when something changed. A failed save keeps every value in memory and is not
    /// retried at each frame, which would hammer a full disk; the next change or the next explicit
    /// flush (the one at quit) tries again with the whole map. A store that writes on another thread
    /// tells of a write that failed there at the next flush, which the frame then runs for it.
    /// </summary>
    public void Flush()
    {
        bool failedLater = _store.TakeLateFailure();
        if (!IsDirty && !_lastSaveFailed && !failedLater)
            return;
        if (IsDirty || _lastSaveFailed)
            _lastSaveFailed = !_store.Save(_values);
        _lastSaveFailed |= failedLater;
        IsDirty = false;
        if (!_lastSaveFailed)
        {
            _reportedProblem = null;
            return;
        }
        string problem = _store.LastProblem ?? "the store refused it";
        if (problem == _reportedProblem)
            return;
        _reportedProblem = problem;
        SaveFailed?.Invoke(problem);
    }

    /// <summary>
    /// The flush at quit: saves what changed and waits until the store has written it, so that a write
    /// failing on another thread is still told before the game ends.
    /// </summary>
    public void FlushAndWait()
    {
        Flush();
        _store.WaitForWrites();
        if (_store.HasLateFailure)
            Flush();
    }
}
