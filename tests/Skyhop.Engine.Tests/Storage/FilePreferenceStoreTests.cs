/*
 * Checks that preferences survive a round trip through their JSON file and that damaged files and
 * a refusing disk cost neither the game nor the evidence. A file that cannot be read is renamed
 * with a ".corrupt" ending, logged once as an error, and loaded as no values. Saves go through a
 * ".tmp" file that must be gone afterwards, which is why many tests list the folder's whole
 * content. Each test has its own scratch folder and log sink, and new stores are opened over that
 * folder so that values come from the disk and not from memory.
 */
using System.Text;

namespace Skyhop.Engine.Tests;

public class FilePreferenceStoreTests : IDisposable
{
    private readonly ScratchFolder _folder = new();
    private readonly RecordingLogSink _sink = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Returns a new store on each call, all over the same folder and sink, so log lines from
    /// several stores add up in one list.
    /// </summary>
    private FilePreferenceStore NewStore() => new(_folder.Path, new Log(_sink));

    private string PrefsPath => _folder[FilePreferenceStore.FileName];

    /// <summary>
    /// Holds the values and keys likely to break in JSON: both ends of the Int32 range, an empty
    /// key, characters that need escaping and letters outside ASCII. It must stay above Good,
    /// because static fields are initialised in the order they are written and Good is built from
    /// it.
    /// </summary>
    private static readonly Dictionary<string, int> Sample = new()
    {
        ["level"] = 3,
        ["levels_completed"] = 0,
        ["min"] = int.MinValue,
        ["max"] = int.MaxValue,
        [""] = -1,
        ["quote \" and \\ slash"] = 7,
        ["ünïcödé ✓"] = 42,
    };

