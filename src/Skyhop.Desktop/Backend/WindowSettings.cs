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
            string text = File.ReadAllText(path);
            // The file as the game writes it is read by hand: the general reader's first use costs a start
            // some fifteen milliseconds before its window can open. Anything else goes to the general reader.
            if (ReadPlain(text) is { } plain)
                return SaneOrDefault(plain.Width, plain.Height);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
                return SaneOrDefault(WholeNumber(root, "width"), WholeNumber(root, "height"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return Default;
    }

    /// <summary>
    /// A flat object of plain names and whole numbers, as <see cref="Save"/> writes it: its width and height
    /// (null for one that is missing), or null when the text is anything else, for the general reader.
    /// </summary>
    internal static (int? Width, int? Height)? ReadPlain(string text)
    {
        int i = 0;
        int? width = null, height = null;
        SkipSpace(text, ref i);
        if (i >= text.Length || text[i++] != '{')
            return null;
        SkipSpace(text, ref i);
        if (i < text.Length && text[i] == '}')
            return End(text, i + 1, width, height);
        while (true)
        {
            // "name"
            if (i >= text.Length || text[i++] != '"')
                return null;
            int nameStart = i;
            while (i < text.Length && char.IsAsciiLetter(text[i]))
                i++;
            if (i >= text.Length || text[i] != '"')
                return null;
            var name = text.AsSpan(nameStart, i - nameStart);
            i++;
            SkipSpace(text, ref i);
            if (i >= text.Length || text[i++] != ':')
                return null;
            SkipSpace(text, ref i);
            // A whole number of a few digits, nothing the general reader would read otherwise.
            int digitsStart = i;
            int value = 0;
            while (i < text.Length && char.IsAsciiDigit(text[i]) && i - digitsStart < 6)
                value = value * 10 + (text[i++] - '0');
            if (i == digitsStart || (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] is '.' or 'e' or 'E')) || (text[digitsStart] == '0' && i - digitsStart > 1))
                return null;
            if (name.SequenceEqual("width"))
            {
                if (width is not null)
                    return null;
                width = value;
            }
            else if (name.SequenceEqual("height"))
            {
                if (height is not null)
                    return null;
                height = value;
            }
            SkipSpace(text, ref i);
            if (i >= text.Length)
                return null;
            if (text[i] == '}')
                return End(text, i + 1, width, height);
            if (text[i++] != ',')
                return null;
            SkipSpace(text, ref i);
        }
    }

    private static (int? Width, int? Height)? End(string text, int i, int? width, int? height)
    {
        SkipSpace(text, ref i);
        return i == text.Length ? (width, height) : null;
    }

    private static void SkipSpace(string text, ref int i)
    {
        while (i < text.Length && text[i] is ' ' or '\t' or '\n' or '\r')
            i++;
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

    private static WindowSettings SaneOrDefault(int? width, int? height) =>
        width is int w && height is int h && IsSane(w) && IsSane(h) ? new WindowSettings(w, h) : Default;

    private static int? WholeNumber(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : null;
}
