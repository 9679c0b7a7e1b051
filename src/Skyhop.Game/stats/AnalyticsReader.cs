using System.Text;
using System.Text.Json;

/// <summary>
/// Reads analytics files into events. A line that is not a whole event is skipped and counted, never
/// fatal: the game appends while it runs, so the last line of a file may be half written, and a file
/// may hold lines from older versions that lack fields the newer ones have.
/// </summary>
public static class AnalyticsReader
{
    /// <summary>The events the statistics use; every other well-formed event is counted as other.</summary>
    private static readonly HashSet<string> s_known = new(StringComparer.Ordinal)
    {
        PlayEvents.NextLevel, PlayEvents.LevelsCompleted, PlayEvents.RestartLevel,
        PlayEvents.LevelStarted, PlayEvents.LevelWon, PlayEvents.LevelLost,
        PlayEvents.GameStarted, PlayEvents.GameQuit,
    };

    /// <summary>
    /// Reads the files in order. Each file is one player, unless its events name their own player (as the
    /// level lab's random players do). A file that does not exist holds no events.
    /// </summary>
    /// <exception cref="IOException">A file exists but cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">A file may not be read.</exception>
    public static AnalyticsLog Read(IReadOnlyList<string> paths)
    {
        var events = new List<PlayEvent>();
        int files = 0, lines = 0, damaged = 0, other = 0;
        for (int i = 0; i < paths.Count; i++)
        {
            if (!File.Exists(paths[i]))
                continue;
            files++;
            // The game may be appending to it right now.
            using var stream = new FileStream(paths[i], FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: false));
            string filePlayer = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            while (reader.ReadLine() is { } line)
            {
                if (string.IsNullOrWhiteSpace(line))
                    continue;
                lines++;
                switch (Parse(line, filePlayer, out var e))
                {
                    case LineKind.Event:
                        events.Add(e!);
                        break;
                    case LineKind.Other:
                        other++;
                        break;
                    default:
                        damaged++;
                        break;
                }
            }
        }
        return new AnalyticsLog(events, files, lines, damaged, other);
    }

    private enum LineKind
    {
        Damaged,
        Other,
        Event,
    }

    private static LineKind Parse(string line, string filePlayer, out PlayEvent? result)
    {
        result = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("event", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
                return LineKind.Damaged;
            string name = nameValue.GetString()!;
            if (!s_known.Contains(name))
                return LineKind.Other;

            string player = filePlayer;
            if (root.TryGetProperty("player", out var p))
            {
                if (p.ValueKind != JsonValueKind.String)
                    return LineKind.Damaged;
                player = filePlayer + "/" + p.GetString();
            }

            int? level = null;
            if (name is PlayEvents.GameStarted or PlayEvents.GameQuit)
            {
                // Nothing about a level.
            }
            else if (name is PlayEvents.NextLevel or PlayEvents.LevelsCompleted or PlayEvents.RestartLevel)
            {
                if (!TryLevel(root, "value", out level))
                    return LineKind.Damaged;
            }
            else if (!TryLevel(root, "level", out level))
            {
                return LineKind.Damaged;
            }

            if (!TryNumber(root, "seconds", out var seconds) || !TryNumber(root, "x", out var x) || !TryNumber(root, "y", out var y)
                || !TryNumber(root, "from_x", out var fromX) || !TryNumber(root, "from_y", out var fromY)
                || !TryNumber(root, "inputs", out var inputs))
                return LineKind.Damaged;
            result = new PlayEvent(player, name, level)
            {
                Seconds = seconds,
                X = x,
                Y = y,
                FromX = fromX ?? x,
                FromY = fromY ?? y,
                Inputs = inputs is { } n ? (int)n : null,
            };
            return LineKind.Event;
        }
        catch (JsonException)
        {
            return LineKind.Damaged;
        }
    }

    private static bool TryLevel(JsonElement root, string property, out int? level)
    {
        level = null;
        if (!root.TryGetProperty(property, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 1)
            return false;
        level = n;
        return true;
    }

    /// <summary>False for a value of the wrong kind; a value that is not there is fine and reads as null.</summary>
    private static bool TryNumber(JsonElement root, string property, out double? value)
    {
        value = null;
        if (!root.TryGetProperty(property, out var v))
            return true;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            return false;
        value = d;
        return true;
    }
}
