/*
 * Checks when changed preferences reach their store: at the end of the frame that changed them,
 * again at quit if that save failed, and not at all when the value is the same. Two tests drive a
 * headless host whose Writer component sets a value on one chosen frame; the third calls
 * Preferences directly. An in-memory store counts the attempts and successes.
 */
namespace Skyhop.Engine.Tests;

public class PreferencesFlushTests
{
    private sealed class Writer : Component
    {
        /// <summary>
        /// Counted from 0; the default of -1 matches no frame, so nothing is written until a test
        /// sets it.
        /// </summary>
        public int WriteOnFrame = -1;
        private int _frame;

        protected override void OnFrame()
        {
            // The increment happens before the write, so the stored value is the frame index plus
            // one: writing on frame 2 stores 3.
            if (_frame++ == WriteOnFrame)
                Preferences.SetInt("level", _frame);
        }
    }

    [Fact]
    public void A_frame_that_changed_something_saves_once_at_its_end_and_quiet_frames_save_nothing()
    {
        var store = new MemoryPreferenceStore();
        var host = new HeadlessHost(new Runtime(new Preferences(store)));
        host.Use(scene => scene.CreateObject("writer").AddComponent<Writer>().WriteOnFrame = 2);

        // Runs frames 0 and 1, both before the write.
        host.Step(2);
        Assert.Equal(0, store.SaveAttempts);
        host.Step();
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(3, store.Saved["level"]);
        host.Step(5);
        host.Runtime.Quit();

        // Attempts are counted here, not just successes, so the five quiet frames and the quit are
        // shown not even to have tried.
        Assert.Equal(1, store.SaveAttempts);
    }

    [Fact]
    public void A_failed_save_is_not_retried_every_frame_but_again_at_quit()
    {
        var store = new MemoryPreferenceStore { Failing = true };
        var host = new HeadlessHost(new Runtime(new Preferences(store)));
        host.Use(scene => scene.CreateObject("writer").AddComponent<Writer>().WriteOnFrame = 0);

        host.Step(10);
        Assert.Equal(1, store.SaveAttempts);
        // The value stays readable in memory although the store refused it.
        Assert.Equal(1, host.Runtime.Preferences.GetInt("level", 0));

        store.Failing = false;
        host.Runtime.Quit();

        Assert.Equal(2, store.SaveAttempts);
        Assert.Equal(1, store.Saved["level"]);
    }

    /// <summary>
    /// The last row shows that a missing key differs from a stored 0: writing 0 for the first time
    /// does cost a save.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(null, 0, true)]
    public void Writing_what_is_stored_already_costs_no_save(int? stored, int written, bool saves)
    {
        var store = new MemoryPreferenceStore(stored is { } v ? new Dictionary<string, int> { ["level"] = v } : null);
        var prefs = new Preferences(store);
        var heard = new List<int>();
        prefs.Written += (_, value) => heard.Add(value);

        prefs.SetInt("level", written);
        prefs.Flush();

        Assert.Equal(saves ? 1 : 0, store.SaveCount);
        Assert.Equal(written, prefs.GetInt("level", -1));
        // Listeners hear the write even when the value is unchanged and no save follows.
        Assert.Equal([written], heard);
    }
}
