/*
 * Covers the two things the controller decides from the ball's own state each frame: a ball below
 * zero loses the level, unless it is already won, and a ball with a vertical speed of exactly zero
 * is sent up again at 2. The platform is left out so that contacts do not interfere. The relaunch
 * tests set the velocity through BallProbe, which runs before the controller, and read it back
 * through AfterProbe, which runs after it in the same frame.
 */
using System.Numerics;

namespace Skyhop.Game.Tests.LevelPlay;

[Collection(LevelFlowCollection.Name)]
public sealed class FallAndRelaunchTests
{
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 0)]
    public void Falling_below_zero_shows_the_game_over_screen_with_one_loss_sound(int sound, bool ballHasAudioSource, int lossSounds)
    {
        var layout = new LevelLayout { BallAt = new Vector3(0f, -0.5f, 0f), PlatformUnderBall = false, BallHasAudioSource = ballHasAudioSource };
        // Scenes are built at load time from this same layout object, so Extra may still be set
        // after the constructor, but not after Start.
        var game = new LevelGame(5, new Dictionary<string, int> { ["sound"] = sound }, layout);
        // Whatever the scene puts in the controller's audio field gives way to the ball's own source at start.
        layout.Extra = scene => scene.FindByName("Ball")!.GetComponent<jump>()!.sound =
            scene.FindByName("Goal")!.AddComponent<Skyhop.Engine.AudioSource>();
        game.Start();
        game.Step(10);

        Assert.True(game.Shown("GameOver"));
        Assert.True(game.Ball.GameOver);
        // In the third row the ball has no source of its own. Had the one from the goal been kept,
        // a sound would be counted here instead of none.
        Assert.Equal(lossSounds, game.Played(LevelGame.GameOverClip));
        Assert.Equal(lossSounds, game.Audio.Played.Count);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_loss_sound_plays_once_even_when_the_fall_check_is_reached_again()
    {
        var game = new LevelGame(5, layout: new LevelLayout { BallAt = new Vector3(0f, -1f, 0f), PlatformUnderBall = false }).Start();
        Assert.True(game.Shown("GameOver"));

        // Hiding the screen makes the controller find a fallen ball without a game over screen
        // again; the screen returns, but the sound count stays at 1.
        game.Screen("GameOver").SetActive(false);
        game.Step();

        Assert.True(game.Shown("GameOver"));
        Assert.Equal(1, game.Played(LevelGame.GameOverClip));
    }

    [Fact]
    public void A_ball_that_falls_after_the_win_does_not_lose()
    {
        var game = new LevelGame(5, layout: new LevelLayout { PlatformUnderBall = false }).Start();
        // A visible win screen is what marks the level as won, so it must be up before the ball is
        // moved below zero.
        game.Screen("LevelText").SetActive(true);
        game.BallBody.Position = new Vector3(0f, -3f, 0f);
        game.Step(5);

        Assert.False(game.Shown("GameOver"));
        Assert.False(game.Ball.GameOver);
        Assert.Empty(game.Audio.Played);
    }

    /// <summary>
    /// The comparison with zero is exact: negative zero equals zero and is relaunched, while 1e-6
    /// is left alone.
    /// </summary>
    public static TheoryData<float, bool, float> Relaunches => new()
    {
        // vertical speed the frame update finds, held by the sensor, vertical speed it leaves
        { 0f, false, 2f },
        { MathF.CopySign(0f, -1f), false, 2f },
        { 1e-6f, false, 1e-6f },
        { -0.5f, false, -0.5f },
        { 0f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Relaunches))]
    public void A_ball_whose_vertical_speed_is_exactly_zero_is_relaunched_upward_unless_held(float vy, bool held, float expectedVy)
    {
        var game = new LevelGame(5, layout: new LevelLayout { PlatformUnderBall = false }).Start();
        game.Ball.StandStill = held;
        // Applied in the next frame just before the controller looks, so no physics step can
        // disturb the zero. Unlike a bounce, the relaunch keeps the speed along Z.
        game.Before.SetVelocity = new Vector3(1.5f, vy, -0.75f);
        game.Step();

        Assert.Equal(new Vector3(1.5f, expectedVy, -0.75f), game.After.Velocity);
    }

    [Fact]
    public void The_relaunch_ends_a_slam()
    {
        var game = new LevelGame(5, layout: new LevelLayout { PlatformUnderBall = false }).Start();
        game.TapField();
        game.Step();
        Assert.True(game.Ball.IsJumping);

        // A standstill in mid-slam triggers the relaunch, which must clear the jumping state too,
        // or the next contact would be taken for the slam's landing.
        game.Before.SetVelocity = Vector3.Zero;
        game.Step();

        Assert.False(game.Ball.IsJumping);
        Assert.Equal(new Vector3(0f, 2f, 0f), game.After.Velocity);
    }
}
