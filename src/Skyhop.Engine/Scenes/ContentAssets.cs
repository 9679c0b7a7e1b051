using System.Buffers.Binary;

namespace Skyhop.Engine;

/// <summary>
/// Loads assets from the content folder on first request: pictures (PNG, read for their size; the
/// renderer loads the pixels), fonts (TrueType) and sound clips (16-bit PCM WAV).
/// </summary>
public static class ContentAssets
{
    // A whole game's glyphs at its sizes fit here, so the atlas does not grow in play: a growth makes
    // every text lay itself out again and the whole atlas go to the graphics card at once.
    internal const int ContentFontAtlasSize = 1024;

    /// <summary>Makes <paramref name="assets"/> load what is not registered from <paramref name="content"/>.</summary>
    public static void Use(Assets assets, ContentFolder content, Log? log = null)
    {
        assets.Resolver = (path, type) => Load(content, path, type, log);
    }

    public static object? Load(ContentFolder content, string path, Type type, Log? log)
    {
        if (!content.TryResolve(path, out var full, out var error))
        {
            log?.Error(error);
            return null;
        }
        if (!File.Exists(full))
            return null;
        try
        {
            if (type == typeof(Picture) || (type == typeof(object) && path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
                return ReadPicture(path, content.ReadAllBytes(path));
            if (type == typeof(Font))
                return Font.Load(content.ReadAllBytes(path), path, ContentFontAtlasSize, GlyphAtlas.DefaultMaxSize);
            if (type == typeof(AudioClip))
                return ReadWav(path, content.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log?.Error($"{path}: {e.Message}");
        }
        return null;
    }

    /// <summary>A picture with the size its PNG header gives.</summary>
    public static Picture ReadPicture(string path, ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG picture");
        int width = BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new InvalidDataException($"PNG size {width} x {height} is out of range");
        return new Picture(path, width, height);
    }

    /// <summary>A clip from a RIFF WAVE file of 16-bit PCM; several channels are mixed to one.</summary>
    public static AudioClip ReadWav(string path, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(at + 4, 4));
            if (size < 0 || at + 8 + (long)size > wav.Length)
                throw new InvalidDataException("WAVE chunk runs past the end of the file");
            var body = wav.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1)
                    throw new InvalidDataException("only plain PCM WAVE files are read");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1 || channels > 8 || rate < 1000 || rate > 192000)
                    throw new InvalidDataException("only 16-bit PCM at 1 to 192 kHz is read");
                int frames = size / (2 * channels);
                var samples = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(body.Slice((i * channels + c) * 2, 2)) / 32768f;
                    samples[i] = sum / channels;
                }
                return new AudioClip(path, samples, rate);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("WAVE file has no sound data");
    }
}
