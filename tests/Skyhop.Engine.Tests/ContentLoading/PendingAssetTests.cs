/*
 * Registers an asset as a running task and checks that lookups wait for its result and share it.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.ContentLoading;

public class PendingAssetTests
{
    [Fact]
    public void AnAssetMadeOnAnotherThreadIsWaitedForOnceAndThenKept()
    {
        var assets = new Skyhop.Engine.Assets();
        var gate = new ManualResetEventSlim();
        int made = 0;
        var making = Task.Run(() =>
        {
            // Keeps the task unfinished until after Register, so the asset is registered while
            // still pending.
            gate.Wait();
            Interlocked.Increment(ref made);
            return new AudioClip("late", new float[10], 1000);
        });
        assets.Register("Sounds/late", making);
        gate.Set();

        var first = assets.TryGet<AudioClip>("Sounds/late");
        var second = (AudioClip?)assets.TryGet("Sounds/late", typeof(AudioClip));
        Assert.NotNull(first);
        Assert.Same(first, second);
        // The name exists but holds an AudioClip, so asking for a Picture gives null.
        Assert.Null(assets.TryGet<Picture>("Sounds/late"));
        Assert.Equal(1, made);
    }
}
