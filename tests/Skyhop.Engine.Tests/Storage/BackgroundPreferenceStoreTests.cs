/*
 * Checks a preference store that accepts a save at once and passes it to an inner store on a
 * background thread. GatedStore holds that thread inside a save so a test can pile up more of
 * them, a real file store shows what is left on disk, and a failing memory store shows how an
 * error travels back to the game. Since Save returns before the outcome is known, the tests use
 * Flush or Dispose to wait for the writer, and host steps to let the runtime notice a failure.
 */
namespace Skyhop.Engine.Tests;

public sealed class BackgroundPreferenceStoreTests
{
    /// <summary>A store whose writes wait until the test lets them through.</summary>
    private sealed class GatedStore : IPreferenceStore
    {
        /// <summary>
        /// Starts with no permits, so a save blocks until Let releases some.
        /// </summary>
        private readonly SemaphoreSlim _gate = new(0);
        private readonly object _lock = new();
        private readonly List<int> _written = new();

        public ManualResetEventSlim Entered { get; } = new();

        public int[] Written
        {
            get
            {
                // Save adds to the list on the writer's thread while the test reads it, so the
                // read takes a copy under the same lock.
                lock (_lock)
                    return _written.ToArray();
            }
        }

        public void Let(int writes) => _gate.Release(writes);

        public Dictionary<string, int> Load() => new();

        public bool Save(IReadOnlyDictionary<string, int> values)
        {
            // Set before waiting on the gate, so a test can tell that a save has begun and is
            // being held.
            Entered.Set();
            _gate.Wait();
            lock (_lock)
                _written.Add(values["level"]);
            return true;
        }
    }

    [Fact]
    public void A_save_returns_while_the_disk_is_busy_and_saves_meanwhile_come_down_to_the_last()
    {
        var inner = new GatedStore();
        var store = new BackgroundPreferenceStore(inner);
        var values = new Dictionary<string, int> { ["level"] = 1 };
        Assert.True(store.Save(values));
        // Without this wait the writer might not have taken level 1 yet, and a later save could
        // replace it, leaving only 50 written.
        Assert.True(inner.Entered.Wait(TimeSpan.FromSeconds(10)));
        // The first write is held on the disk; these saves return at once and only the last is kept.
        for (int v = 2; v <= 50; v++)
        {
            // The same dictionary is changed while the first save is held. GatedStore reads
            // "level" only after the gate opens, so the expected 1 shows that the background store
            // passed on its own copy.
            values["level"] = v;
            Assert.True(store.Save(values));
        }
        // More permits than there can be saves, so the gate never holds the writer again.
        inner.Let(100);
        Assert.True(store.Flush());
        store.Dispose();

        Assert.Equal([1, 50], inner.Written);
        Assert.Equal(2, store.Writes);
    }

    [Fact]
    public void The_last_change_is_on_the_disk_once_it_is_closed_and_the_file_is_whole()
    {
        using var folder = new ScratchFolder();
        var log = new Log();
        var store = new BackgroundPreferenceStore(new FilePreferenceStore(folder.Path, log));
        var prefs = new Preferences(store);
        for (int v = 1; v <= 20; v++)
        {
            prefs.SetInt("level", v);
            prefs.Flush();
        }
        store.Dispose();

        // A new store and new preferences over the same folder, so the value can only come from
        // the file.
        var again = new Preferences(new FilePreferenceStore(folder.Path, log));
        Assert.Equal(20, again.GetInt("level", 0));
        Assert.Equal([FilePreferenceStore.FileName], folder.FileNames());
    }

    [Fact]
    public void A_write_that_fails_on_the_writer_is_told_once_at_the_end_of_a_frame_and_tried_again_at_quit()
    {
        var inner = new MemoryPreferenceStore { Failing = true };
        using var store = new BackgroundPreferenceStore(inner);
        var host = new HeadlessHost(new Runtime(new Preferences(store)));
        var told = new List<string>();
        host.Runtime.Preferences.SaveFailed += told.Add;
        host.Use(scene => scene.CreateObject("o"));
        host.Step();

        host.Runtime.Preferences.SetInt("level", 4);
        host.Step();
        // Waits until the failed attempt is over. The failure is then known to the store, but the
        // listener hears of it only in the next step.
        store.Flush();
        Assert.Empty(told);
        Assert.True(host.Runtime.Preferences.NeedsFlush);
        host.Step();
        Assert.Single(told);
        Assert.False(host.Runtime.Preferences.NeedsFlush);
        host.Step(5);
        Assert.Single(told);
        // Five more frames bring no second attempt, so a failing disk is not hit again every
        // frame.
        Assert.Equal(1, inner.SaveAttempts);

        inner.Failing = false;
        // Nothing was set since the failure and NeedsFlush is false, yet quitting still saves the
        // value 4 that had not reached the store.
        host.Runtime.Quit();
        store.Flush();
        Assert.Equal(4, inner.Saved["level"]);
        Assert.Single(told);
    }
}
