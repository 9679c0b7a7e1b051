using Skyhop.Engine;
using System.Text.Json;

namespace Skyhop.Desktop.Backend;

/// <summary>The window size a player last left the game at, kept in the data folder.</summary>
internal readonly record struct WindowSettings(int Width, int Height)
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinSize = 320;
    public const int MaxSize = 16384;

    public static WindowSettings Default => new(DefaultWidth, DefaultHeight);

    /// <summary>The stored size, or the default when the file is missing, unreadable or holds nonsense.</summary>
    public static WindowSettings Load(string? path)
    {
        // Anything but a small regular file is not ours: a pipe would hold the window up, a huge file the memory.
        if (path is null || !File.Exists(path) || RegularFile.Problem(path) is not null || new FileInfo(path).Length > 64 * 1024)
            return Default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out int width)
                && root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out int height)
                && IsSane(width) && IsSane(height))
            {
                return new WindowSettings(width, height);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return Default;
    }

    /// <summary>Writes the size through a temporary file, so a crash leaves the old file or the new one.</summary>
    public void Save(string path) => AtomicFile.Write(path, ToJson());

    /// <summary>As <see cref="Save"/>; a failure is one line in the log and false.</summary>
    public bool TrySave(string path, Log log) => AtomicFile.TryWrite(path, ToJson(), log, "the window size");

    private byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("width", Width);
            writer.WriteNumber("height", Height);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static bool IsSane(int size) => size >= MinSize && size <= MaxSize;
}
