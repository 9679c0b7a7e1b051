namespace Skyhop.Engine;

/// <summary>Keeps preferences in memory; for tests and for runs that must leave no trace.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private Dictionary<string, int> _saved;

    public MemoryPreferenceStore(IReadOnlyDictionary<string, int>? initial = null)
    {
        _saved = initial is null ? new() : new Dictionary<string, int>(initial);
    }

    /// <summary>Saves that went through.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Saves asked for, failed ones included.</summary>
    public int SaveAttempts { get; private set; }

    public IReadOnlyDictionary<string, int> Saved => _saved;

    public Dictionary<string, int> Load() => new(_saved);

    /// <summary>Makes the next saves fail, as a full disk would, until set back.</summary>
    public bool Failing { get; set; }

    /// <summary>What a failing save says went wrong.</summary>
    public string FailureReason { get; set; } = "No space left on device";

    public string? LastProblem => Failing ? FailureReason : null;

    public bool Save(IReadOnlyDictionary<string, int> values)
    {
        SaveAttempts++;
        if (Failing)
            return false;
        _saved = new Dictionary<string, int>(values);
        SaveCount++;
        return true;
    }
}
