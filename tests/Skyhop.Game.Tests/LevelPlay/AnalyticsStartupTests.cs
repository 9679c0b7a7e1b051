/*
 * Checks how a level brings up the analytics service as it starts: collection is switched on when
 * the check answers Available, and another answer leaves it undecided and logs one error.
 * LevelGame supplies a recording service, and the asynchronous tests hold its answer back, start
 * the level, then complete or break the check and await the ball's startup task before asserting.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.LevelPlay;

[Collection(LevelFlowCollection.Name)]
public sealed class AnalyticsStartupTests
{
    private const string DependencyError = "Not all dependencies of the analytics service could be resolved: ";

    [Fact]
    public async Task An_available_service_is_switched_on_when_its_check_completes_on_another_thread()
    {
        var game = new LevelGame();
        // A null immediate status leaves the check pending until Answer or Break completes it. It
        // has to be set before Start, because the level asks as it starts.
        game.Analytics.ImmediateStatus = null;
        game.Start();

        // Nothing waits for the check: the level plays on.
        game.Step(5);
        Assert.Equal(1, game.Analytics.Checks);
        Assert.Null(game.Analytics.Collecting);

        await game.Analytics.Answer(AnalyticsStatus.Available);
        // The answer arriving does not mean the ball has acted on it yet; without this wait the
        // assertions could run too early.
        await game.Ball.AnalyticsStartup!;

        Assert.True(game.Analytics.Collecting);
        Assert.Empty(game.LogLines.Lines);
    }

    [Theory]
    [InlineData(AnalyticsStatus.DataFolderUnavailable)]
    [InlineData(AnalyticsStatus.CheckFailed)]
    public async Task A_failed_check_writes_one_error_line_with_the_status_and_events_still_go_out(AnalyticsStatus status)
    {
        var game = new LevelGame(5, layout: new LevelLayout { PlatformUnderBall = false });
        game.Analytics.ImmediateStatus = null;
        game.Start();

        await game.Analytics.Answer(status);
        await game.Ball.AnalyticsStartup!;

        Assert.Null(game.Analytics.Collecting);
        Assert.Equal([(LogLevel.Error, DependencyError + status)], game.LogLines.Lines);

        // Below zero the ball is lost in the next frame, and the tap after that restarts. The
        // event value 1 is build index 0 plus one.
        game.BallBody.Position = new Vector3(0f, -1f, 0f);
        game.Step();
        game.TapField();
        game.Step();
        Assert.Equal([("restart_level", "restart_level", 1)], game.Analytics.Events);
    }

    [Fact]
    public async Task A_check_that_breaks_down_counts_as_failed()
    {
        var game = new LevelGame();
        game.Analytics.ImmediateStatus = null;
        game.Start();

        await game.Analytics.Break();
        await game.Ball.AnalyticsStartup!;

        Assert.Null(game.Analytics.Collecting);
        Assert.Equal([(LogLevel.Error, DependencyError + nameof(AnalyticsStatus.CheckFailed))], game.LogLines.Lines);
    }

    [Fact]
    public void Every_level_load_checks_again()
    {
        var game = new LevelGame().Start();
        game.DismissMainScreen();
        // Showing the win screen by hand makes the next tap load level index 1, which brings the
        // second check.
        game.Screen("LevelText").SetActive(true);
        game.TapField();
        game.Step(2);

        Assert.Equal(1, game.ActiveIndex);
        Assert.Equal(2, game.Analytics.Checks);
    }
}
