using System.Numerics;

namespace Skyhop.Game.Tests.LevelPlay;

/// <summary>The play records the ball controller sends beside the level-flow events.</summary>
[Collection(LevelFlowCollection.Name)]
public sealed class PlayRecordTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_first_tap_starts_the_attempt_once_and_a_fall_records_where_the_ball_went_below_the_course()
    {
        var game = new LevelGame(3, new Dictionary<string, int> { ["level"] = 1 },
            new LevelLayout { PlatformUnderBall = false, BallAt = new Vector3(1.5f, 3f, 0f), BallVelocity = new Vector3(0.5f, 0f, 0f) }).Start(1);
        Assert.Empty(game.Analytics.Records);

        game.DismissMainScreen();
        game.TapField();
        game.Step();
        Assert.Equal([("level_started", 2.0)], game.Analytics.Records.Select(r => (r.Name, (double)r.Fields["level"])));

        int frames = 2;
        while (!game.Shown("GameOver"))
        {
            game.Step();
            frames++;
            Assert.True(frames < 600, "the ball never fell");
        }
        float fellAt = game.BallBody.Position.X;
        game.Step(5);

        var records = game.Analytics.Records;
        Assert.Equal(["level_started", "level_lost"], records.Select(r => r.Name));
        var lost = records[1].Fields;
        Assert.Equal(2.0, lost["level"]);
        Assert.Equal(fellAt, (double)lost["x"], 0.01);
        Assert.InRange((double)lost["y"], -0.4, 0.0);
        // The ball never touched anything, so the fall set off from where it went below.
        Assert.Equal(lost["x"], lost["from_x"]);
        Assert.Equal(lost["y"], lost["from_y"]);
        Assert.Equal(frames * Frame, (double)lost["seconds"], 2 * Frame);
        // The second tap came while the first slam was still on its way down: it did nothing, so it is no input.
        Assert.Equal(1.0, lost["inputs"]);
        // The old events stay as they were: a fall sends none until the player taps to try again.
        Assert.Empty(game.Analytics.Events);
    }

    [Fact]
    public void A_fall_off_a_platform_remembers_the_last_bounce()
    {
        var game = new LevelGame(1, layout: new LevelLayout { BallAt = new Vector3(0f, 1f, 0f) }).Start();
        game.DismissMainScreen();
        // Let it bounce in place on the platform a while, then send it off the edge.
        game.Step(90);
        Assert.NotEmpty(game.After.Contacts);
        game.Before.SetVelocity = new Vector3(6f, 3f, 0f);
        for (int i = 0; i < 600 && !game.Shown("GameOver"); i++)
            game.Step();

        var lost = Assert.Single(game.Analytics.Records, r => r.Name == "level_lost").Fields;
        Assert.Equal(0.0, (double)lost["from_x"], 0.05);
        // The ball's centre at a bounce on the platform's top (0.25) is one radius above it.
        Assert.Equal(0.75, (double)lost["from_y"], 0.1);
        Assert.True((double)lost["x"] > 2f, $"fell at x {lost["x"]}");
    }

    [Fact]
    public void A_win_records_the_time_from_the_load_and_the_inputs_used()
    {
        var game = new LevelGame(2, layout: new LevelLayout { PlatformUnderBall = false, GoalAt = new Vector3(0f, 0f, 0f), BallAt = new Vector3(0f, 4f, 0f) }).Start();
        game.DismissMainScreen();
        // A hold of a few frames counts once however long it lasts.
        game.Ball.StandStill = true;
        game.Step(3);
        game.Ball.StandStill = false;
        int frames = 5;
        while (!game.Shown("LevelText"))
        {
            game.Step();
            frames++;
            Assert.True(frames < 600, "the ball never reached the goal");
        }
        game.Step(30);

        var won = Assert.Single(game.Analytics.Records, r => r.Name == "level_won").Fields;
        Assert.Equal(1.0, won["level"]);
        Assert.Equal(frames * Frame, (double)won["seconds"], 2 * Frame);
        Assert.Equal(1.0, won["taps"]);
        Assert.Equal(1.0, won["holds"]);
        Assert.Equal(2.0, won["inputs"]);
        Assert.DoesNotContain(game.Analytics.Records, r => r.Name == "level_lost");
    }
}
