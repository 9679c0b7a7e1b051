namespace Skyhop.Engine;

/// <summary>Where preferences persist: loads the whole map once, saves it whole.</summary>
public interface IPreferenceStore
{
    /// <summary>The stored map; empty when nothing was stored or the store could not be read.</summary>
    Dictionary<string, int> Load();

    void Save(IReadOnlyDictionary<string, int> values);
}
