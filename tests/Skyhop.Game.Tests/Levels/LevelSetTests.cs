using System.Globalization;
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Levels;

[Collection(LevelFlowCollection.Name)]
public sealed class LevelSetTests
{
    private const int FrameRate = 60;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelRunner.BuildList.Count; level++)
            data.Add(level);
        return data;
    }

    /// <summary>
    /// Scripts that lose each level: the launch alone, except where the launch's own hops win (there a
    /// hold over a gap drops the ball) or the ball waits at a wall (there a slam sends it off without
    /// the move that would save it).
    /// </summary>
    private static string LosingScript(int level) => level switch
    {
        1 => "60 fire\n215 hold\n225 release\n",
        // On level 2 the first key press while the guide shows closes the guide; the second one slams.
        2 => "60 fire\n368 fire\n369 fire\n538 hold\n558 release\n",
        3 or 4 => "60 fire\n368 fire\n538 hold\n558 release\n",
        23 => "60 fire\n368 fire\n",
        // The ball waits at the wall; one slam sends it to the swing without the second slam, so it bounces over the ledge.
        16 => "60 fire\n432 fire\n",
        // The ball is held at the wall and let go; without the slam its hop off the lip meets the ledge, not the swing.
        22 => "20 fire\n290 hold\n600 release\n",
        _ => "60 fire\n",
    };

    [Fact]
    public void The_build_list_holds_at_least_twelve_levels_in_order_with_level_10_at_index_9()
    {
        var list = LevelRunner.BuildList;
        Assert.True(list.Count >= 12, $"{list.Count} levels");
        for (int i = 0; i < list.Count; i++)
            Assert.Equal("Scenes/Level-" + (i + 1).ToString(CultureInfo.InvariantCulture), list[i]);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_solution_wins_its_level_and_its_last_tap_goes_on(int level)
    {
        var run = new LevelRunner(level, LevelRunner.SolutionOf(level));
        int last = run.Script.LastFrame;

        Assert.True(run.RunUntil(() => run.ActiveIndex == level - 1 && run.Shown("LevelText"), last - 1),
            $"level {level}: no level-complete screen before the solution's last frame {last}");
        // The screen came from touching the goal: only that contact plays the win sound.
        Assert.NotNull(run.FirstPlayed(SoundBank.WinPath));
        Assert.Null(run.FirstPlayed(SoundBank.LosePath));
        Assert.Equal(0, run.Stored("levels_completed"));

        run.RunTo(last + 1);
        if (level < LevelRunner.BuildList.Count)
        {
            Assert.Equal(level, run.Stored("level"));
            Assert.Equal(level, run.ActiveIndex);
        }
        else
        {
            // Past the last level the screen stays and the next level's number is remembered.
            Assert.Equal(level + 1, run.Stored("levels_completed"));
            Assert.Equal(level - 1, run.ActiveIndex);
            Assert.True(run.Shown("LevelText"));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_states_the_length_of_its_solution_as_its_par(int level)
    {
        var run = new LevelRunner(level, "");
        run.RunUntil(() => run.ActiveIndex == level - 1, 3);
        var pars = new List<LevelPar>();
        run.Runtime.CollectComponents(pars);
        var par = Assert.Single(pars);
        // The player's clock runs from the level's first tap, so par does too: from the launch to the tap that goes on.
        var script = InputScript.Load("solution", LevelRunner.SolutionOf(level));
        int first = script.Events[0].Frame, last = script.LastFrame;
        Assert.Equal(Math.Round((last - first) / (double)FrameRate, 2), par.seconds, 3);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_can_be_lost(int level)
    {
        var run = new LevelRunner(level, LosingScript(level));
        Assert.True(run.RunUntil(() => run.ActiveIndex == level - 1 && run.Shown("GameOver"), 40 * FrameRate),
            $"level {level}: the ball never fell");
        Assert.True(run.Ball.Position.Y < 0f);
        Assert.False(run.Shown("LevelText"));
        Assert.NotNull(run.FirstPlayed(SoundBank.LosePath));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Before_the_first_tap_the_ball_waits_safely_on_the_main_screen(int level)
    {
        var run = new LevelRunner(level, "");
        run.RunTo(20 * FrameRate);
        Assert.Equal(level - 1, run.ActiveIndex);
        Assert.True(run.Shown("MainScreen"));
        Assert.False(run.Shown("GameOver"));
        Assert.False(run.Shown("LevelText"));
        Assert.True(run.Ball.Position.Y > 0f);
    }
}
