/*
 * Checks how ContentAssets turns raw PNG and WAV bytes into a Picture or an AudioClip, and how it
 * serves them from a folder on disk. Png and Wav build small files in memory, so each test can
 * bend a single header field. The folder test writes one of these files to a temporary directory
 * and asks for it through Assets.
 */
using System.Buffers.Binary;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.ContentLoading;

public class ContentAssetsTests
{
    private static byte[] Png(int width, int height)
    {
        // 33 bytes hold the 8-byte signature and one IHDR chunk: length 4, type 4, data 13,
        // checksum 4. The last five data bytes and the checksum stay zero, so reading the size
        // must not depend on them.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    private static byte[] Wav(short channels, int rate, short bits, short[] samples, int? dataSizeOverride = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36, plus two bytes per sample.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        // The override lets the header claim more data than follows, such as 1 << 20 bytes when
        // only 2 are there.
        w.Write(dataSizeOverride ?? samples.Length * 2);
        foreach (var s in samples)
            w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void PictureSizeComesFromThePngHeader()
    {
        var picture = ContentAssets.ReadPicture("Pictures/a.png", Png(64, 32));
        Assert.Equal((64, 32, "Pictures/a.png"), (picture.Width, picture.Height, picture.Path));
    }

    [Fact]
    public void StereoWavIsMixedToOneChannel()
    {
        // Samples interleave left and right: 16384 and 0 scale to 0.5 and 0, whose mean is 0.25,
        // and the second pair averages to -1.
        var clip = ContentAssets.ReadWav("Sounds/a.wav", Wav(2, 22050, 16, new short[] { 16384, 0, -32768, -32768 }));
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(new[] { 0.25f, -1f }, clip.Samples);
    }

    /// <summary>
    /// Each row breaks one thing: a cut-off header, a zero or huge width, 8-bit samples, an
    /// overlong data size, or zero channels.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "png", new byte[] { 1, 2, 3 } },
        { "png", Png(0, 10) },
        { "png", Png(100000, 10) },
        { "wav", "RIFF...."u8.ToArray() },
        { "wav", Wav(1, 44100, 8, new short[] { 1 }) },
        { "wav", Wav(1, 44100, 16, new short[] { 1 }, dataSizeOverride: 1 << 20) },
        { "wav", Wav(0, 44100, 16, new short[] { 1 }) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesAreRefusedWithAReadableError(string kind, byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() =>
        {
            if (kind == "png")
                ContentAssets.ReadPicture("x.png", bytes);
            else
                ContentAssets.ReadWav("x.wav", bytes);
        });
    }

    [Fact]
    public void TheResolverLoadsFromTheContentFolderAndRefusesPathsOutsideIt()
    {
        string root = Directory.CreateTempSubdirectory("skyhop-assets").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Pictures"));
            File.WriteAllBytes(Path.Combine(root, "Pictures", "hand.png"), Png(8, 8));
            var sink = new RecordingLogSink();
            var assets = new Skyhop.Engine.Assets();
            ContentAssets.Use(assets, new ContentFolder(root), new Log(sink));

            Assert.Equal(8, assets.TryGet<Picture>("Pictures/hand.png")!.Width);
            Assert.Same(assets.TryGet<Picture>("Pictures/hand.png"), assets.TryGet<Picture>("Pictures/hand.png"));
            Assert.Null(assets.TryGet<Picture>("Pictures/none.png"));
            Assert.Null(assets.TryGet<Picture>("../outside.png"));
            // The five lookups above leave one log line between them, so repeated hits and at
            // least one of the two misses add nothing.
            Assert.Single(sink.Lines);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
