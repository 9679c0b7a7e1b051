using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyhop.Engine;

/// <summary>
/// The desktop's analytics: every event becomes one JSON line (time, event, parameter, value; a play
/// record has its own named values in place of the parameter) appended to <see cref="FileName"/> in the
/// player's data folder. Nothing leaves the machine. A player who has
/// switched analytics off, by the stored setting or by DO_NOT_TRACK, gets no file at all.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The stored preference that switches analytics off when it is 0; on when it was never written.</summary>
    public const string SettingKey = "analytics_enabled";

    public const string DoNotTrackVariable = "DO_NOT_TRACK";

    // Events that arrive before the start-up check has decided wait here; a level sends at most a few.
    private const int MaxWaiting = 64;

    // No byte-order mark: every line of the file must parse on its own.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly Queue<string> _waiting = new();
    private readonly TimeProvider _time;
    private bool? _collecting;

    /// <param name="dataFolder">The player's data folder; the file goes directly inside it.</param>
    /// <param name="allowed">False when the player has switched analytics off: nothing is ever written.</param>
    /// <param name="time">The clock that stamps events; the system's when null.</param>
    public FileAnalytics(string dataFolder, bool allowed = true, TimeProvider? time = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        IsAllowed = allowed;
        _time = time ?? TimeProvider.System;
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
                while (_waiting.Count > 0)
                    Append(_waiting.Dequeue());
            }
            _waiting.Clear();
        }
    }

    public void LogEvent(string name, string parameter, int value)
    {
        if (!IsAllowed)
            return;
        Add(FormatLine(_time.GetUtcNow(), name, parameter, value));
    }

    public void LogRecord(string name, params ReadOnlySpan<AnalyticsField> fields)
    {
        if (!IsAllowed)
            return;
        Add(FormatRecord(_time.GetUtcNow(), name, fields));
    }

    private void Add(string line)
    {
        lock (_gate)
        {
            switch (_collecting)
            {
                case true:
                    Append(line);
                    break;
                case null when _waiting.Count < MaxWaiting:
                    _waiting.Enqueue(line);
                    break;
            }
        }
    }

    internal static string FormatLine(DateTimeOffset time, string name, string parameter, int value)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteString("parameter", parameter);
            json.WriteNumber("value", value);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// A play record's line: time and event first, as in every line of the file, then the record's own
    /// values. Numbers keep three decimals, which is a millimetre and a millisecond.
    /// </summary>
    public static string FormatRecord(DateTimeOffset time, string name, ReadOnlySpan<AnalyticsField> fields)
    {
        using var buffer = new MemoryStream();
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
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            // A pipe or device in the file's place would hold the game up at every event, and a link would
            // send the events wherever it points.
            RegularFile.Require(FilePath);
            if (new FileInfo(FilePath).LinkTarget is not null)
                return;
            File.AppendAllText(FilePath, line + "\n", s_utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never gets in the player's way: an event that cannot be written is dropped.
        }
    }
}
