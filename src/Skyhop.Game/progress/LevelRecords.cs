using System.Text.Json;
using Skyhop.Engine;

/// <summary>
/// The player's record of each level: the most stars won and the best time, and the furthest level
/// reached, kept in a file of its own beside the preferences. Only ever improves: a slower replay or a
/// replay of an earlier level changes nothing that was kept. A damaged entry is dropped alone.
/// </summary>
/// <remarks>
/// A win saves the file in the frame that shows its card; the write goes to a writer thread, since
/// forcing a file to disk takes tens of milliseconds on a busy disk. Disposing writes the last save.
/// </remarks>
public sealed class LevelRecords : IDisposable
{
    public const string FileName = "progress.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<int, Record> _levels = new();
    private readonly string? _path;
    private readonly Log _log;
    private readonly BackgroundFileWriter? _writer;

    public readonly record struct Record(int Stars, int BestMilliseconds);

    /// <summary>Records kept in memory only (tests, headless tools).</summary>
    public LevelRecords(Log? log = null)
    {
        _log = log ?? new Log();
    }

    private LevelRecords(string path, Log log)
    {
        _path = path;
        _log = log;
        _writer = new BackgroundFileWriter(path, log, "level records");
    }

    /// <summary>The highest build index the player has reached; levels up to it can be chosen.</summary>
    public int Furthest { get; private set; }

    public string? FilePath => _path;

    public static LevelRecords Open(string folder, Log log)
    {
        var records = new LevelRecords(Path.Combine(folder, FileName), log);
        records.Load();
        return records;
    }

    public bool TryGet(int buildIndex, out Record record) => _levels.TryGetValue(buildIndex, out record);

    /// <summary>Notes that a level can be played; saves when that is further than before.</summary>
    public void Reach(int buildIndex)
    {
        if (buildIndex <= Furthest)
            return;
        Furthest = buildIndex;
        Save();
    }

    /// <summary>Keeps a win when it beats what was kept: more stars, or a better time.</summary>
    public void Won(int buildIndex, int stars, float seconds)
    {
        if (buildIndex < 0 || !float.IsFinite(seconds) || seconds < 0f)
            return;
        int ms = (int)MathF.Min(MathF.Round(seconds * 1000f), int.MaxValue / 2);
        bool had = _levels.TryGetValue(buildIndex, out var old);
        var best = new Record(had ? Math.Max(old.Stars, stars) : stars, had ? Math.Min(old.BestMilliseconds, ms) : ms);
        if (had && best == old)
            return;
        _levels[buildIndex] = best;
        Save();
    }

    /// <summary>Forgets every record (the settings' "Reset progress").</summary>
    public void Clear()
    {
        _levels.Clear();
        Furthest = 0;
        Save();
    }

    private void Load()
    {
        if (_path is null)
            return;
        var bytes = AtomicFile.TryRead(_path, _log, "level records");
        if (bytes is null)
            return;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("not a JSON object");
            if (root.TryGetProperty("furthest", out var f) && f.TryGetInt32(out int furthest) && furthest >= 0)
                Furthest = furthest;
            if (root.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in levels.EnumerateObject())
                {
                    // Entries are by level number, as a player reading the file counts them.
                    if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)
                        || number < 1 || entry.Value.ValueKind != JsonValueKind.Object
                        || !entry.Value.TryGetProperty("stars", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int stars)
                        || stars < 0 || stars > 3
                        || !entry.Value.TryGetProperty("best_ms", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out int ms) || ms < 0)
                    {
                        _log.Error($"Level records: dropped the entry \"{entry.Name}\" of {_path}, which is not a record");
                        continue;
                    }
                    _levels[number - 1] = new Record(stars, ms);
                }
            }
        }
        catch (JsonException e)
        {
            _log.Error($"Level records file {_path} is not readable ({e.Message}); starting with none");
            _levels.Clear();
            Furthest = 0;
        }
    }

    private void Save()
    {
        if (_path is null)
            return;
        _writer!.Write(Serialize(Furthest, _levels));
    }

    /// <summary>
    /// Gets the writer ready before play: its thread started, and a made-up record kept and written to
    /// nowhere, so that the first win's frame runs none of that code for the first time. Touches nothing
    /// of these records: safe from any thread.
    /// </summary>
    public void StartWriter()
    {
        _writer?.Start();
        var sample = new Dictionary<int, Record>();
        sample.TryGetValue(0, out _);
        sample[0] = new Record(3, 1000);
        Serialize(1, sample);
    }

    private static byte[] Serialize(int furthest, Dictionary<int, Record> levels)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("furthest", furthest);
            w.WriteStartObject("levels");
            var keys = levels.Keys.ToArray();
            Array.Sort(keys);
            foreach (int k in keys)
            {
                w.WriteStartObject((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                w.WriteNumber("stars", levels[k].Stars);
                w.WriteNumber("best_ms", levels[k].BestMilliseconds);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Waits until every save so far is on the disk; true when the last write went through.</summary>
    public bool Flush() => _writer?.Flush() ?? true;

    /// <summary>Writes the last save and stops the writer; later saves are written at once.</summary>
    public void Dispose() => _writer?.Dispose();
}
