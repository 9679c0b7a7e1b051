using Skyhop.Desktop.Backend;

namespace Skyhop.Desktop.Tests;

public class PlayWarmUpTests
{
    [Fact]
    public void The_warm_up_lands_the_ball_bounces_it_on_and_tears_the_scene_down()
    {
        var result = PlayWarmUp.Play();

        // Three landings in each of the two plays: the ramp, the ledge, the ledge again.
        Assert.True(result.ContactsBegun >= 6, $"{result.ContactsBegun} contacts");
        Assert.True(result.BallLeftTheLedges);
        // The scene was loaded, then twice again: the bodies of the one before destroyed each time.
        Assert.Equal(3, result.Loads);
    }

    [Fact]
    public async Task The_warm_up_plays_while_a_game_plays_on_another_thread_and_neither_disturbs_the_other()
    {
        // The same made-up play, twice at once: a shared state anywhere would show as a different outcome.
        var alone = PlayWarmUp.Play();
        var both = await Task.WhenAll(Task.Run(PlayWarmUp.Play), Task.Run(PlayWarmUp.Play));
        Assert.Equal(alone, both[0]);
        Assert.Equal(alone, both[1]);
    }
}

public class FirstFrameCodeTests
{
    [Fact]
    public void Compiling_the_first_frame_code_writes_nothing_and_leaves_the_players_analytics_alone()
    {
        // The throwaway analytics is handed the play records the first frame sends; a service that was
        // never switched on holds them, so neither its folder nor its file may appear.
        string root = Path.Combine(Path.GetTempPath(), $"skyhop-first-frame-code-test-{Guid.NewGuid():N}");
        string folder = Path.Combine(root, "data");
        FirstFrameCode.Compile(folder);
        FirstFrameCode.Compile(folder);
        Assert.False(Directory.Exists(root));
    }
}
