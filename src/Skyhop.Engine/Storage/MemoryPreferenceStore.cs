namespace Skyhop.Engine;

/// <summary>Keeps preferences in memory; for tests and for runs that must leave no trace.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private Dictionary<string, int> _saved;

    public MemoryPreferenceStore(IReadOnlyDictionary<string, int>? initial = null)
    {
        _saved = initial is null ? new() : new Dictionary<string, int>(initial);
    }

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, int> Saved => _saved;

    public Dictionary<string, int> Load() => new(_saved);

    public void Save(IReadOnlyDictionary<string, int> values)
    {
        _saved = new Dictionary<string, int>(values);
        SaveCount++;
    }
}
