using Skyhop.Engine;
using System.Text.Json;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// The player's display choices, kept in <see cref="FileName"/> in the data folder apart from the window's
/// size (which the window rewrites at every close): for now the anti-aliasing, absent until the player
/// picks one. A settings screen reads and writes it here; the window reads it when it opens.
/// </summary>
public sealed record DisplaySettings
{
    public const string FileName = "display.json";

    /// <summary>The player's choice; null leaves it to the game (4x, or off on a software renderer).</summary>
    public AntiAliasing? AntiAliasing { get; init; }

    /// <summary>The stored choices; none when the file is missing, unreadable or holds nonsense.</summary>
    public static DisplaySettings Load(string? path)
    {
        if (path is null || !File.Exists(path))
            return new DisplaySettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("antiAliasing", out var aa)
                && aa.ValueKind == JsonValueKind.String && AntiAliasingNames.TryParse(aa.GetString(), out var value))
                return new DisplaySettings { AntiAliasing = value };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return new DisplaySettings();
    }

    /// <summary>Writes the choices through a temporary file forced to disk, so a crash leaves the old file or the new one.</summary>
    public void Save(string path) => AtomicFile.Write(path, ToJson());

    /// <summary>As <see cref="Save"/>; a failure is one line in the log and false.</summary>
    public bool TrySave(string path, Log log) => AtomicFile.TryWrite(path, ToJson(), log, "the display choice");

    private byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            if (AntiAliasing is { } aa)
                writer.WriteString("antiAliasing", aa.Name());
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
