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

    public string? LastProblem { get; private set; }

    /// <summary>Creates the temporary file, which must not exist yet; tests put a failing disk here.</summary>
    internal Func<string, Stream> CreateTemp { get; set; } =
        static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public Dictionary<string, int> Load()
    {
        var values = new Dictionary<string, int>();
        byte[] bytes;
        if (RegularFile.Problem(FilePath) is { } what)
        {
            // Opening a pipe would wait for ever; a device would never end.
            SetAside($"it is {what}, not a regular file");
            return values;
        }
        // The first launch: the defaults, without the exception an open would throw, which is dear the
        // first time a process throws one and this is on the way to the first frame.
        if (!File.Exists(FilePath))
            return values;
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
            return Fail($"{FileName} could not be moved aside and is kept as it is",
                $"Preferences not saved: {FilePath} could not be moved aside and is kept as it is.");

        // A link in place of the file was not made by us: renaming over it would be harmless, but whoever
        // planted it meant the game to write somewhere else, and the player should hear of it.
        if (IsLink(FilePath))
            return Fail($"{FileName} is a symbolic link",
                $"Preferences not saved: {FilePath} is a symbolic link, which this game does not write through.");

        byte[] bytes = Serialize(values);
        bool created = false;
        try
        {
            // A stale temporary file (or anything planted under its name) goes first; the new one is created
            // exclusively, so no link or file that appears meanwhile is ever written through.
            if (File.Exists(TempPath) || IsLink(TempPath))
                File.Delete(TempPath);
            using (var stream = CreateTemp(TempPath))
            {
                created = true;
                stream.Write(bytes);
                // The rename is only safe once the new bytes are on the disk, not in a cache.
                if (stream is FileStream file)
                    file.Flush(flushToDisk: true);
                else
                    stream.Flush();
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (created)
                TryDelete(TempPath);
            return Fail(Short(e), $"Could not save preferences to {FilePath}: {e.Message}");
        }
        _failing = false;
        LastProblem = null;
        return true;
    }

    private bool Fail(string problem, string logLine)
    {
        // One line for a run of failures: a full disk would otherwise log at every change.
        if (!_failing || problem != LastProblem)
            _log.Error(logLine);
        _failing = true;
        LastProblem = problem;
        return false;
    }

    /// <summary>The reason without the path that .NET appends, short enough for a notice.</summary>
    private static string Short(Exception e)
    {
        if (e is UnauthorizedAccessException)
            return "the data folder cannot be written";
        string m = e.Message;
        int cut = m.IndexOf(" : '", StringComparison.Ordinal);
        if (cut < 0)
            cut = m.IndexOf(" '", StringComparison.Ordinal);
        return (cut > 0 ? m[..cut] : m).TrimEnd('.', ' ', ':');
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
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
            // A stale temporary file is harmless: the next save removes it first.
        }
    }
}
