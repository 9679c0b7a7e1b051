/*
 * Builds the settings card and the question asked before progress is reset, and keeps what the
 * rows show in step with the values behind them. A row holds no value of its own, only functions
 * that read one. A press or an adjustment changes the value, then SettingsChanged applies, saves
 * and redraws. Binding a control spans frames: StartCapture notes which action is waiting, and
 * CaptureBinding ends the wait on a later frame or keeps it going. BuildSettingsPage has to run
 * first, because it fills the lists and creates the labels the other methods write to.
 */
using System.Numerics;
using Skyhop.Engine;

// The settings panel: volumes, mute, display, controls, privacy, progress and where the data lives.
// Every change is put to work and saved at once.
public partial class PauseMenu
{
    /// <summary>
    /// Fill is null for a row without a bar.
    /// </summary>
    private readonly List<(MenuButton Button, Func<string> Text, Func<float>? Fill)> _rows = new();
    /// <summary>
    /// One bar for each entry of _rows with a Fill, in the same order; RefreshSettings pairs them
    /// by counting, so both lists must grow together.
    /// </summary>
    private readonly List<Image> _fills = new();
    private TextElement? _folderText;
    private TextElement? _captureText;
    /// <summary>
    /// "fire" or "hold" while a row waits for its new control, null otherwise.
    /// </summary>
    private string? _capturing;
    private long _captureFrame;

    /// <summary>
    /// Looked up at each use, so the row functions read whichever settings object is registered at
    /// that moment.
    /// </summary>
    private PlayerSettings Settings => Runtime.Services.TryGet<PlayerSettings>() ?? InstallDefaultSettings();

    /// <summary>
    /// Registering the new object matters: the next lookup must find this one, or each read would
    /// start from fresh defaults and lose the last change.
    /// </summary>
    private PlayerSettings InstallDefaultSettings()
    {
        var settings = new PlayerSettings(Log);
        Runtime.Services.Set(settings);
        return settings;
    }

