/*
 * Plays the sensor through whole levels: holding the host's control covers the sensor, the
 * controller polls it each frame, and the ball and the guide's screens react. Most tests step once
 * to settle the level, change the control or the ball's speed, step again and look at the result.
 * Before and After act on the ball ahead of and behind the poll in the same frame. Index 1 is
 * level two, the only one whose guide the controller runs.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Sensor;

[Collection(LevelFlowCollection.Name)]
public sealed class SensorTests
{
    [Fact]
    public void The_controller_starts_the_plugin_and_releases_it_when_the_app_quits()
    {
        var game = new SensorGame().Start();
        game.Step(2);
        var sensor = game.Platform.Sensor;

        // The whole list is compared: the plugin is fetched and started once, not again in each
        // frame.
        Assert.Equal(new[] { "getInstance", "setSamplingPeriod 50000", "startSensorListening proximity" }, sensor.Calls);
        Assert.Equal(new[] { 50000 }, sensor.SamplingPeriods);
        // At least one read for each of the two frames; the exact count is left open.
        Assert.True(sensor.Reads >= 2);

        game.Game.Runtime.Quit();
        Assert.Equal("terminate", sensor.Calls[^1]);
        Assert.False(sensor.IsListening);
    }

    [Fact]
    public void Covering_mid_flight_zeroes_the_velocity_in_that_frame_and_every_later_one_while_held()
    {
        // Without a platform, so that no landing interferes with the speeds.
        var game = new SensorGame(withPlatform: false).Start();
        game.Step();
        var level = game.Game;

        game.Host.Hold();
        for (int frame = 0; frame < 5; frame++)
        {
            // Whatever the flight gave the ball since the last frame, the poll takes it away again.
            level.Before.SetVelocity = new Vector3(1.5f, -3f + frame, 0.5f);
            game.Step();
            Assert.Equal(Vector3.Zero, level.After.Velocity);
            Assert.True(level.Ball.StandStill);
        }
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, -0.25f)]
    public void Release_rises_by_two_only_when_the_vertical_speed_is_still_exactly_zero(bool stillZero, float expectedY)
    {
        var game = new SensorGame(withPlatform: false).Start();
        game.Step();
        var level = game.Game;
        game.Host.Hold();
        game.Step(3);

        game.Host.Release();
        // Stands for what happens between the last held frame and the release. At exactly 0 the
        // release lifts the ball to 2; at -0.25 it is already moving and keeps its speed.
        level.Before.SetVelocity = stillZero ? Vector3.Zero : new Vector3(0f, -0.25f, 0f);
        game.Step();

        Assert.False(level.Ball.StandStill);
        Assert.Equal(expectedY, level.After.Velocity.Y, 4);
    }

    [Fact]
    public void Covering_on_the_main_screen_freezes_the_ball_and_leaves_the_screen()
    {
        var game = new SensorGame().Start();
        game.Step();
        Assert.True(game.Shown("MainScreen"));

        game.Host.Hold();
        // An upward speed, so that the zero below must come from the cover.
        game.Game.Before.SetVelocity = new Vector3(0f, 3f, 0f);
        game.Step();

        Assert.Equal(Vector3.Zero, game.Game.After.Velocity);
        Assert.True(game.Shown("MainScreen"));
        // A tap while held neither slams nor dismisses the main screen.
        game.Game.TapField();
        game.Step();
        Assert.True(game.Shown("MainScreen"));
        Assert.False(game.Game.Ball.IsJumping);
    }

    [Fact]
    public void The_guide_opens_on_the_first_tap_confirms_the_first_cover_and_is_dismissed_for_good_by_its_own_ui()
    {
        var game = new SensorGame().Start(1);
        game.Step();
        Assert.False(game.Shown("SensorGuide"));

        // The first tap does two things: it leaves the main screen and, on this level, opens the
        // guide with its text and image but not yet the success text.
        game.Game.TapField();
        game.Step();
        Assert.False(game.Shown("MainScreen"));
        Assert.True(game.Shown("SensorGuide"));
        Assert.True(game.Shown("SensorGuideText"));
        Assert.True(game.Shown("SensorGuideImage"));
        Assert.False(game.Shown("SensorGuideTextSuccess"));

        // End the slam (a re-launch does, as a contact would), so that taps pass the tap condition again.
        game.Game.Before.SetVelocity = Vector3.Zero;
        game.Step();
        Assert.False(game.Game.Ball.IsJumping);

        game.Host.Hold();
        game.Step();
        Assert.True(game.Shown("SensorGuideTextSuccess"));
        Assert.False(game.Shown("SensorGuideText"));
        Assert.False(game.Shown("SensorGuideImage"));

        // While covered the guide cannot be dismissed.
        game.TapGuide();
        game.Step();
        Assert.True(game.Shown("SensorGuide"));

        game.Host.Release();
        game.Step(2);
        // The confirmation stays after the release; covering once is enough, and only the tap
        // closes the guide.
        Assert.True(game.Shown("SensorGuideTextSuccess"));
        Assert.False(game.Game.Ball.StandStill);

        game.TapGuide();
        game.Step();
        Assert.False(game.Shown("SensorGuide"));
        // This preference is what keeps the guide away in later sessions, as the next test shows
        // by starting with it set.
        Assert.Equal(1, game.Game.Runtime.Preferences.GetInt("finished_guide", 0));
    }

    [Fact]
    public void A_finished_guide_is_never_shown_and_covering_there_changes_only_the_ball()
    {
        var game = new SensorGame(stored: new Dictionary<string, int> { ["finished_guide"] = 1 }).Start(1);
        game.Step();
        string[] guideTags = { "SensorGuide", "SensorGuideText", "SensorGuideTextSuccess", "SensorGuideImage" };
        // Each screen's own flag is taken before the tap and compared after the cover, so a change
        // to a child would be noticed even though its parent is hidden.
        var before = guideTags.Select(t => game.Host.FindByTag(t)!.ActiveSelf).ToArray();

        game.Game.TapField();
        game.Step();
        Assert.False(game.Shown("SensorGuide"));
        game.Host.Hold();
        game.Step(3);

        Assert.True(game.Game.Ball.StandStill);
        Assert.Equal(before, guideTags.Select(t => game.Host.FindByTag(t)!.ActiveSelf).ToArray());
        Assert.False(game.Shown("SensorGuide"));
    }

    [Fact]
    public void The_guide_belongs_to_level_two_only()
    {
        var game = new SensorGame().Start(0);
        game.Step();
        game.Game.TapField();
        game.Step();

        // On another level the guide's screens are the scene's to show; the controller leaves them be.
        Assert.True(game.Shown("SensorGuide"));
        Assert.True(game.Shown("SensorGuideTextSuccess"));
        Assert.Equal(0, game.Game.Runtime.Preferences.GetInt("finished_guide", 0));
    }

    [Fact]
    public void The_hold_toggle_setting_holds_the_ball_from_one_press_to_the_next()
    {
        // With the toggle a press flips the state and a release means nothing: the first press
        // holds the ball through five released frames, and the second lets it go while the control
        // is down.
        var game = new SensorGame(stored: new Dictionary<string, int> { [GameSettings.HoldTogglePreference] = 1 }).Start();
        game.Step();

        game.Host.Hold();
        game.Step();
        game.Host.Release();
        game.Step(5);
        Assert.True(game.Game.Ball.StandStill);

        game.Host.Hold();
        game.Step();
        Assert.False(game.Game.Ball.StandStill);
    }
}
