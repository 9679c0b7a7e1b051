namespace Skyhop.Engine;

/// <summary>Where preferences persist: loads the whole map once, saves it whole.</summary>
public interface IPreferenceStore
{
    /// <summary>The stored map; empty when nothing was stored or the store could not be read.</summary>
    Dictionary<string, int> Load();

    /// <summary>
    /// Persists the whole map. False when it could not; the store has said why in the log and must
    /// not throw, since a save happens in the middle of play.
    /// </summary>
    bool Save(IReadOnlyDictionary<string, int> values);

    /// <summary>Why the last save failed, in a few words for the player; null after a save that went through.</summary>
    string? LastProblem => null;
}
