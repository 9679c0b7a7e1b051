/*
 * Runs a level past its start, then requires 60 frames of play and 60 frames of pause to allocate
 * no managed memory.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Levels;

namespace Skyhop.Game.Tests.Pause;

public class SteadyStateTests
{
    [Fact]
    public void A_level_allocates_nothing_per_frame_while_it_plays_or_stands_paused()
    {
        globalState.RestartLevel = false;
        var host = GameContent.Headless(LevelRunner.Content);
        host.Runtime.Scenes.Load(0);
        host.Step(120);

        long Measure()
        {
            // The counter covers the calling thread, so work on other threads is not measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, Measure());
        host.Press(Key.Escape);
        // Lets the menu finish opening, since building it may allocate, before the paused frames
        // are measured.
        host.Step(10);
        Assert.True(host.Runtime.IsPausedThisFrame);
        Assert.Equal(0, Measure());
    }
}
