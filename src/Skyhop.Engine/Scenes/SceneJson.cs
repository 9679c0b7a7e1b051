/*
 * Parses the bytes of scene and part files and builds the JSON paths used in load errors. When
 * JsonDocument rejects a text, Parse has Describe read it a second time with a Utf8JsonReader,
 * tracking the open objects and arrays as frames, and PathOf turns those frames into a path.
 * Property and Index also serve the scene reader, which extends its paths with them as it
 * descends.
 */
using System.Text;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// Parsing content JSON and naming places in it the way error messages do: "$.objects[4].fields.speed".
/// </summary>
internal static class SceneJson
{
    // Deep enough for any sensible object tree; it also bounds how deep the loader recurses.
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// Must stay equal to DocumentOptions: if the second read were stricter or looser, it would
    /// stop at another place than the parser did.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>Parses a content file; malformed text fails with the place where it went wrong.</summary>
    public static JsonDocument Parse(SceneFile file, byte[] bytes)
    {
        // The parser does not accept a UTF-8 byte order mark, so it is cut off first; byte
        // positions in messages count from after it.
        var memory = new ReadOnlyMemory<byte>(bytes);
        if (memory.Span.StartsWith(Encoding.UTF8.Preamble))
            memory = memory[Encoding.UTF8.Preamble.Length..];
        try
        {
            return JsonDocument.Parse(memory, DocumentOptions);
        }
        catch (JsonException e)
        {
            var (path, message) = Describe(memory.Span, e);
            throw file.Error(path, message, e);
        }
    }

    /// <summary>
    /// Plain names follow a dot, others go in quotes: "speed" gives $.speed, "2d" gives $['2d'] and
    /// an empty name gives $['']. Backslashes are doubled before quotes are escaped, or the
    /// backslashes added for quotes would be doubled too.
    /// </summary>
    public static string Property(string path, string name)
    {
        name = ContentExcerpt.Of(name);
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return $"{path}['{name.Replace("\\", "\\\\").Replace("'", "\\'")}']";
        }
        return name.Length == 0 || char.IsAsciiDigit(name[0]) ? $"{path}['{name}']" : $"{path}.{name}";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";

    /// <summary>Reads the text again with a reader that keeps track of the path, to say where parsing stopped.</summary>
    private static (string Path, string Message) Describe(ReadOnlySpan<byte> text, JsonException parseError)
    {
        var frames = new List<Frame>();
        var reader = new Utf8JsonReader(text, ReaderOptions);
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        // Counted before the new frame is pushed, because the value is an element
                        // of the enclosing array.
                        CountValue(frames);
                        frames.Add(new Frame(reader.TokenType == JsonTokenType.StartArray));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        frames[^1].Name = NameOf(ref reader);
                        break;
                    default:
                        CountValue(frames);
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero, the message from one.
            return (PathOf(frames), $"malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {Reason(e.Message)}");
        }
        // Reached only if the second read finds no error; the parser's own position is then used
        // with the root path.
        return ("$", $"malformed JSON at line {parseError.LineNumber + 1}, byte {parseError.BytePositionInLine + 1}: {Reason(parseError.Message)}");
    }

    /// <summary>
    /// Index starts at -1, so the first element makes it 0. For [1, 2, x] the reader stops at x
    /// with Index at 1, so the path names the last element it got through.
    /// </summary>
    private static void CountValue(List<Frame> frames)
    {
        if (frames.Count > 0 && frames[^1].IsArray)
            frames[^1].Index++;
    }

    private static string NameOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // GetString throws this for a name that is not valid text, such as broken UTF-8; the
            // path still needs something to show.
            return "?";
        }
    }

    private static string PathOf(List<Frame> frames)
    {
        string path = "$";
        foreach (var f in frames)
        {
            // A frame with no element or property read yet adds nothing to the path.
            if (f.IsArray && f.Index >= 0)
                path = Index(path, f.Index);
            else if (!f.IsArray && f.Name is not null)
                path = Property(path, f.Name);
        }
        return path;
    }

    // The reader appends its own position; the message already gives line and byte.
    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd(' ', '|');
    }

    /// <summary>
    /// One object or array still open at the current token: arrays use Index, objects use Name.
    /// </summary>
    private sealed class Frame
    {
        public Frame(bool isArray)
        {
            IsArray = isArray;
        }

        public bool IsArray { get; }

        public int Index { get; set; } = -1;

        public string? Name { get; set; }
    }
}
