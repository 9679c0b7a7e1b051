using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// Keeps preferences in one small versioned JSON file, <c>{"version":1,"values":{"level":3}}</c>.
/// A save writes a temporary file beside it, forces it to disk and renames it over the old one, so
/// a crash at any moment leaves either the old file or the new one. A file that cannot be read is
/// moved aside as <c>.corrupt</c> rather than overwritten, so the player's data is never destroyed
/// by our guess at what it meant. Nothing here throws into the game: failures become one log line.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "preferences.json";
    public const int FormatVersion = 1;

    // Four keys make a few hundred bytes; anything this large was not written by us.
    internal const int MaxFileBytes = 1 << 20;
    private const int MaxAsideNames = 1000;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowDuplicateProperties = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 8,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly Log _log;
    private bool _failing;
    private bool _keepOffBadFile;

    public FilePreferenceStore(string folder, Log log)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        _log = log;
    }

    public string Folder { get; }

    public string FilePath { get; }

    internal string TempPath { get; }

    public Dictionary<string, int> Load()
    {
        var values = new Dictionary<string, int>();
        byte[] bytes;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                SetAside($"it is {stream.Length} bytes, more than a preferences file can be");
                return values;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The first launch, or a data folder that is gone: both mean the defaults.
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // NotSupported: a pipe or device in place of the file has no length to read.
            SetAside($"it could not be read: {e.Message}");
            return values;
        }

        string? problem = Parse(bytes, values);
        if (problem is not null)
            SetAside(problem);
        return values;
    }

    public bool Save(IReadOnlyDictionary<string, int> values)
    {
        if (_keepOffBadFile)
        {
            if (!_failing)
                _log.Error($"Preferences not saved: {FilePath} could not be moved aside and is kept as it is.");
            _failing = true;
            return false;
        }

        byte[] bytes = Serialize(values);
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The rename is only safe once the new bytes are on the disk, not in a cache.
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            // One line for a run of failures: a full disk would otherwise log at every change.
            if (!_failing)
                _log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            _failing = true;
            return false;
        }
        _failing = false;
        return true;
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var keys = new string[values.Count];
        int n = 0;
        foreach (var pair in values)
            keys[n++] = pair.Key;
        // A stable order keeps the file readable and lets two saves of one map give the same bytes.
        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (string key in keys)
                writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="into"/> from a whole file's bytes; the reason when they are not a map this
    /// game wrote, and then <paramref name="into"/> is left empty.
    /// </summary>
    internal static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> into)
    {
        string? problem = ParseInto(bytes, into);
        if (problem is not null)
            into.Clear();
        return problem;
    }

    private static string? ParseInto(ReadOnlyMemory<byte> bytes, Dictionary<string, int> into)
    {
        // A hand edit in some editors adds a byte order mark; it changes nothing about the content.
        if (bytes.Span.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (bytes.IsEmpty)
            return "it is empty";

        try
        {
            using var doc = JsonDocument.Parse(bytes, ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "it is not a JSON object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v))
                return "it has no whole-number \"version\"";
            if (v > FormatVersion)
                return $"it is format version {v}, newer than this game's {FormatVersion}";
            if (v < 1)
                return $"it has an unknown format version {v}";
            if (!root.TryGetProperty("values", out var map) || map.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";
            foreach (var entry in map.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                    return $"\"{entry.Name}\" is not a 32-bit whole number";
                into[entry.Name] = value;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON: {e.Message}";
        }
        catch (InvalidOperationException)
        {
            // Names that are not valid UTF-8 only fail when they are decoded.
            return "it holds text that is not valid UTF-8";
        }
    }

    private void SetAside(string problem)
    {
        string? aside = MoveAside();
        if (aside is null)
        {
            _keepOffBadFile = true;
            _log.Error($"Preferences file {FilePath} is unusable ({problem}) and could not be moved aside; "
                + "playing on the defaults and leaving it untouched.");
        }
        else
        {
            _log.Error($"Preferences file {FilePath} is unusable ({problem}); moved it to {aside} and "
                + "playing on the defaults.");
        }
    }

    private string? MoveAside()
    {
        for (int i = 0; i < MaxAsideNames; i++)
        {
            // Every name ends in .corrupt; an earlier bad file is never replaced by a later one.
            string aside = i == 0 ? FilePath + ".corrupt" : $"{FilePath}.{i}.corrupt";
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another file may have taken this name since the check: try the next one. Anything
                // else means the source cannot be moved at all.
                if (File.Exists(FilePath) && File.Exists(aside))
                    continue;
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save truncates it.
        }
    }
}
