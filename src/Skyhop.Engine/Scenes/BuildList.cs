using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// The build list file, "scenes.json" at the top of the content folder: a JSON array of scene paths in
/// build order, index 0 first, such as <c>["Scenes/Menu", "Scenes/Level-1"]</c>.
/// </summary>
public static class BuildList
{
    public const string FileName = "scenes.json";

    /// <summary>Reads the list; every scene it names must have its file, and no scene may appear twice.</summary>
    public static IReadOnlyList<string> Load(ContentFolder content)
    {
        var file = new SceneFile(FileName, includedAt: null);
        if (!content.Exists(FileName))
            throw new SceneLoadException($"{FileName}: no build list in the content folder");
        byte[] bytes;
        try
        {
            bytes = content.ReadAllBytes(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{FileName}: cannot be read: {e.Message}", e);
        }
        return Parse(content, file, bytes);
    }

    internal static IReadOnlyList<string> Parse(ContentFolder content, SceneFile file, byte[] bytes)
    {
        using var document = SceneJson.Parse(file, bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Array)
            throw file.Error("$", "expected an array of scene paths");
        var paths = new List<string>();
        int i = 0;
        foreach (var item in root.EnumerateArray())
        {
            string at = SceneJson.Index("$", i++);
            if (item.ValueKind != JsonValueKind.String)
                throw file.Error(at, "expected a scene path such as \"Scenes/Level-1\"");
            string path;
            try
            {
                path = item.GetString() ?? "";
            }
            catch (InvalidOperationException)
            {
                // The parser checks the structure, not the text; bytes that are not UTF-8 fail only here.
                throw file.Error(at, "holds text that is not valid UTF-8");
            }
            string sceneFile = ContentFolder.FileOf(path);
            if (!content.TryResolve(sceneFile, out var full, out var refused))
                throw file.Error(at, refused);
            if (!File.Exists(full))
                throw file.Error(at, $"no scene file '{sceneFile}'");
            if (paths.Contains(path))
                throw file.Error(at, $"'{path}' is listed twice");
            paths.Add(path);
        }
        return paths;
    }
}
