using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyhop.Engine;

/// <summary>
/// The desktop's analytics: every event becomes one JSON line (time, event, parameter, value; a play
/// record has its own named values in place of the parameter) appended to <see cref="FileName"/> in the
/// player's data folder. Nothing leaves the machine. A player who has switched analytics off, by the stored setting or by DO_NOT_TRACK, gets no file at all.
/// <para>
/// An event costs the frame nothing but a copy into a queue: the line is formatted and appended by a
/// writer thread of its own, so a slow disk never holds a frame up and the game allocates nothing per
/// event. Names and parameters are held by reference until written, so callers pass constant strings.
/// <see cref="Flush"/> waits until every queued event is in the file; <see cref="Dispose"/> does that
/// and stops the writer.
/// </para>
/// </summary>
public sealed class FileAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The stored preference that switches analytics off when it is 0; on when it was never written.</summary>
    public const string SettingKey = "analytics_enabled";

    public const string DoNotTrackVariable = "DO_NOT_TRACK";

    // Events that arrive before the start-up check has decided wait here; a level sends at most a few.
    private const int MaxWaiting = 64;


    // Events not yet written; more than this many unwritten at once are dropped, as analytics must
    // never grow without bound behind a stalled disk.
    private const int MaxQueued = 1024;

    // A play record's values wait for the writer in one of these, handed back once written, so a
    // record costs the frame no allocation once the pool has grown to the few a level needs.
    private const int PooledFields = 8;
    // Made before play: the writer hands slots back on its own thread, and a frame that found the pool
    // empty while it lagged would make one. More than this many records unwritten at once is a stalled disk.
    private const int PrefilledSlots = 16;
    private readonly Stack<AnalyticsField[]> _fieldPool = new(PrefilledSlots);

    private readonly object _gate = new();
    private readonly Queue<Event> _waiting = new(MaxWaiting);
    private readonly Queue<Event> _queue = new(MaxQueued);
    private readonly TimeProvider _time;
    private bool? _collecting;
    private Thread? _writer;
    private bool _writing;
    private bool _stopping;

    /// <param name="dataFolder">The player's data folder; the file goes directly inside it.</param>
    /// <param name="allowed">False when the player has switched analytics off: nothing is ever written.</param>
    /// <param name="time">The clock that stamps events; the system's when null.</param>
    public FileAnalytics(string dataFolder, bool allowed = true, TimeProvider? time = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        IsAllowed = allowed;
        _time = time ?? TimeProvider.System;
        for (int i = 0; i < PrefilledSlots; i++)
            _fieldPool.Push(new AnalyticsField[PooledFields]);
    }

    public string DataFolder { get; }

    public string FilePath { get; }

    /// <summary>Whether the player lets the game record events at all; the settings panel's switch changes it at once.</summary>
    public bool IsAllowed { get; set; }

    /// <summary>The analytics for this player: allowed unless the stored setting is 0 or DO_NOT_TRACK says so.</summary>
    public static FileAnalytics ForPlayer(string dataFolder, Preferences preferences) =>
        ForPlayer(dataFolder, preferences, Environment.GetEnvironmentVariable(DoNotTrackVariable));

    public static FileAnalytics ForPlayer(string dataFolder, Preferences preferences, string? doNotTrack, TimeProvider? time = null)
    {
        bool allowed = preferences.GetInt(SettingKey, 1) != 0 && !AsksNotToTrack(doNotTrack);
        return new FileAnalytics(dataFolder, allowed, time);
    }

    /// <summary>
    /// True for any value of DO_NOT_TRACK but unset, empty or "0": a player who set it at all meant it,
    /// whatever spelling of yes they used.
    /// </summary>
    public static bool AsksNotToTrack(string? value)
    {
        if (value is null)
            return false;
        var v = value.Trim();
        return v.Length > 0 && v != "0";
    }

    public Task<AnalyticsStatus> CheckDependenciesAsync()
    {
        if (!IsAllowed)
            return Task.FromResult(AnalyticsStatus.Available);
        return Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(DataFolder);
                RegularFile.Require(FilePath);
                using (new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                {
                }
                return AnalyticsStatus.Available;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return AnalyticsStatus.DataFolderUnavailable;
            }
        });
    }

    public void SetCollectionEnabled(bool enabled)
    {
        lock (_gate)
        {
            _collecting = enabled;
            if (enabled && IsAllowed)
            {
                // Started here, off the frame, rather than with the first event of play.
                if (!_stopping)
                    StartWriter();
                while (_waiting.Count > 0)
                    Enqueue(_waiting.Dequeue());
            }
            _waiting.Clear();
        }
    }

    /// <summary>Waits until every event logged so far is in the file (or was dropped by a failed write).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_queue.Count > 0 || _writing)
                Monitor.Wait(_gate);
        }
    }

    /// <summary>Writes what is queued and stops the writer; later events are dropped.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
    }

    public void LogEvent(string name, string parameter, int value)
    {
        if (!IsAllowed)
            return;
        Add(new Event(_time.GetUtcNow(), name, parameter, value, null, 0));
    }

    public void LogRecord(string name, params ReadOnlySpan<AnalyticsField> fields)
    {
        if (!IsAllowed)
            return;
        var time = _time.GetUtcNow();
        lock (_gate)
        {
            var held = fields.Length <= PooledFields && _fieldPool.Count > 0 ? _fieldPool.Pop() : new AnalyticsField[Math.Max(PooledFields, fields.Length)];
            fields.CopyTo(held);
            Add(new Event(time, name, "", 0, held, fields.Length));
        }
    }

    private void Add(in Event e)
    {
        lock (_gate)
        {
            switch (_collecting)
            {
                case true:
                    Enqueue(e);
                    break;
                case null when _waiting.Count < MaxWaiting:
                    _waiting.Enqueue(e);
                    break;
            }
        }
    }

    // Under the gate.
    private void Enqueue(in Event e)
    {
        if (_stopping || _queue.Count >= MaxQueued)
            return;
        _queue.Enqueue(e);
        StartWriter();
        Monitor.PulseAll(_gate);
    }

    // Under the gate.
    private void StartWriter()
    {
        if (_writer is not null)
            return;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        _writer.Start();
    }

    private void WriteLoop()
    {
        var buffer = new MemoryStream();
        while (true)
        {
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
                while (_queue.Count == 0 && !_stopping)
                    Monitor.Wait(_gate);
                if (_queue.Count == 0)
                    return;
                // Everything queued goes out in one append.
                buffer.SetLength(0);
                while (_queue.Count > 0)
                {
                    var e = _queue.Dequeue();
                    if (e.Fields is { } fields)
                    {
                        WriteRecord(buffer, e.Time, e.Name, fields.AsSpan(0, e.FieldCount));
                        Array.Clear(fields);
                        if (fields.Length == PooledFields)
                            _fieldPool.Push(fields);
                    }
                    else
                        WriteLine(buffer, e.Time, e.Name, e.Parameter, e.Value);
                }
                _writing = true;
            }
            Append(buffer);
        }
    }

    internal static string FormatLine(DateTimeOffset time, string name, string parameter, int value)
    {
        using var buffer = new MemoryStream();
        WriteLine(buffer, time, name, parameter, value);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length - 1);
    }

    private static void WriteLine(MemoryStream buffer, DateTimeOffset time, string name, string parameter, int value)
    {
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteString("parameter", parameter);
            json.WriteNumber("value", value);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
    }

    /// <summary>
    /// A play record's line: time and event first, as in every line of the file, then the record's own
    /// values. Numbers keep three decimals, which is a millimetre and a millisecond.
    /// </summary>
    public static string FormatRecord(DateTimeOffset time, string name, ReadOnlySpan<AnalyticsField> fields)
    {
        using var buffer = new MemoryStream();
        WriteRecord(buffer, time, name, fields);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length - 1);
    }

    private static void WriteRecord(MemoryStream buffer, DateTimeOffset time, string name, ReadOnlySpan<AnalyticsField> fields)
    {
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            foreach (var field in fields)
            {
                if (field.Text is { } text)
                    json.WriteString(field.Name, text);
                else if (double.IsFinite(field.Number))
                    json.WriteNumber(field.Name, Math.Round(field.Number, 3));
                // JSON has no infinity or not-a-number; a value that is neither is left out rather than break the line.
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
    }

    private void Append(MemoryStream lines)
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            // A pipe or device in the file's place would hold the writer up at every event, and a link would
            // send the events wherever it points.
            RegularFile.Require(FilePath);
            if (new FileInfo(FilePath).LinkTarget is not null)
                return;
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(lines.GetBuffer(), 0, (int)lines.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never gets in the player's way: an event that cannot be written is dropped.
        }
    }

    private readonly record struct Event(DateTimeOffset Time, string Name, string Parameter, int Value, AnalyticsField[]? Fields, int FieldCount);
}
