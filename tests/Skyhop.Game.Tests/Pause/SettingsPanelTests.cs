/*
 * Works the settings panel as a player would, then checks what reached the audio, the stored
 * preferences, the records and the input bindings. SettingsPanelTests covers sliders, toggles,
 * reset and quit; RemapTests covers choosing another slam key; AntiAliasingRowTests swaps in a
 * fake window to see which sample counts are asked for. Each test disposes its own UiGame, and
 * input sent straight to the host needs a step before its effect can be read.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Ui;

namespace Skyhop.Game.Tests.Pause;

/// <summary>The settings panel through its buttons, by the mouse and by the keys alone.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Goes through the pause card, since Settings is a button on it. The caller owns the returned
    /// game and must dispose it.
    /// </summary>
    private static UiGame OpenSettings()
    {
        var game = new UiGame().Play(1);
        game.Host.Press(Skyhop.Engine.Key.Escape);
        game.Host.Step();
        game.Click("Settings");
        return game;
    }

    /// <summary>
    /// This method's name hides the engine's Key type inside the class, which is why the tests here
    /// write Skyhop.Engine.Key in full.
    /// </summary>
    private static void Key(UiGame game, Skyhop.Engine.Key key)
    {
        game.Host.Press(key);
        game.Host.Step();
    }

    [Fact]
    public void A_click_along_the_effects_slider_sets_the_mix_where_it_lands_and_mute_silences_both()
    {
        using var game = OpenSettings();
        var slider = game.Component<Image>("EffectsVolume");
        var rect = slider.Rect;
        float scale = slider.Canvas!.ScaleFactor;
        // The rectangle is in canvas units and the pointer in screen units, so the point is
        // multiplied by the canvas scale. A quarter of the width from the left edge should give a
        // volume of 0.25.
        game.Host.FireAt(new Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y) * scale);
        game.Host.Step();
        Assert.Equal(0.25f, game.Runtime.Audio.EffectsVolume, 0.02f);
        // The stored setting is a whole percentage: 0.25 is kept as about 25, and 23 to 27 matches
        // the 0.02 tolerance above.
        Assert.InRange(game.Runtime.Services.Get<PlayerSettings>().EffectsVolume, 23, 27);

        game.Click("Mute");
        // Mute is checked on the gains, the levels after muting, and not on the volumes the
        // sliders set.
        Assert.Equal(0f, game.Runtime.Audio.EffectsGain);
        Assert.Equal(0f, game.Runtime.Audio.MusicGain);
    }

    [Fact]
    public void The_keys_alone_reach_the_music_slider_and_turn_it_up()
    {
        using var game = new UiGame().Play(1);
        Key(game, Skyhop.Engine.Key.Escape);
        // Resume, Restart level, Levels, Settings.
        for (int i = 0; i < 4; i++)
            Key(game, Skyhop.Engine.Key.Down);
        Key(game, Skyhop.Engine.Key.Enter);
        var menu = game.Component<PauseMenu>("PauseCanvas");
        Assert.Equal("Settings", menu.PageName);
        // The starting volume is read instead of assumed, so the test holds whatever the default
        // is.
        float before = game.Runtime.Audio.MusicVolume;
        // Two Tabs bring the focus to the music slider, and one Right raises it by a step of 0.1.
        Key(game, Skyhop.Engine.Key.Tab);
        Key(game, Skyhop.Engine.Key.Tab);
        Key(game, Skyhop.Engine.Key.Right);
        Assert.Equal(before + 0.1f, game.Runtime.Audio.MusicVolume, 0.001f);
        // Keys used in the menu must not reach the ball as a launch.
        Assert.False(game.Ball.IsJumping);

        // Escape goes back one page at a time, from Settings to Pause and then out of the menu.
        Key(game, Skyhop.Engine.Key.Escape);
        Assert.Equal("Pause", menu.PageName);
        Key(game, Skyhop.Engine.Key.Escape);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void The_gear_panels_settings_entry_opens_the_panel_and_the_hold_toggle_is_the_gears_own_setting()
    {
        using var game = new UiGame().Play(1);
        game.Click("SettingsButton");
        game.Click("OpenSettingsButton");
        Assert.Equal("Settings", game.Component<PauseMenu>("PauseCanvas").PageName);
        game.Click("HoldToggle");
        // The toggle is checked in three places, the stored preference, the component that acts on
        // it and the label on the gear panel, because they must agree.
        Assert.Equal(1, game.Pref(GameSettings.HoldTogglePreference));
        Assert.True(game.Component<HoldModeButton>("Menu").IsToggle);
        Assert.Equal("Freeze: press on, press off", game.Named("HoldModeButton").FindInChildren("Label")!.GetComponent<TextElement>()!.text);
    }

    [Fact]
    public void Reset_progress_asks_first_and_then_starts_again_at_level_1_with_no_records()
    {
        // The saved level counts from zero, so the game starts at the third level, away from where
        // the reset must lead.
        using var game = new UiGame(new Dictionary<string, int> { ["level"] = 2 }).Play(1);
        game.Host.Step();
        Assert.Equal(2, game.Runtime.Scenes.ActiveIndex);
        var records = game.Runtime.Services.Get<LevelRecords>();
        // Gives the reset a record to erase; without it the final TryGet check would prove
        // nothing.
        records.Won(0, 3, 4f);
        Key(game, Skyhop.Engine.Key.Escape);
        game.Click("Settings");
        game.Click("ResetProgress");
        // Cancel must leave the saved level as it was, and the reset button must still work
        // afterwards.
        game.Click("Cancel");
        Assert.Equal(2, game.Pref("level"));
        game.Click("ResetProgress");
        game.Click("Reset");
        // The frame lets the load of level 1 happen before the active scene is read.
        game.Host.Step();
        Assert.Equal(0, game.Runtime.Scenes.ActiveIndex);
        Assert.Equal(0, game.Pref("level"));
        Assert.False(records.TryGet(0, out _));
        Assert.Equal(0, records.Furthest);
    }

    [Fact]
    public void Quit_on_the_pause_card_asks_the_host_to_end_the_program()
    {
        using var game = new UiGame().Play(1);
        Key(game, Skyhop.Engine.Key.P);
        game.Click("Quit");
        // The game raises a flag and leaves the ending to its host, so the test can go on and read
        // it.
        Assert.True(game.Runtime.QuitRequested);
    }

    [Fact]
    public void Reduced_motion_is_stored_for_the_text_effects_and_stops_the_bobbing_buttons()
    {
        using var game = OpenSettings();
        game.Click("ReduceMotion");
        Assert.Equal(1, game.Pref(PlayerSettings.ReduceMotionPreference));
        // The first Escape leaves Settings and the second closes the card, so the level's own
        // buttons are running again when they are measured.
        Key(game, Skyhop.Engine.Key.Escape);
        Key(game, Skyhop.Engine.Key.Escape);
        var start = game.Component<UiElement>("Start");
        var at = start.anchoredPosition;
        game.Host.Step(30);
        // Compared exactly: over 30 frames even a slight bob would change the position.
        Assert.Equal(at, start.anchoredPosition);
    }
}

/// <summary>
/// Rebinds the slam through the settings panel and follows the change into the game's input
/// bindings.
/// </summary>
public class RemapTests
{
    /// <summary>
    /// Takes an InputControl instead of a key, the same type the settings and bindings hold, so
    /// pressed and stored values compare directly.
    /// </summary>
    private static void Press(UiGame game, InputControl control)
    {
        game.Host.Controls.Press(control);
        game.Host.Step();
    }

    [Fact]
    public void The_slam_takes_the_next_key_pressed_but_not_one_the_game_or_the_freeze_already_uses()
    {
        using var game = new UiGame().Play(1);
        Press(game, InputControl.Of(Key.Escape));
        game.Click("Settings");
        game.Click("SlamKey");
        var settings = game.Runtime.Services.Get<PlayerSettings>();
        // P and Left Shift are refused because they are already in use, but the row keeps waiting:
        // K is accepted next without another click on it.
        Press(game, InputControl.Of(Key.P));
        Press(game, InputControl.Of(Key.LeftShift));
        // Null means that no key has been chosen and the default binding applies.
        Assert.Null(settings.Fire);
        Press(game, InputControl.Of(Key.K));
        Assert.Equal(InputControl.Of(Key.K), settings.Fire);
        Assert.Contains(InputControl.Of(Key.K), game.Runtime.Input.Bindings.Fire1);
        // The new key replaces Space instead of joining it.
        Assert.DoesNotContain(InputControl.Of(Key.Space), game.Runtime.Input.Bindings.Fire1);
        // The gamepad's A stays.
        Assert.Contains(InputControl.Of(PadButton.A), game.Runtime.Input.Bindings.Fire1);

        game.Click("ResetControls");
        // Resetting clears the choice to null, which brings Space back.
        Assert.Null(settings.Fire);
        Assert.Contains(InputControl.Of(Key.Space), game.Runtime.Input.Bindings.Fire1);
    }
}

/// <summary>
/// Steps the anti-aliasing row against a window that may refuse a sample count, and without any
/// window.
/// </summary>
public class AntiAliasingRowTests
{
    /// <summary>A window whose renderer can draw some sample counts and not others.</summary>
    private sealed class FakeDisplay : IDisplaySettings
    {
        public int[] Drawable { get; init; } = [1, 2, 4];

        /// <summary>
        /// Holds refused requests too, so a test can see which counts were tried and skipped.
        /// </summary>
        public List<int> Asked { get; } = new();

        public bool Fullscreen { get; set; }

        public int AntiAliasing { get; private set; } = 1;

        /// <summary>
        /// A refused count returns false and leaves AntiAliasing unchanged, so the row has to try
        /// the next one.
        /// </summary>
        public bool ChooseAntiAliasing(int samples)
        {
            Asked.Add(samples);
            if (Array.IndexOf(Drawable, samples) < 0)
                return false;
            AntiAliasing = samples;
            return true;
        }
    }

    private static string RowText(UiGame game) => game.Component<MenuButton>("AntiAliasing").Text!.text;

    /// <summary>
    /// With 1 and 4 drawable, the first click asks for 2, is refused and gets 4; the second gets 1,
    /// shown as off; the third asks for 2 and gets 4 again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4 }, new[] { 2, 4, 1 }, new[] { "2×", "4×", "off" })]
    // A renderer without 2x goes from off straight to 4x and back.
    [InlineData(new[] { 1, 4 }, new[] { 2, 4, 1 }, new[] { "4×", "off", "4×" })]
    public void The_row_steps_off_2x_4x_and_shows_what_the_window_draws(int[] drawable, int[] firstAsks, string[] shown)
    {
        var display = new FakeDisplay { Drawable = drawable };
        using var game = new UiGame().Play(1);
        game.Runtime.Services.Set<IDisplaySettings>(display);
        game.Host.Press(Skyhop.Engine.Key.Escape);
        game.Host.Step();
        game.Click("Settings");
        Assert.Equal("Anti-aliasing: off", RowText(game));
        var seen = new List<string>();
        for (int i = 0; i < shown.Length; i++)
        {
            game.Click("AntiAliasing");
            seen.Add(RowText(game).Replace("Anti-aliasing: ", ""));
        }
        Assert.Equal(shown, seen);
        // Refusals make extra requests, five for three clicks in the second case (2, 4, 1, 2, 4),
        // so the comparison stops after the expected first ones.
        Assert.Equal(firstAsks, display.Asked.Take(firstAsks.Length));
    }

    /// <summary>
    /// No IDisplaySettings is registered here, so the click has nothing to change and the row must
    /// explain itself.
    /// </summary>
    [Fact]
    public void Without_a_window_the_row_says_so_and_does_nothing()
    {
        using var game = new UiGame().Play(1);
        game.Host.Press(Skyhop.Engine.Key.Escape);
        game.Host.Step();
        game.Click("Settings");
        game.Click("AntiAliasing");
        Assert.Equal("Anti-aliasing: not in this window", RowText(game));
    }
}