    private void BuildSettingsPage(Scene scene)
    {
        _settingsPage = UiKit.Object(scene, GameObject, "SettingsPage");
        _settingsPage.AddComponent<UiElement>().Stretch();
        UiKit.FullShade(scene, _settingsPage);
        var card = UiKit.Panel(scene, _settingsPage, "Card", Vector2.Zero, new Vector2(1100, 660), UiKit.CardColor, 28).GameObject;
        UiKit.Label(scene, card, "Title", "Settings", titleFont, 50, UiKit.Ink, new Vector2(0, 285), new Vector2(600, 64));

        var s = Settings;
        // Two columns centred on x = ±270. Rows are 50 high and 57 apart, which leaves a gap of 7;
        // the eighth row sits at 205 − 7 × 57 = −194, above the capture line at −250.
        float lx = -270, rx = 270, y0 = 205, dy = 57;
        var size = new Vector2(500, 50);
        // A click can set any whole percent, while left and right add or take ten without
        // snapping: from 37 a step right gives 47, and from 95 it stops at 100.
        Slider(scene, card, "EffectsVolume", new Vector2(lx, y0), size, () => $"Effects volume  {Settings.EffectsVolume} %",
            () => Settings.EffectsVolume / 100f, f => Settings.EffectsVolume = Step(f * 100, 0, 100, 1), d => Settings.EffectsVolume = Math.Clamp(Settings.EffectsVolume + d * 10, 0, 100));
        Slider(scene, card, "MusicVolume", new Vector2(lx, y0 - dy), size, () => $"Music volume  {Settings.MusicVolume} %",
            () => Settings.MusicVolume / 100f, f => Settings.MusicVolume = Step(f * 100, 0, 100, 1), d => Settings.MusicVolume = Math.Clamp(Settings.MusicVolume + d * 10, 0, 100));
        Row(scene, card, "Mute", new Vector2(lx, y0 - 2 * dy), size, () => "Mute all sound: " + OnOff(Settings.Mute), () => Settings.Mute = !Settings.Mute);
        // The window's own state is shown where there is a window; the saved setting only stands
        // in for it.
        Row(scene, card, "Fullscreen", new Vector2(lx, y0 - 3 * dy), size, () => "Fullscreen: " + OnOff(Display?.Fullscreen ?? Settings.Fullscreen), ToggleFullscreen);
        Row(scene, card, "AntiAliasing", new Vector2(lx, y0 - 4 * dy), size, AntiAliasingText, NextAntiAliasing);
        // The bar spans 90 to 150, so 120 fills half of it. A click at 0.4 asks for 90 + 24 = 114,
        // which Step brings to 110.
        Slider(scene, card, "UiSize", new Vector2(lx, y0 - 5 * dy), size, () => $"UI size  {Settings.UiScale} %",
            () => (Settings.UiScale - 90) / 60f, f => Settings.UiScale = Step(90 + f * 60, 90, 150, 10), d => Settings.UiScale = Math.Clamp(Settings.UiScale + d * 10, 90, 150));
        Row(scene, card, "ReduceMotion", new Vector2(lx, y0 - 6 * dy), size, () => "Reduced motion: " + OnOff(Settings.ReduceMotion), () => Settings.ReduceMotion = !Settings.ReduceMotion);
        Row(scene, card, "Statistics", new Vector2(lx, y0 - 7 * dy), size, StatisticsText, ToggleStatistics);

        Row(scene, card, "SlamKey", new Vector2(rx, y0), size, () => "Slam: " + ControlName(Settings.Fire, "Space / Enter"), () => StartCapture("fire"));
        Row(scene, card, "FreezeKey", new Vector2(rx, y0 - dy), size, () => "Freeze: " + ControlName(Settings.Hold, "Shift / right button"), () => StartCapture("hold"));
        Row(scene, card, "HoldToggle", new Vector2(rx, y0 - 2 * dy), size, () => "Freeze as a toggle: " + OnOff(Preferences.GetInt(GameSettings.HoldTogglePreference, 0) == 1), ToggleHoldMode);
        Row(scene, card, "ResetControls", new Vector2(rx, y0 - 3 * dy), size, () => "Reset controls to defaults", () => Settings.ResetControls());
        Row(scene, card, "ResetProgress", new Vector2(rx, y0 - 4 * dy), size, () => "Reset progress…", () => Show(Page.Confirm));
        Row(scene, card, "OpenFolder", new Vector2(rx, y0 - 5 * dy), size, () => "Open data folder", OpenDataFolder);
        _folderText = UiKit.Label(scene, card, "Folder", "", textFont, 18, UiKit.SoftInk, new Vector2(rx, y0 - 6 * dy + 8), new Vector2(520, 24));
        UiKit.Label(scene, card, "Version", "Skyhop " + Version, textFont, 18, UiKit.SoftInk, new Vector2(rx, y0 - 6 * dy - 18), new Vector2(520, 24));
        _captureText = UiKit.Label(scene, card, "Capture", "", textFont, 22, UiKit.FocusColor, new Vector2(0, -250), new Vector2(900, 30));

        var back = UiKit.Button(scene, card, "Back", "Back", textFont, 28, new Vector2(0, -295), new Vector2(240, 50), () => Back());
        // Back joins the buttons but not _rows, since its text is fixed and needs no refresh.
        _settingsButtons.Add(back);
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// Rounds to a multiple of step counted from zero, not from min, so min and max should be
    /// multiples themselves, as 90 and 150 are of 10.
    /// </summary>
    private static int Step(float value, int min, int max, int step) =>
        Math.Clamp((int)MathF.Round(value / step) * step, min, max);

    /// <summary>
    /// Null means the action has no control of its own and its usual ones apply.
    /// </summary>
    private static string ControlName(InputControl? control, string usual) => control?.ToString() ?? usual;

    private IDisplaySettings? Display => Runtime.Services.TryGet<IDisplaySettings>();

    /// <summary>
    /// The refresh comes after the press, so the text shows the new value. It also follows presses
    /// that change no setting, which is how the prompt appears after StartCapture.
    /// </summary>
    private MenuButton Row(Scene scene, GameObject card, string name, Vector2 at, Vector2 size, Func<string> text, Action press)
    {
        var button = UiKit.Button(scene, card, name, "", textFont, 24, at, size, () =>
        {
            press();
            SettingsChanged();
        });
        _settingsButtons.Add(button);
        _rows.Add((button, text, null));
        return button;
    }

    /// <summary>
    /// setFraction takes a click's place from 0 to 1; adjust takes −1 or +1. The bar and the row
    /// are added in the same call, which keeps _fills in step with _rows.
    /// </summary>
    private void Slider(Scene scene, GameObject card, string name, Vector2 at, Vector2 size, Func<string> text, Func<float> fill,
        Action<float> setFraction, Action<int> adjust)
    {
        // The click handler needs the button before UiKit.Button has returned it, so it captures
        // this variable, which is filled right afterwards.
        MenuButton? self = null;
        var button = UiKit.Button(scene, card, name, "", textFont, 24, at, size, () =>
        {
            // A click sets the value where it lands along the bar.
            if (Input.HasPointer && self!.Background is { } bar)
            {
                var rect = bar.Rect;
                var canvas = bar.Canvas;
                // Brings the pointer into the units of the bar's rectangle. At scale 2 a pointer
                // at 800 becomes 400; on a bar starting at 150 and 500 wide that is 0.5.
                float x = Input.PointerPosition.X / (canvas?.ScaleFactor ?? 1f);
                setFraction(Math.Clamp((x - rect.X) / rect.Width, 0f, 1f));
            }
            SettingsChanged();
        });
        self = button;
        button.Adjust = d =>
        {
            adjust(d);
            SettingsChanged();
        };
        var fillImage = UiKit.Panel(scene, button.GameObject, "Fill", Vector2.Zero, new Vector2(0, 6), UiKit.FocusColor, 3, takesHits: false);
        // Anchored and pivoted at the lower left corner, so a change of width moves only the right
        // end.
        fillImage.anchorMin = fillImage.anchorMax = fillImage.pivot = new Vector2(0f, 0f);
        fillImage.anchoredPosition = new Vector2(20, 6);
        _fills.Add(fillImage);
        _settingsButtons.Add(button);
        _rows.Add((button, text, fill));
    }

    private void RefreshSettings()
    {
        // Moves on only at rows with a bar, so it indexes _fills and not _rows.
        int fill = 0;
        foreach (var (button, text, fraction) in _rows)
        {
            if (button.Text is not null)
                button.Text.text = text();
            // 460 is the row's width of 500 less the 20 left free at either end; half a volume
            // draws 230.
            if (fraction is not null)
                _fills[fill++].sizeDelta = new Vector2(460 * Math.Clamp(fraction(), 0f, 1f), 6);
        }
        if (_folderText is not null)
            _folderText.text = DataFolderPath ?? "";
        if (_captureText is not null)
            _captureText.text = _capturing is null ? "" : "Press the key or mouse button to use (Escape keeps the old one)";
    }

    private void SettingsChanged()
    {
        var settings = Settings;
        settings.ApplyTo(Runtime);
        settings.Save();
        RefreshSettings();
    }

    /// <summary>
    /// Turns round what the window shows now, which may differ from the saved setting. Without a
    /// window only the setting changes; the row's SettingsChanged saves it.
    /// </summary>
    private void ToggleFullscreen()
    {
        var settings = Settings;
        settings.Fullscreen = !(Display?.Fullscreen ?? settings.Fullscreen);
        if (Display is { } display)
            display.Fullscreen = settings.Fullscreen;
    }

    private string AntiAliasingText() => Display is { } display
        ? "Anti-aliasing: " + (display.AntiAliasing > 1 ? display.AntiAliasing + "×" : "off")
        : "Anti-aliasing: not in this window";

    /// <summary>Off, 2×, 4× and round again; a step the renderer cannot draw is skipped.</summary>
    private void NextAntiAliasing()
    {
        if (Display is not { } display)
            return;
        int samples = display.AntiAliasing;
        // Two tries reach both other values: from 2 it asks for 4, then 1. If both are refused,
        // the current choice stays.
        for (int tries = 0; tries < 2; tries++)
        {
            samples = samples switch { 1 => 2, 2 => 4, _ => 1 };
            if (display.ChooseAntiAliasing(samples))
                return;
        }
    }

    private readonly List<HoldModeButton> _holdButtons = new();

    /// <summary>The same switch as the gear's button, through it when the level has one, so its label follows.</summary>
    private void ToggleHoldMode()
    {
        _holdButtons.Clear();
        Runtime.CollectComponents(_holdButtons);
        foreach (var button in _holdButtons)
        {
            // Only a button in this menu's own scene counts, and the first one does the whole job;
            // the preference is written directly only when there is none.
            if (button.GameObject.Scene == GameObject.Scene)
            {
                button.ToggleHoldMode();
                return;
            }
        }
        Preferences.SetInt(GameSettings.HoldTogglePreference, Preferences.GetInt(GameSettings.HoldTogglePreference, 0) == 1 ? 0 : 1);
    }

    /// <summary>
    /// A refusal in the environment overrides the stored choice without changing it.
    /// </summary>
    private bool TrackingRefused => FileAnalytics.AsksNotToTrack(Environment.GetEnvironmentVariable(FileAnalytics.DoNotTrackVariable));

    private string StatisticsText() => TrackingRefused
        ? "Keep local play statistics: off (DO_NOT_TRACK)"
        : "Keep local play statistics: " + OnOff(Preferences.GetInt(FileAnalytics.SettingKey, 1) != 0);

    private void ToggleStatistics()
    {
        if (TrackingRefused)
            return;
        // A missing value counts as 1, so the first press switches the statistics off. The running
        // analytics object is told as well, so the choice holds from now on.
        bool keep = Preferences.GetInt(FileAnalytics.SettingKey, 1) == 0;
        Preferences.SetInt(FileAnalytics.SettingKey, keep ? 1 : 0);
        if (Runtime.Services.TryGet<FileAnalytics>() is { } analytics)
            analytics.IsAllowed = keep;
    }

    /// <summary>The folder of the player's data, as the host named it; none in a run that keeps nothing.</summary>
    public static string? DataFolderPath { get; set; }

    private void OpenDataFolder()
    {
        if (DataFolderPath is not { } folder)
            return;
        string url = UrlPolicy.AllowFolder(folder);
        Runtime.Services.TryGet<IUrlOpener>()?.Open(url);
    }

    private void StartCapture(string which)
    {
        _capturing = which;
        // The press that chose the row is not the answer.
        _captureFrame = Clock.Frame;
    }

    /// <summary>
    /// Call this only while _capturing is set: anything other than "fire" is bound as the freeze
    /// control. A refused press leaves the capture open for another try.
    /// </summary>
    private void CaptureBinding(Skyhop.Engine.Input input)
    {
        if (Clock.Frame <= _captureFrame)
            return;
        // Tested before the general search for a press, so Escape cancels and cannot be bound.
        if (input.KeyPressed(Key.Escape))
        {
            _capturing = null;
            RefreshSettings();
            return;
        }
        if (input.AnyPressed() is not { } control || control.Type == InputControl.Kind.Pad)
            return;
        // The left button clicks the menus, P pauses and F11 is the fullscreen key; none can also be a game control.
        if (control == InputControl.Of(MouseButton.Left) || control == InputControl.Of(Key.P) || control == InputControl.Of(Key.F11))
        {
            _captureText!.text = control + " is taken by the game; press another key or button";
            return;
        }
        // One control does one thing: the other action's control is refused rather than shared.
        var settings = Settings;
        // The other action is compared by its own control if it has one, otherwise by its default
        // keys. Those defaults therefore become free once that action is rebound.
        bool clash = _capturing == "fire"
            ? (settings.Hold is { } h ? h == control : Array.IndexOf(PlayerSettings.DefaultHoldKeys, control) >= 0)
            : (settings.Fire is { } f ? f == control : Array.IndexOf(PlayerSettings.DefaultFireKeys, control) >= 0);
        if (clash)
        {
            _captureText!.text = control + (_capturing == "fire" ? " already freezes the ball" : " already slams the ball") + "; press another";
            return;
        }
        if (_capturing == "fire")
            Settings.Fire = control;
        else
            Settings.Hold = control;
        // Cleared before SettingsChanged, whose refresh would otherwise show the prompt again.
        _capturing = null;
        input.ConsumeFire1();
        SettingsChanged();
    }

    // --- reset progress, after a confirmation ---

    private void BuildConfirmPage(Scene scene)
    {
        _confirmPage = UiKit.Object(scene, GameObject, "ConfirmPage");
        _confirmPage.AddComponent<UiElement>().Stretch();
        UiKit.FullShade(scene, _confirmPage);
        var card = UiKit.Panel(scene, _confirmPage, "Card", Vector2.Zero, new Vector2(640, 300), UiKit.CardColor, 28).GameObject;
        UiKit.Label(scene, card, "Title", "Reset progress?", titleFont, 44, UiKit.Ink, new Vector2(0, 90), new Vector2(600, 60));
        UiKit.Label(scene, card, "Text", "Stars and best times are forgotten; play starts again at level 1.", textFont, 20, UiKit.SoftInk,
            new Vector2(0, 30), new Vector2(620, 30));
        // Made without Row, so neither answer runs SettingsChanged.
        _confirmButtons.Add(UiKit.Button(scene, card, "Cancel", "Keep my progress", textFont, 26, new Vector2(-150, -70), new Vector2(260, 56), () => Show(Page.Settings)));
        _confirmButtons.Add(UiKit.Button(scene, card, "Reset", "Reset", textFont, 26, new Vector2(150, -70), new Vector2(260, 56), ResetProgress));
    }

    private void ResetProgress()
    {
        // A replay holds session values for both keys. They are ended first, as in PlayLevel, so
        // that the zeros become the stored progress.
        Preferences.EndSession(LevelKey);
        Preferences.EndSession(LevelsCompletedKey);
        Preferences.SetInt(LevelKey, 0);
        Preferences.SetInt(LevelsCompletedKey, 0);
        Records.Clear();
        // A restart flag left set would make the load skip the main screen.
        globalState.RestartLevel = false;
        Show(Page.None);
        Scenes.Load(0);
    }
}

/// <summary>The window's display choices, where there is a window.</summary>
public interface IDisplaySettings
{
    bool Fullscreen { get; set; }

    /// <summary>Samples per pixel the frames are drawn with: 1 (off), 2 or 4.</summary>
    int AntiAliasing { get; }

    /// <summary>Draws with that many samples from the next frame on and keeps the choice for the next start; false when the renderer cannot.</summary>
    bool ChooseAntiAliasing(int samples);
}
