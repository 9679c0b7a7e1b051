/*
 * Checks the shared screens as a player meets them: which ones show at load, what each button is
 * wired to, and what clicks change in preferences, services and the scene. UiGame supplies a
 * running level, and its Click presses an element and steps the frame in which the press lands.
 * Several tests also watch the ball, because a tap that misses the interface starts play.
 * Visibility is read through tags, and the state of the tagged object can differ from that of its
 * children.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Ui;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters here because UiGame resets
/// the static globalState.RestartLevel when it is built and when it is disposed, which would
/// disturb another game running at the same time.
/// </summary>
[Collection(LevelFlowCollection.Name)]
public sealed class ScreensPartTests
{
    private static readonly string[] ScreenTags =
        ["MainScreen", "LevelText", "GameOver", "RestartLevel", "ButtonsPanel", "SettingsBackground", "SoundOffButton"];

    [Fact]
    public void A_level_that_includes_the_screens_has_every_element_the_controller_and_the_menu_look_for()
    {
        using var game = new UiGame().Play(1);
        // Tagged throws when nothing carries the tag, so a missing object and an object without a
        // UiElement fail with different messages.
        foreach (string tag in ScreenTags)
            Assert.NotNull(game.Tagged(tag).GetComponent<UiElement>());

        // What the controller sets at load: the title shows, the other screens wait.
        Assert.True(game.Shown("MainScreen"));
        Assert.False(game.Shown("LevelText"));
        Assert.False(game.Shown("GameOver"));
        Assert.False(game.Shown("RestartLevel"));
        Assert.False(game.Shown("ButtonsPanel"));
        Assert.True(game.Shown("SettingsBackground"));
    }

    /// <summary>
    /// The second column is the component name stored in the button, compared exactly, including
    /// its case. Two differently named buttons, RestartButton and RestartLevel, share one
    /// operation.
    /// </summary>
    [Theory]
    [InlineData("SettingsButton", "settingsButton", "ShowSettings")]
    [InlineData("SoundButton", "toggleSound", "ToggleSound")]
    [InlineData("RestartButton", "resetButton", "ResetLevel")]
    [InlineData("RateButton", "rateButton", "OnClickRateUs")]
    [InlineData("ShareButton", "shareButton", "ShareText")]
    [InlineData("HoldModeButton", "HoldModeButton", "ToggleHoldMode")]
    [InlineData("RestartLevel", "resetButton", "ResetLevel")]
    public void Each_named_button_is_wired_to_its_operation(string name, string component, string operation)
    {
        using var game = new UiGame().Play(1);
        var button = game.Component<Button>(name);
        Assert.Equal(component, button.component);
        Assert.Equal(operation, button.operation);
        // Validate answers null when the target, component and operation fit together; otherwise
        // its result appears in the failure message.
        Assert.Null(Button.Validate(button.GameObject, button.target, button.component, button.operation, out _));
        Assert.True(game.Component<UiElement>(name).raycastTarget);
    }

    [Fact]
    public void The_main_screen_lets_every_tap_through_to_the_field()
    {
        using var game = new UiGame().Play(1);
        var elements = new List<UiElement>();
        foreach (var o in Subtree(game.Tagged("MainScreen")))
            elements.AddRange(o.Components.OfType<UiElement>());
        // Assert.All passes on an empty list, so the collection is first shown to hold something.
        Assert.NotEmpty(elements);
        Assert.All(elements, e => Assert.False(e.raycastTarget, $"'{e.GameObject.Name}' takes pointer hits"));

        // Nothing else sits over the middle of the field either, so the first tap there starts the level.
        var centre = game.Runtime.ScreenSize / 2f;
        // Both halves are needed: no element may claim the point, and the tap there must then
        // really reach the ball and swap the title for the restart button.
        Assert.False(game.Runtime.Ui.IsOverElement(centre));
        game.Host.FireAt(centre);
        game.Host.Step();
        Assert.False(game.Shown("MainScreen"));
        Assert.True(game.Shown("RestartLevel"));
        Assert.True(game.Ball.IsJumping);
    }

    [Fact]
    public void The_settings_button_opens_and_closes_the_panel_and_a_tap_on_it_never_slams_the_ball()
    {
        using var game = new UiGame().Play(1);
        game.Click("SettingsButton");
        Assert.True(game.Shown("ButtonsPanel"));
        Assert.False(game.Shown("SettingsBackground"));
        Assert.True(game.Shown("MainScreen"));
        // The button lies over the playing field, so the same press could also have started the
        // jump.
        Assert.False(game.Ball.IsJumping);

        game.Click("SettingsButton");
        Assert.False(game.Shown("ButtonsPanel"));
        Assert.True(game.Shown("SettingsBackground"));
    }

    [Fact]
    public void The_panel_buttons_reach_their_components()
    {
        using var game = new UiGame().Play(1);
        game.Click("SettingsButton");

        game.Click("SoundButton");
        // The fallback is 1, so reading 0 proves that the click stored a value.
        Assert.Equal(0, game.Pref("sound", 1));
        Assert.True(game.Shown("SoundOffButton"));
        // The indicator lies over its button but leaves the clicks to it.
        Assert.False(game.Tagged("SoundOffButton").GetComponent<UiElement>()!.raycastTarget);
        game.Click("SoundButton");
        Assert.Equal(1, game.Pref("sound", 1));
        Assert.False(game.Shown("SoundOffButton"));

        // The label's first text is kept to show that two clicks bring back the same wording,
        // whatever it is, along with the stored 0.
        var label = game.Named("HoldModeButton").FindInChildren("Label")!.GetComponent<TextElement>()!;
        string pressed = label.text;
        game.Click("HoldModeButton");
        Assert.Equal(1, game.Pref(GameSettings.HoldTogglePreference));
        Assert.NotEqual(pressed, label.text);
        game.Click("HoldModeButton");
        Assert.Equal(0, game.Pref(GameSettings.HoldTogglePreference));
        Assert.Equal(pressed, label.text);

        game.Click("RateButton");
        var urls = (RecordingUrlOpener)game.Runtime.Services.Get<IUrlOpener>();
        // Comparing the whole list also proves that one click opened exactly one address.
        Assert.Equal(["market://details?id=" + GameSettings.ApplicationId], urls.Opened);

        game.Click("ShareButton");
        var clipboard = (RecordingClipboard)game.Runtime.Services.Get<IClipboard>();
        Assert.Equal(GameSettings.StoreWebLink, clipboard.Text);
        Assert.False(game.Ball.IsJumping);

        // A restart loads the scene anew, so the active scene must be a different object
        // afterwards. The extra frame lets the load take effect. Unlike a first load, the
        // restarted level does not show the title.
        var first = game.Runtime.Scenes.Active;
        game.Click("RestartButton");
        game.Host.Step();
        Assert.NotSame(first, game.Runtime.Scenes.Active);
        Assert.False(game.Shown("MainScreen"));
    }

    [Theory]
    [InlineData(0, "Freeze: keep it pressed")]
    [InlineData(1, "Freeze: press on, press off")]
    public void The_hold_mode_label_names_the_stored_mode_from_the_start(int stored, string label)
    {
        // The mode is stored before the level loads, so the label has to pick it up without a
        // click.
        using var game = new UiGame(new Dictionary<string, int> { [GameSettings.HoldTogglePreference] = stored }).Play(1);
        Assert.Equal(label, game.Named("HoldModeButton").FindInChildren("Label")!.GetComponent<TextElement>()!.text);
    }

    [Theory]
    [InlineData(1, "Level 1")]
    [InlineData(3, "Level 3")]
    public void The_level_label_shows_the_number_of_the_level_being_played(int level, string text)
    {
        using var game = new UiGame().Play(level);
        Assert.Equal(text, game.Named("LevelLabel").FindInChildren("Text")!.GetComponent<TextElement>()!.text);
    }

    [Fact]
    public void A_click_on_the_level_label_is_logged_and_leaves_the_ball_alone()
    {
        using var game = new UiGame().Play(1);
        game.Click("LevelLabel");
        Assert.Contains(game.LogLines.Lines, l => l is { Level: LogLevel.Info, Line: "I was clicked" });
        Assert.True(game.Shown("MainScreen"));
        Assert.False(game.Ball.IsJumping);
    }

    [Fact]
    public void A_loss_before_the_first_tap_clears_the_title_away_without_changing_what_the_controller_sees()
    {
        // Level 4 is the fall scene, which is lost with no input; 240 frames are the most it may
        // take.
        using var game = new UiGame().Play(4);
        Assert.True(game.Host.StepUntil(() => game.Shown("GameOver"), 240));
        game.Host.Step();
        // The tagged root stays active while its Content child is switched off. Code asking
        // whether MainScreen is active therefore still gets yes, though the player no longer sees
        // the title.
        Assert.True(game.Shown("MainScreen"));
        Assert.False(game.Named("MainScreen").FindInChildren("Content")!.ActiveInHierarchy);
    }

    /// <summary>
    /// CollectSubtree fills a list handed to it; this wrapper returns that list so that callers can
    /// loop over it directly.
    /// </summary>
    private static IEnumerable<GameObject> Subtree(GameObject root)
    {
        var all = new List<GameObject>();
        root.CollectSubtree(all);
        return all;
    }
}
