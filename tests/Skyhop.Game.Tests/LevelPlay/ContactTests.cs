/*
 * Plays real physics frames and checks what the ball's controller does at a contact: the bounce,
 * the jump and win sounds, the win screen, the end of a slam and the stopping of a swinging
 * platform. AfterProbe sits behind the controller on the ball and records each contact with the
 * velocity the controller left, so tests step until a number of contacts is reached and then read
 * that list. A bounce is recognised by a vertical speed of exactly 4, and a contact that must not
 * bounce by any other value.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.LevelPlay;

[Collection(LevelFlowCollection.Name)]
public sealed class ContactTests
{
    /// <summary>
    /// Reaches 20 units to either side instead of the default 2, so a ball drifting at 1.5 keeps
    /// landing on it through all its bounces.
    /// </summary>
    private static readonly Vector3 LongPlatform = new(40f, 0.5f, 4f);

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Every_contact_sends_the_ball_up_at_the_bounce_speed_keeping_only_its_sideways_speed(int sound)
    {
        var layout = new LevelLayout { BallVelocity = new Vector3(1.5f, 0f, 0.7f), PlatformSize = LongPlatform };
        var game = new LevelGame(5, new Dictionary<string, int> { ["sound"] = sound }, layout).Start();
        game.Step(240);

        var contacts = game.After.Contacts;
        // Guards the loop below, which would pass on an empty list and prove nothing about
        // repeated bounces.
        Assert.True(contacts.Count >= 3, $"{contacts.Count} contacts");
        // Falling on a still platform, the ball keeps its own sideways speed.
        Assert.Equal(1.5f, contacts[0].Relative.X, 3);
        foreach (var c in contacts)
        {
            Assert.Equal("", c.Tag);
            // Vertical speed is set to 4 whatever the impact was, and depth speed is cleared: the
            // 0.7 the ball starts with along Z is gone after the first contact.
            Assert.Equal(new Vector3(c.Relative.X, 4f, 0f), c.VelocityAfter);
        }
        var bounceFrames = game.Audio.Played.Where(p => p.Clip == LevelGame.JumpClip).Select(p => p.Frame);
        // Comparing frame numbers ties each jump sound to the frame of its contact, not just to
        // the right total.
        Assert.Equal(sound == 1 ? contacts.Select(c => c.Frame) : [], bounceFrames);
        // The total over all clips rules out any other sound.
        Assert.Equal(sound == 1 ? contacts.Count : 0, game.Audio.Played.Count);
        Assert.False(game.Shown("LevelText"));
        Assert.False(game.Shown("GameOver"));
    }

    [Fact]
    public void A_slammed_ball_is_not_bounced_by_its_next_contact_but_by_the_one_after()
    {
        var game = new LevelGame().Start();
        Assert.True(game.Host.StepUntil(() => game.After.Contacts.Count == 1, 120));
        // Lets the ball rise off the platform, so that the slam ends in a new contact.
        game.Step(5);
        game.TapField();
        game.Step();
        Assert.True(game.Ball.IsJumping);

        Assert.True(game.Host.StepUntil(() => game.After.Contacts.Count == 3, 240));

        // The slam uses up this contact: it clears the jumping state without a bounce, which
        // leaves the following contact to bounce as usual.
        var slamEnd = game.After.Contacts[1];
        Assert.NotEqual(4f, slamEnd.VelocityAfter.Y);
        var next = game.After.Contacts[2];
        Assert.Equal(new Vector3(next.Relative.X, 4f, 0f), next.VelocityAfter);
        Assert.False(game.Ball.IsJumping);
        // Three contacts give three sounds, so the slam's landing is heard although it does not
        // bounce.
        Assert.Equal(3, game.Played(LevelGame.JumpClip));
    }

    [Fact]
    public void A_held_ball_is_not_bounced_but_its_contact_still_sounds()
    {
        var game = new LevelGame().Start();
        // StandStill has to be set before the first landing; it holds back the bounce only, not
        // the sound.
        game.Ball.StandStill = true;

        Assert.True(game.Host.StepUntil(() => game.After.Contacts.Count == 1, 120));

        Assert.NotEqual(4f, game.After.Contacts[0].VelocityAfter.Y);
        Assert.Equal(1, game.Played(LevelGame.JumpClip));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_goal_shows_the_level_complete_screen_with_one_win_sound_however_often_it_is_touched(int sound, int wins)
    {
        // The ball bounces on the goal block itself.
        var layout = new LevelLayout { PlatformUnderBall = false, GoalAt = new Vector3(0f, 0f, 0f) };
        // The goal takes the platform's place under the ball, so it is the only thing the ball can
        // land on.
        var game = new LevelGame(5, new Dictionary<string, int> { ["sound"] = sound }, layout).Start();
        Assert.True(game.Host.StepUntil(() => game.After.Contacts.Count == 1, 120));
        Assert.True(game.Shown("LevelText"));
        Assert.Equal(wins, game.Played(LevelGame.WinClip));

        // Two further contacts come while the win screen is already up, which is where a second
        // win sound would show.
        Assert.True(game.Host.StepUntil(() => game.After.Contacts.Count == 3, 240));

        Assert.All(game.After.Contacts, c => Assert.Equal("WinCube", c.Tag));
        // The goal is a platform like any other: every contact with it bounces.
        Assert.All(game.After.Contacts, c => Assert.Equal(new Vector3(c.Relative.X, 4f, 0f), c.VelocityAfter));
        Assert.Equal(wins, game.Played(LevelGame.WinClip));
        Assert.Equal(sound == 1 ? 3 : 0, game.Played(LevelGame.JumpClip));
        // With sound on, three bounces and one win make four clips; with sound off there are none.
        Assert.Equal(sound == 1 ? 4 : 0, game.Audio.Played.Count);
        Assert.True(game.Shown("LevelText"));
        Assert.False(game.Shown("GameOver"));
    }

    [Fact]
    public void A_slam_onto_the_goal_wins_and_the_next_tap_goes_to_the_next_level()
    {
        var layout = new LevelLayout { PlatformUnderBall = false, GoalAt = new Vector3(0f, 0f, 0f) };
        var game = new LevelGame(5, layout: layout).Start();
        // This first tap also slams the ball, so the contact below is the end of a slam and leaves
        // a vertical speed other than 4, yet still wins.
        game.DismissMainScreen();
        Assert.True(game.Host.StepUntil(() => game.After.Contacts.Count == 1, 120));
        Assert.True(game.Shown("LevelText"));
        Assert.NotEqual(4f, game.After.Contacts[0].VelocityAfter.Y);
        Assert.Equal(1, game.Played(LevelGame.WinClip));

        game.TapField();
        game.Step(2);

        // The event carries the one-based number of the level being entered, 2, while the
        // preference stores its zero-based build index, 1.
        Assert.Equal([("next_level", "next_level", 2)], game.Analytics.Events);
        Assert.Equal(1, game.ActiveIndex);
        Assert.Equal(1, game.Store.Saved["level"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swinging_platform_stops_for_good_at_its_first_contact_when_allowed(bool allowedToStop)
    {
        var layout = new LevelLayout
        {
            PlatformUnderBall = false,
            Extra = scene =>
            {
                // The swinging block is the only platform near the ball, and it is kinematic
                // because MoveObject drives it along X.
                var platform = LevelGame.AddBlock(scene, "Swing", "", Vector3.Zero, new Vector3(6f, 0.5f, 4f), BodyKind.Kinematic);
                platform.AddComponent<MoveObject>().allowedToStop = allowedToStop;
            },
        };
        var game = new LevelGame(5, layout: layout).Start();
        var swing = game.Host.Find("Swing")!.Transform;
        Assert.True(game.Host.StepUntil(() => game.After.Contacts.Count == 1, 120));

        // The ball leaves with the opposite of the platform's sideways speed: 2 cos(clock) for these ends.
        var landing = game.After.Contacts[0];
        // The platform stands at 2 sin(t), so its speed is the derivative, 2 cos(t). The ball has
        // no sideways speed of its own, so its speed relative to a platform moving at 1.2 is -1.2,
        // and the bounce keeps that value.
        float platformSpeed = 2f * MathF.Cos(game.Runtime.Clock.Time);
        Assert.InRange(landing.Relative.X, -platformSpeed - 0.15f, -platformSpeed + 0.15f);
        Assert.Equal(new Vector3(landing.Relative.X, 4f, 0f), landing.VelocityAfter);

        // Taken after the first contact, so a platform that is allowed to stop must still be at
        // exactly this X 90 frames later, while the other one must still follow the sine of the
        // clock.
        float stoppedAt = swing.Position.X;
        game.Step(90);

        Assert.True(game.After.Contacts.Count >= 2);
        if (allowedToStop)
            Assert.Equal(stoppedAt, swing.Position.X);
        else
            Assert.Equal(2f * MathF.Sin(game.Runtime.Clock.Time), swing.Position.X, 4);
    }
}
