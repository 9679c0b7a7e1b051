namespace Skyhop.Engine;

/// <summary>
/// One scene or part file as it is being read: its name for messages, where it was included, and the
/// objects it made at its top level (by the names it gave them, for references written inside it).
/// </summary>
internal sealed class SceneFile
{
    public SceneFile(string file, string? includedAt)
    {
        File = file;
        IncludedAt = includedAt;
    }

    /// <summary>The content path of the file, such as "Parts/Menu.json".</summary>
    public string File { get; }

    /// <summary>"Scenes/Level-3.json: $.objects[2]" for a part, with the chain of includes above it; null for the scene.</summary>
    public string? IncludedAt { get; }

    public List<(string Name, GameObject Object)> Roots { get; } = new();

    public SceneLoadException Error(string path, string message, Exception? inner = null)
    {
        string at = IncludedAt is null ? "" : $" (included at {IncludedAt})";
        // Whatever of the file a message quotes, the line stays short and printable.
        return new SceneLoadException($"{File}: {ContentExcerpt.Of(path, 300)}: {ContentExcerpt.Of(message, 400)}{at}", inner);
    }

    /// <summary>The place of an include written at <paramref name="path"/> of this file, for the part's messages.</summary>
    public string IncludeSite(string path) => IncludedAt is null ? $"{File}: {path}" : $"{File}: {path}, included at {IncludedAt}";
}

/// <summary>A reference from a field to an object of the scene, resolved once every object exists.</summary>
internal sealed record PendingReference(SceneFile File, string Path, string Target, Type Type, Action<object?> Set);
