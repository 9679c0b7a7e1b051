/*
 * Exercises the settings button, the sound toggle and the click logger on a built menu. Each case
 * starts its own PlatformGame, so preferences and log begin as the case sets them. Results are
 * read back from visibility by tag, from the stored "sound" number and from the log lines.
 */
using Skyhop.Game.Tests.Platform;

namespace Skyhop.Game.Tests.Menu;

public class SettingsAndSoundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_starts_hidden_and_toggles_with_the_background_opposite_whatever_the_background_was(bool backgroundAtLoad)
    {
        var game = new PlatformGame().Start(s => MenuScene.Build(s, new MenuLayout { BackgroundShown = backgroundAtLoad }));
        Assert.False(game.Shown("ButtonsPanel"));
        Assert.Equal(backgroundAtLoad, game.Shown("SettingsBackground"));

        // Holds for both starting backgrounds because a press sets the background opposite to the
        // panel instead of flipping it; flipping a hidden one would show it on the first press.
        var expected = new[] { (true, false), (false, true), (true, false) };
        foreach (var (panel, background) in expected)
        {
            game.Click("SettingsButton");
            Assert.Equal(panel, game.Shown("ButtonsPanel"));
            Assert.Equal(background, game.Shown("SettingsBackground"));
        }
    }

    [Fact]
    public void Under_a_hidden_parent_the_panel_never_counts_as_shown_and_the_background_stays()
    {
        var game = new PlatformGame().Start(s => MenuScene.Build(s, new MenuLayout { PanelParentHidden = true, BackgroundShown = false }));
        var settings = game.Menu<settingsButton>();

        for (int press = 0; press < 3; press++)
        {
            // Each press finds the panel not shown and turns its own flag on again. The parent
            // still hides it, so the background, its opposite, comes on.
            settings.ShowSettings();
            Assert.True(game.OwnFlag("ButtonsPanel"));
            Assert.False(game.Shown("ButtonsPanel"));
            Assert.True(game.Shown("SettingsBackground"));
        }
    }

    /// <summary>
    /// The indicator shows for 0 only, yet not every other number toggles like 1: a stored 7 shows
    /// as on, and its first toggle stores 1, not 0.
    /// </summary>
    public static TheoryData<int?, bool, int[]> SoundCases => new()
    {
        // stored "sound" (none: fresh install), indicator at start, what successive toggles store
        { null, false, new[] { 0, 1, 0 } },
        { 1, false, new[] { 0, 1 } },
        { 0, true, new[] { 1, 0 } },
        { 7, false, new[] { 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(SoundCases))]
    public void The_sound_indicator_follows_the_stored_setting_and_each_toggle(int? stored, bool indicatorAtStart, int[] toggles)
    {
        var prefs = stored is int v ? new Dictionary<string, int> { ["sound"] = v } : null;
        var game = new PlatformGame(prefs).Start(s => MenuScene.Build(s));
        // In a closed panel the indicator would read as hidden whatever the setting.
        game.Menu<settingsButton>().ShowSettings();
        Assert.Equal(indicatorAtStart, game.Shown("SoundOffButton"));

        foreach (int next in toggles)
        {
            game.Click("SoundButton");
            // No case expects -1, so a toggle that stored nothing fails here.
            Assert.Equal(next, game.Runtime.Preferences.GetInt("sound", -1));
            Assert.Equal(next == 0, game.Shown("SoundOffButton"));
        }
    }

    [Fact]
    public void CheckClicks_writes_its_line_at_each_click_on_its_element()
    {
        var game = new PlatformGame().Start(s =>
        {
            MenuScene.Build(s);
            var canvas = s.FindByName("Canvas")!;
            var probe = s.CreateObject("Probe", "", canvas);
            var image = probe.AddComponent<Skyhop.Engine.Image>();
            image.anchorMin = image.anchorMax = image.pivot = System.Numerics.Vector2.Zero;
            image.anchoredPosition = new System.Numerics.Vector2(900, 500);
            probe.AddComponent<CheckClicks>();
        });

        game.Click("Probe");
        game.Click("Probe");
        // A click elsewhere and a fire input must add no line to the two from Probe.
        game.Click("SettingsButton");
        game.Host.Fire();
        game.Host.Step();

        var lines = game.LogLines.Lines;
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal((Skyhop.Engine.LogLevel.Info, "I was clicked"), l));
    }
}