    [Fact]
    public void Saved_values_read_back_in_a_new_store_and_leave_only_the_file()
    {
        Assert.True(NewStore().Save(Sample));

        var loaded = NewStore().Load();

        // Both sides are sorted by key because a dictionary promises no order.
        Assert.Equal(Sample.OrderBy(p => p.Key, StringComparer.Ordinal), loaded.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(new[] { FilePreferenceStore.FileName }, _folder.FileNames());
        Assert.Empty(_sink.Lines);
        Assert.StartsWith("{", File.ReadAllText(PrefsPath));
        Assert.Contains("\"version\": 1", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Preferences_over_the_file_store_persist_what_was_set()
    {
        var first = new Preferences(NewStore());
        // Asking for a missing key gives the default passed in. Later the stored 0 must win over
        // that same default of 1, so zero is not taken for missing.
        Assert.Equal(1, first.GetInt("sound", 1));
        first.SetInt("level", 4);
        first.SetInt("sound", 0);
        first.Flush();

        var second = new Preferences(NewStore());

        Assert.Equal(4, second.GetInt("level", 0));
        Assert.Equal(0, second.GetInt("sound", 1));
        Assert.Equal(0, second.GetInt("finished_guide", 0));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_silently()
    {
        Assert.Empty(NewStore().Load());
        Assert.Empty(_sink.Lines);
        // Loading must not create the file; only a save does.
        Assert.Empty(_folder.FileNames());
    }

    // Files this game could have written, or a person could have edited without harm.
    [Theory]
    [InlineData("{\"version\":1,\"values\":{}}", 0)]
    [InlineData("\uFEFF{\"version\":1,\"values\":{\"level\":2}}", 1)]
    [InlineData(" \n{ \"values\" : { \"level\" : -0 , \"sound\":1 } ,\"version\":1 }\n\n", 2)]
    [InlineData("{\"version\":1,\"values\":{\"level\":2},\"note\":\"kept for later versions\"}", 1)]
    public void Readable_files_load_and_stay_where_they_are(string content, int count)
    {
        // The encoder adds no byte order mark, so only the row that begins with one in its text
        // puts it in the file.
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        var loaded = NewStore().Load();

        Assert.Equal(count, loaded.Count);
        Assert.Empty(_sink.Lines);
        Assert.Equal(new[] { FilePreferenceStore.FileName }, _folder.FileNames());
    }

    /// <summary>
    /// The bytes of a valid file holding Sample, cut short for the truncated cases and used whole
    /// where a good file is needed.
    /// </summary>
    private static readonly byte[] Good = FilePreferenceStore.Serialize(Sample);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Pairs a label with the exact bytes of a file that must be refused as a whole, even when some
    /// of its values could be read. 2147483648 is one above the largest Int32 and -2147483649 one
    /// below the smallest. 1e2 equals 100 but is refused for its exponent, and a duplicate key is
    /// refused rather than letting the last one win. Bytes are used instead of text because some
    /// cases are not valid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var junk = new byte[300];
        // The fixed seed gives the same junk on every run, so a failure can be repeated.
        new Random(7).NextBytes(junk);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "only a byte order mark", [0xEF, 0xBB, 0xBF] },
            { "truncated", Good[..(Good.Length / 2)] },
            { "truncated by one byte before the last brace", Good[..^3] },
            { "binary junk", junk },
            { "zero bytes", new byte[64] },
            { "malformed: trailing comma", Utf8("{\"version\":1,\"values\":{\"level\":3,}}") },
            { "malformed: missing colon", Utf8("{\"version\":1,\"values\":{\"level\" 3}}") },
            { "malformed: comment", Utf8("{\"version\":1,/* hi */\"values\":{}}") },
            { "malformed: text after the object", Utf8("{\"version\":1,\"values\":{}}x") },
            { "malformed: two objects", Utf8("{\"version\":1,\"values\":{}}{}") },
            { "wrong type: root is an array", Utf8("[1,2,3]") },
            { "wrong type: root is a number", Utf8("1") },
            { "wrong type: value is a string", Utf8("{\"version\":1,\"values\":{\"level\":\"3\"}}") },
            { "wrong type: value is true", Utf8("{\"version\":1,\"values\":{\"sound\":true}}") },
            { "wrong type: value is null", Utf8("{\"version\":1,\"values\":{\"sound\":null}}") },
            { "wrong type: value is an object", Utf8("{\"version\":1,\"values\":{\"sound\":{\"on\":1}}}") },
            { "wrong type: values is an array", Utf8("{\"version\":1,\"values\":[1]}") },
            { "wrong type: version is a string", Utf8("{\"version\":\"1\",\"values\":{}}") },
            { "missing version", Utf8("{\"values\":{\"level\":3}}") },
            { "missing values", Utf8("{\"version\":1}") },
            { "out of range: above Int32", Utf8("{\"version\":1,\"values\":{\"level\":2147483648}}") },
            { "out of range: below Int32", Utf8("{\"version\":1,\"values\":{\"level\":-2147483649}}") },
            { "out of range: huge", Utf8("{\"version\":1,\"values\":{\"level\":1e400}}") },
            { "not whole: fraction", Utf8("{\"version\":1,\"values\":{\"level\":1.5}}") },
            { "not whole: exponent", Utf8("{\"version\":1,\"values\":{\"level\":1e2}}") },
            { "newer version", Utf8("{\"version\":2,\"values\":{\"level\":3}}") },
            { "far newer version", Utf8("{\"version\":99999999999,\"values\":{}}") },
            { "version zero", Utf8("{\"version\":0,\"values\":{}}") },
            { "duplicate key", Utf8("{\"version\":1,\"values\":{\"level\":1,\"level\":2}}") },
            { "key not valid UTF-8", [.. "{\"version\":1,\"values\":{\""u8, 0xC3, 0x28, .. "\":1}}"u8] },
            { "too deep", Utf8("{\"version\":1,\"values\":{},\"x\":" + new string('[', 100) + new string(']', 100) + "}") },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_whole_with_one_error_and_play_goes_on(string kind, byte[] bytes)
    {
        // The label only names the case in the test results; the discard marks it as deliberately
        // unused.
        _ = kind;
        File.WriteAllBytes(PrefsPath, bytes);

        var loaded = NewStore().Load();

        Assert.Empty(loaded);
        Assert.False(File.Exists(PrefsPath));
        string aside = PrefsPath + ".corrupt";
        // Compared byte by byte, so the file set aside is exactly the one found, not a rewritten
        // form of it.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(PrefsPath, line.Line);
        Assert.Contains(aside, line.Line);
        // Content from a broken file must not split the message, since the log holds one entry per
        // line.
        Assert.DoesNotContain('\n', line.Line);

        // The next save makes a good file and leaves the evidence alone.
        Assert.True(NewStore().Save(new Dictionary<string, int> { ["level"] = 1 }));
        Assert.Equal(1, NewStore().Load()["level"]);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_file_larger_than_any_preferences_is_moved_aside_unread()
    {
        using (var f = File.Create(PrefsPath))
            f.SetLength(FilePreferenceStore.MaxFileBytes + 1);

        Assert.Empty(NewStore().Load());

        Assert.Equal(new[] { FilePreferenceStore.FileName + ".corrupt" }, _folder.FileNames());
        Assert.Single(_sink.Lines);
    }

    [Fact]
    public void Each_bad_file_gets_a_name_of_its_own()
    {
        var contents = new[] { "first", "second", "third" };
        foreach (string content in contents)
        {
            File.WriteAllText(PrefsPath, content);
            Assert.Empty(NewStore().Load());
        }

        // The first bad file takes the plain ending and later ones a number before it, so three in
        // a row give ".corrupt", ".1.corrupt" and ".2.corrupt" and none overwrites an earlier one.
        string[] asides = [PrefsPath + ".corrupt", PrefsPath + ".1.corrupt", PrefsPath + ".2.corrupt"];
        Assert.Equal(contents, asides.Select(File.ReadAllText));
        Assert.Equal(3, _sink.Lines.Count);
        Assert.All(_sink.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_left_alone_and_never_saved_over()
    {
        Directory.CreateDirectory(PrefsPath);
        // A file inside lets the test see whether the folder was emptied or replaced.
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "mine");
        var store = NewStore();

        Assert.Empty(store.Load());
        Assert.False(store.Save(new Dictionary<string, int> { ["level"] = 1 }));
        Assert.False(store.Save(new Dictionary<string, int> { ["level"] = 2 }));

        Assert.Equal("mine", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
        // Three calls met the folder, one load and two saves, but there are only two error lines,
        // so a repeated cause is not logged each time.
        Assert.Equal(2, _sink.Lines.Count(l => l.Level == LogLevel.Error));
    }

    // Ways the disk can refuse a save that hold even for a user who may write anywhere.
    public static TheoryData<string> Refusals() => ["folder missing", "folder is a file", "temporary file is a folder"];

    /// <summary>
    /// Sets up one way for the disk to refuse. A missing folder needs no work, a plain file blocks
    /// the folder's path, and a directory under the temporary name keeps that file from being
    /// created. None relies on permissions, which an administrator could bypass.
    /// </summary>
    private void Refuse(string how, string folder)
    {
        switch (how)
        {
            case "folder missing":
                break;
            case "folder is a file":
                File.WriteAllText(folder, "");
                break;
            case "temporary file is a folder":
                Directory.CreateDirectory(Path.Combine(folder, FilePreferenceStore.FileName + ".tmp"));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_save_logs_once_keeps_the_values_and_succeeds_once_the_disk_allows(string how)
    {
        string folder = _folder["data"];
        if (how == "temporary file is a folder")
            Directory.CreateDirectory(folder);
        Refuse(how, folder);
        var store = new FilePreferenceStore(folder, new Log(_sink));
        var prefs = new Preferences(store);

        prefs.SetInt("level", 5);
        prefs.Flush();
        prefs.SetInt("level", 6);
        prefs.Flush();

        Assert.Equal(6, prefs.GetInt("level", 0));
        // The flag is cleared even though both saves failed, so it does not show whether the
        // values are on the disk.
        Assert.False(prefs.IsDirty);
        // Two flushes failed for the same cause, and only the first is logged.
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(folder, line.Line);

        // Nothing changed since the failure, yet the flush at quit still tries: the disk has room again.
        if (File.Exists(folder))
            File.Delete(folder);
        // The three cases leave a file, a folder or nothing at this path, so each is checked for
        // before an empty folder is made. File.Exists is false for a directory, so the two checks
        // do not overlap.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        prefs.Flush();

        Assert.Equal(6, new FilePreferenceStore(folder, new Log()).Load()["level"]);
        // GetFileSystemEntries lists folders as well as files, so a leftover temporary folder
        // would also be caught.
        Assert.Equal(new[] { FilePreferenceStore.FileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_does_not_disturb_load_or_save()
    {
        File.WriteAllBytes(PrefsPath, Good);
        // Looks like a save that stopped halfway, beside a complete older file.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"val");
        var store = NewStore();

        // Level 3 comes from the good file: the unfinished one is neither read nor reported as
        // damage.
        Assert.Equal(3, store.Load()["level"]);
        Assert.True(store.Save(new Dictionary<string, int> { ["level"] = 4 }));

        Assert.Equal(4, NewStore().Load()["level"]);
        // The save had to replace or remove the stale file, since nothing with the temporary name
        // remains.
        Assert.Equal(new[] { FilePreferenceStore.FileName }, _folder.FileNames());
        Assert.Empty(_sink.Lines);
    }
}
