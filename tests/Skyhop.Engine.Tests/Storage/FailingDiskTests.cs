/*
 * Puts the preference store and the file log through a full disk and through symbolic links
 * standing where their files belong. FullDiskStream is handed to them as the way to open a file,
 * and a local flag, read at every write, fills or empties the disk in the middle of a test. The
 * link tests check both that the link's target keeps its text and how the problem is reported. The
 * last test instead covers values set for one run only, which must not reach the store. Each test
 * has its own scratch folder, removed by Dispose.
 */
namespace Skyhop.Engine.Tests;

/// <summary>Saves and the log on a disk that fills up and empties again, and with links planted in the data folder.</summary>
public class FailingDiskTests : IDisposable
{
    private readonly ScratchFolder _folder = new();
    private readonly RecordingLogSink _sink = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder[FilePreferenceStore.FileName];

    /// <summary>A real file whose writes fail while <see cref="Full"/> is set, as on a full disk.</summary>
    private sealed class FullDiskStream : FileStream
    {
        /// <summary>
        /// Asked at each write rather than once, so a stream that is already open starts failing as
        /// soon as the test's flag changes.
        /// </summary>
        private readonly Func<bool> _full;

        public FullDiskStream(string path, FileMode mode, Func<bool> full)
            : base(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 1)
        {
            _full = full;
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            Check();
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Both overloads are overridden because a caller may use either one, and a missed one
        /// would let writes through on a full disk.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Check();
            base.Write(buffer);
        }

        private void Check()
        {
            if (_full())
                throw new IOException("No space left on device : '" + Name + "'");
        }
    }

    [Fact]
    public void A_save_on_a_full_disk_keeps_the_old_file_leaves_no_temporary_file_and_is_reported_once_per_cause()
    {
        var store = new FilePreferenceStore(_folder.Path, new Log(_sink));
        // A first good save, made before the failing stream is installed, gives an old file that
        // the failed saves could damage.
        Assert.True(store.Save(new Dictionary<string, int> { ["level"] = 6 }));
        string before = File.ReadAllText(PrefsPath);
        bool full = true;
        // CreateNew fails if the file already exists, so the second failed save also depends on
        // the first having removed its temporary file.
        store.CreateTemp = path => new FullDiskStream(path, FileMode.CreateNew, () => full);
        var prefs = new Preferences(store);
        var reported = new List<string>();
        prefs.SaveFailed += reported.Add;

        prefs.SetInt("level", 7);
        prefs.Flush();
        prefs.SetInt("level", 8);
        prefs.Flush();

        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Equal(new[] { FilePreferenceStore.FileName }, _folder.FileNames());
        // Two saves failed for one cause, yet there is one report and, below, one log line.
        Assert.Equal(new[] { "No space left on device" }, reported);
        Assert.Single(_sink.Lines);

        full = false;
        // No value was set since the last failure, but this flush still writes the pending 8.
        prefs.Flush();
        Assert.Contains("\"level\": 8", File.ReadAllText(PrefsPath));
        Assert.Null(store.LastProblem);

        // After a save that went through, the same cause is news again.
        full = true;
        prefs.SetInt("level", 9);
        prefs.Flush();
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void A_link_planted_as_the_temporary_file_is_removed_and_never_written_through()
    {
        string target = _folder["elsewhere.txt"];
        File.WriteAllText(target, "not yours");
        // The store's temporary name points at another file, so simply opening it for writing
        // would overwrite that file's text.
        File.CreateSymbolicLink(_folder[FilePreferenceStore.FileName + ".tmp"], target);
        var store = new FilePreferenceStore(_folder.Path, new Log(_sink));

        Assert.True(store.Save(new Dictionary<string, int> { ["level"] = 2 }));

        Assert.Equal("not yours", File.ReadAllText(target));
        // A null LinkTarget means the saved file is a real one, not the planted link moved into
        // place.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("\"level\": 2", File.ReadAllText(PrefsPath));
        Assert.Equal(new[] { "elsewhere.txt", FilePreferenceStore.FileName }, _folder.FileNames());
    }

    [Fact]
    public void A_link_planted_in_place_of_the_preferences_file_refuses_the_save_with_one_line()
    {
        string target = _folder["elsewhere.txt"];
        File.WriteAllText(target, "not yours");
        File.CreateSymbolicLink(PrefsPath, target);
        var store = new FilePreferenceStore(_folder.Path, new Log(_sink));

        Assert.False(store.Save(new Dictionary<string, int> { ["level"] = 2 }));
        // Refused for the same cause as the save before it, so the single log line below covers
        // both.
        Assert.False(store.Save(new Dictionary<string, int> { ["level"] = 3 }));

        Assert.Equal("not yours", File.ReadAllText(target));
        // The link itself must still be there: the store neither replaces it nor deletes it.
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        var line = Assert.Single(_sink.Lines);
        Assert.Contains("symbolic link", line.Line);
        Assert.Equal("preferences.json is a symbolic link", store.LastProblem);
    }

    [Fact]
    public void The_log_on_a_full_disk_drops_lines_without_throwing_and_writes_again_once_there_is_room()
    {
        bool full = false;
        using (var sink = new FileLogSink(_folder.Path, FileLogSink.DefaultMaxBytes, path => new FullDiskStream(path, FileMode.Append, () => full)))
        {
            sink.Write(LogLevel.Info, "before");
            full = true;
            sink.Write(LogLevel.Error, "lost");
            // Problem is set by the lost line and cleared by the next line that gets through.
            Assert.NotNull(sink.Problem);
            full = false;
            sink.Write(LogLevel.Info, "after");
            Assert.Null(sink.Problem);
            // The disk is full again when the using block ends, so closing the sink must not throw
            // either.
            full = true;
        }
        var lines = File.ReadAllLines(_folder[FileLogSink.FileName]);
        Assert.Equal("info before", lines[0]);
        // Read from the end, because the test does not fix what the sink may write between the two
        // lines.
        Assert.Equal("info after", lines[^1]);
        Assert.DoesNotContain("error lost", lines);
    }

    [Fact]
    public void A_link_planted_in_place_of_the_log_is_refused_and_its_target_left_alone()
    {
        string target = _folder["elsewhere.txt"];
        File.WriteAllText(target, "not yours");
        File.CreateSymbolicLink(_folder[FileLogSink.FileName], target);

        using (var sink = new FileLogSink(_folder.Path))
        {
            sink.Write(LogLevel.Error, "a line");
            // Write does not throw on the refused file; the reason is found in Problem.
            Assert.Contains("symbolic link", sink.Problem);
        }

        Assert.Equal("not yours", File.ReadAllText(target));
    }

    [Fact]
    public void A_value_set_for_this_run_is_read_and_written_but_never_reaches_the_store()
    {
        var store = new MemoryPreferenceStore(new Dictionary<string, int> { ["level"] = 6, ["levels_completed"] = 13 });
        var prefs = new Preferences(store);
        prefs.SetForThisRun("level", 2);

        Assert.Equal(2, prefs.GetInt("level", 0));
        // Setting the key again changes the value for this run only: it reads back as 3 while the
        // store keeps 6.
        prefs.SetInt("level", 3);
        // An ordinary key changed in the same flush, which shows that the flush did save and left
        // out only the value for this run.
        prefs.SetInt("levels_completed", 0);
        prefs.Flush();

        Assert.Equal(3, prefs.GetInt("level", 0));
        Assert.Equal(6, store.Saved["level"]);
        Assert.Equal(0, store.Saved["levels_completed"]);
    }
}
