namespace Skyhop.Engine.Tests;

public class PreferencesFlushTests
{
    private sealed class Writer : Component
    {
        public int WriteOnFrame = -1;
        private int _frame;

        protected override void OnFrame()
        {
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

        host.Step(2);
        Assert.Equal(0, store.SaveAttempts);
        host.Step();
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(3, store.Saved["level"]);
        host.Step(5);
        host.Runtime.Quit();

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
        Assert.Equal(1, host.Runtime.Preferences.GetInt("level", 0));

        store.Failing = false;
        host.Runtime.Quit();

        Assert.Equal(2, store.SaveAttempts);
        Assert.Equal(1, store.Saved["level"]);
    }
}
