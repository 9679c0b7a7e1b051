/*
 * Property tests that feed generated maps and damaged bytes to the preference file store. The
 * generators build on each other: keys make maps, and maps are serialized, then left whole, cut or
 * altered to make file contents. Each sample writes into its own scratch folder, because CsCheck
 * runs samples in parallel. One test accepts just two outcomes for a file, loaded or moved aside
 * untouched; the other checks that a saved map reads back equal.
 */
using CsCheck;

namespace Skyhop.Engine.Tests;

public class PreferenceFilePropertyTests
{
    // Well-formed text only: a lone surrogate cannot survive any UTF-8 file and is not a key the game uses.
    private static readonly Gen<string> Keys = Gen.OneOf(
            Gen.Char['\0', '\u007F'], Gen.Char['\u0080', '\uD7FF'], Gen.Char['\uE000', '\uFFFF'])
        .Array[0, 10].Select(chars => new string(chars));

    private static readonly Gen<Dictionary<string, int>> Maps = Gen.Select(Keys, Gen.Int).Array[0, 8].Select(pairs =>
    {
        var map = new Dictionary<string, int>();
        // The indexer lets a repeated key keep its last value, where Add would throw.
        foreach (var (key, value) in pairs)
            map[key] = value;
        return map;
    });

    // What a loader meets on a real disk: our own files whole, cut short by a crash, with bytes
    // flipped, and plain noise. The map is known only for a whole file.
    private static readonly Gen<(byte[] Bytes, Dictionary<string, int>? Map)> Inputs = Gen.OneOf(
        Maps.Select(m => (FilePreferenceStore.Serialize(m), (Dictionary<string, int>?)m)),
        Maps.Select(FilePreferenceStore.Serialize)
            .SelectMany(b => Gen.Int[0, b.Length].Select(n => (b[..n], (Dictionary<string, int>?)null))),
        Maps.Select(FilePreferenceStore.Serialize)
            .SelectMany(b => Gen.Select(Gen.Int[0, b.Length - 1], Gen.Byte).Array[1, 4].Select(edits =>
            {
                // The edits go into a copy, so the serialized array they are drawn for stays as it
                // was.
                var copy = (byte[])b.Clone();
                foreach (var (at, value) in edits)
                    copy[at] = value;
                return (copy, (Dictionary<string, int>?)null);
            })),
        Gen.Byte.Array[0, 400].Select(b => (b, (Dictionary<string, int>?)null)));

    [Fact]
    public void Any_file_either_loads_as_a_map_that_saves_back_the_same_or_is_moved_aside_whole()
    {
        Inputs.Sample(input =>
        {
            using var folder = new ScratchFolder();
            string path = folder[FilePreferenceStore.FileName];
            File.WriteAllBytes(path, input.Bytes);
            var sink = new RecordingLogSink();

            var loaded = new FilePreferenceStore(folder.Path, new Log(sink)).Load();

            // Whether the file is still under its own name tells which outcome the store chose.
            // The checks on the untouched folder and bytes come before Save, which rewrites the
            // file.
            if (File.Exists(path))
            {
                Assert.Empty(sink.Lines);
                Assert.Equal(new[] { FilePreferenceStore.FileName }, folder.FileNames());
                Assert.Equal(input.Bytes, File.ReadAllBytes(path));
                var again = new FilePreferenceStore(folder.Path, new Log());
                Assert.True(again.Save(loaded));
                Assert.Equal(Sorted(loaded), Sorted(again.Load()));
            }
            else
            {
                // A whole file written by Serialize must never be moved aside; only inputs without
                // a known map may end here.
                Assert.Null(input.Map);
                Assert.Empty(loaded);
                var line = Assert.Single(sink.Lines);
                Assert.Equal(LogLevel.Error, line.Level);
                Assert.Equal(new[] { FilePreferenceStore.FileName + ".corrupt" }, folder.FileNames());
                Assert.Equal(input.Bytes, File.ReadAllBytes(path + ".corrupt"));
            }
            // Loading without complaint is not enough for a whole file: it must also give the very
            // map it was made from.
            if (input.Map is not null)
                Assert.Equal(Sorted(input.Map), Sorted(loaded));
        }, iter: 1000);
    }

    [Fact]
    public void Any_map_saves_and_reads_back_exactly()
    {
        Maps.Sample(map =>
        {
            using var folder = new ScratchFolder();
            var sink = new RecordingLogSink();

            Assert.True(new FilePreferenceStore(folder.Path, new Log(sink)).Save(map));

            Assert.Equal(Sorted(map), Sorted(new FilePreferenceStore(folder.Path, new Log(sink)).Load()));
            Assert.Empty(sink.Lines);
        }, iter: 300);
    }

    /// <summary>
    /// Dictionary order is not guaranteed, so both sides are sorted first. Ordinal order is needed
    /// because a culture-aware comparison can treat different keys, such as ones with control
    /// characters, as equal.
    /// </summary>
    private static KeyValuePair<string, int>[] Sorted(Dictionary<string, int> map) =>
        map.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
}
