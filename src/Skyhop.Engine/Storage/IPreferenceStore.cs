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

    /// <summary>For a store that writes on another thread: a write it took on has failed since it was last asked.</summary>
    bool HasLateFailure => false;

    /// <summary>True once for each write that failed after <see cref="Save"/> had returned; the reason is in <see cref="LastProblem"/>.</summary>
    bool TakeLateFailure() => false;

    /// <summary>Returns once every save taken on so far has been written or has failed.</summary>
    void WaitForWrites()
    {
    }
}
