using System.Numerics;
using Skyhop.Engine;

/// <summary>
/// The pause card and the screens behind it (levels, settings), on a canvas of their own above the
/// level's UI. Escape, P or the gamepad's Start opens the card; while it, another of these screens or
/// the gear's panel is open the game clock stands still. Losing the window's focus pauses too, and the
/// click that brings the focus back only resumes. Arrows, Tab and the d-pad move a focus through the
/// buttons; Enter, Space or A presses, Escape, Backspace or B goes back.
/// </summary>
public partial class PauseMenu : Component
{
    private const string LevelKey = "level";
    private const string LevelsCompletedKey = "levels_completed";

    public Font? titleFont;
    public Font? textFont;
    public Font? iconFont;

    /// <summary>The game's version as the settings show it; the desktop host fills it in.</summary>
    public static string Version { get; set; } = "dev";

    private enum Page
    {
        None,
        Pause,
        Focus,
        Levels,
        Settings,
        Confirm,
    }

    private readonly List<MenuButton> _pauseButtons = new();
    private readonly List<MenuButton> _levelButtons = new();
    private readonly List<MenuButton> _settingsButtons = new();
    private readonly List<MenuButton> _confirmButtons = new();
    private readonly List<MenuButton> _none = new();
    private GameObject? _pausePage;
    private GameObject? _focusPage;
    private GameObject? _levelsPage;
    private GameObject? _settingsPage;
    private GameObject? _confirmPage;
    private Page _page;
    private Page _settingsFrom;
    private int _focus = -1;

    private GameObject? _gearPanel;
    private GameObject? _levelText;
    private GameObject? _restartLevel;
    private LevelResult? _result;
    private bool _wasWon;
    private bool _timing;

    /// <summary>Whether a screen of this menu is open (the pause card, the levels, the settings ...).</summary>
    public bool IsOpen => _page != Page.None;

    internal string PageName => _page.ToString();

    private LevelRecords Records => Runtime.Services.TryGet<LevelRecords>() ?? InstallMemoryRecords();

    private LevelRecords InstallMemoryRecords()
    {
        var records = new LevelRecords(Log);
        Runtime.Services.Set(records);
        return records;
    }

    protected override void OnLoad()
    {
        var scene = GameObject.Scene!;
        _canvas = GetComponent<Canvas>();
        FitCanvas();
        BuildPausePage(scene);
        BuildFocusPage(scene);
        Show(Page.None);
        Runtime.Paused = false;

        _gearPanel = Scenes.FindByTag("ButtonsPanel");
        _levelText = Scenes.FindByTag("LevelText");
        _restartLevel = Scenes.FindByTag("RestartLevel");
        _result = _levelText?.GetComponent<LevelResult>();
        HookGearPanel(scene);
        HookRatingStars();

        // The stored level was reached, whatever is being replayed now.
        Records.Reach(Preferences.GetStoredInt(LevelKey, 0));
        if (Preferences.GetStoredInt(LevelsCompletedKey, 0) != 0)
            Records.Reach(Scenes.BuildList.Count - 1);
    }

    protected override void OnFocus(bool focused)
    {
        // Only the window's own loss of focus: a platform sheet that covers the game for a moment (the
        // share sheet) hands the focus back by itself.
        if (!focused && !Input.HasFocus && _page == Page.None)
            Show(Page.Focus);
    }

    // The widest card (the settings) with a margin, in canvas units: the menus grow with the UI size
    // only as far as they still fit the window.
    private static readonly System.Numerics.Vector2 s_largestCard = new(1180f, 700f);

    private void FitCanvas()
    {
        if (_canvas is null)
            return;
        float want = Runtime.UiScale;
        float fits = MathF.Min(1280f / s_largestCard.X, 720f / s_largestCard.Y);
        float scale = MathF.Min(want, MathF.Max(fits, 0.5f));
        _canvas.referenceWidth = 1280f * want / scale;
        _canvas.referenceHeight = 720f * want / scale;
    }

    private Canvas? _canvas;

    protected override void OnFrame()
    {
        FitCanvas();
        var input = Input;
        if (_page == Page.Focus)
        {
            // The click that brings the window back resumes and is used up: it is not a slam.
            if (input.Fire1Pressed || BackPressed(input) || PausePressed(input))
            {
                input.ConsumeFire1();
                Show(Page.None);
            }
        }
        else if (_page == Page.Settings && _capturing is not null)
        {
            CaptureBinding(input);
        }
        else if (_page == Page.None && GearPanelOpen && (PausePressed(input) || BackPressed(input)))
        {
            _gearToggle?.Click();
        }
        else if (PausePressed(input) || (_page != Page.None && BackPressed(input)))
        {
            Back();
        }
        else if (_page != Page.None || GearPanelOpen)
        {
            Navigate(input);
        }

        CatchUpProgress();
        UpdatePause();
    }

    protected override void OnAfterFrame()
    {
        // The par clock starts at the level's first tap on the field, which shows the restart button.
        if (!_timing && _restartLevel is not null && _restartLevel.ActiveInHierarchy)
        {
            _timing = true;
            _result?.StartTiming();
        }
        bool won = _levelText is not null && _levelText.ActiveInHierarchy;
        if (won && !_wasWon)
            OnWon();
        _wasWon = won;
        UpdatePause();
    }

    private bool GearPanelOpen => _gearPanel is not null && _gearPanel.ActiveInHierarchy;

    private void UpdatePause()
    {
        bool pause = _page != Page.None || GearPanelOpen;
        if (Runtime.Paused != pause)
            Runtime.Paused = pause;
    }

    private static bool PausePressed(Skyhop.Engine.Input input) =>
        input.KeyPressed(Key.Escape) || input.KeyPressed(Key.P) || input.PadPressed(PadButton.Start);

    private static bool BackPressed(Skyhop.Engine.Input input) =>
        input.KeyPressed(Key.Backspace) || input.PadPressed(PadButton.B);

    /// <summary>Escape: from the level to the card, from the card back to the level, from a screen back to where it came from.</summary>
    private void Back()
    {
        switch (_page)
        {
            case Page.None:
                Show(Page.Pause);
                break;
            case Page.Pause:
                Show(Page.None);
                break;
            case Page.Settings:
                Show(_settingsFrom);
                break;
            case Page.Confirm:
                Show(Page.Settings);
                break;
            default:
                Show(_page == Page.Levels && _levelsFromFinish ? Page.None : Page.Pause);
                break;
        }
    }

    private List<MenuButton> ButtonsOf(Page page) => page switch
    {
        Page.None when GearPanelOpen => _gearButtons,
        Page.Pause => _pauseButtons,
        Page.Levels => _levelButtons,
        Page.Settings => _settingsButtons,
        Page.Confirm => _confirmButtons,
        _ => _none,
    };

    private void Show(Page page)
    {
        var old = ButtonsOf(_page);
        if (_focus >= 0 && _focus < old.Count)
            old[_focus].Focused = false;
        _page = page;
        // The levels screen (a tile for every level), the settings and the question before a reset are
        // most of what the menus cost to build, and most plays never open them: each is built the first
        // time it is shown, not with every level.
        if (page == Page.Levels && _levelsPage is null)
            BuildLevelsPage(GameObject.Scene!);
        else if (page == Page.Settings && _settingsPage is null)
            BuildSettingsPage(GameObject.Scene!);
        else if (page == Page.Confirm && _confirmPage is null)
            BuildConfirmPage(GameObject.Scene!);
        _pausePage?.SetActive(page == Page.Pause);
        _focusPage?.SetActive(page == Page.Focus);
        _levelsPage?.SetActive(page == Page.Levels);
        _settingsPage?.SetActive(page == Page.Settings);
        _confirmPage?.SetActive(page == Page.Confirm);
        if (page == Page.Levels)
            RefreshLevels();
        if (page == Page.Settings)
            RefreshSettings();
        // The focus is only drawn once a key moves it, so a mouse player sees plain buttons.
        _focus = -1;
        UpdatePause();
    }

    private void Navigate(Skyhop.Engine.Input input)
    {
        var buttons = ButtonsOf(_page);
        if (buttons.Count == 0)
            return;
        bool shift = input.KeyDown(Key.LeftShift) || input.KeyDown(Key.RightShift);
        int step = 0;
        int columns = _page == Page.Levels ? _levelColumns : 1;
        if (input.KeyPressed(Key.Down) || input.PadPressed(PadButton.Down))
            step = columns;
        else if (input.KeyPressed(Key.Up) || input.PadPressed(PadButton.Up))
            step = -columns;
        else if (input.KeyPressed(Key.Tab))
            step = shift ? -1 : 1;

        int side = 0;
        if (input.KeyPressed(Key.Right) || input.PadPressed(PadButton.Right))
            side = 1;
        else if (input.KeyPressed(Key.Left) || input.PadPressed(PadButton.Left))
            side = -1;
        if (side != 0)
        {
            if (_focus >= 0 && _focus < buttons.Count && buttons[_focus].Adjust is { } adjust)
                adjust(side);
            else
                step = side;
        }

        if (step != 0)
        {
            int from = _focus;
            int to = from < 0 ? (step > 0 ? 0 : buttons.Count - 1) : from + step;
            if (columns > 1 && from >= 0 && (to < 0 || to >= buttons.Count))
                to = from;
            to = ((to % buttons.Count) + buttons.Count) % buttons.Count;
            SetFocus(buttons, to);
        }

        bool press = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.KpEnter) || input.KeyPressed(Key.Space)
            || input.PadPressed(PadButton.A);
        if (press)
        {
            if (_focus < 0)
            {
                SetFocus(buttons, 0);
            }
            else
            {
                input.ConsumeFire1();
                buttons[_focus].Press();
            }
        }
    }

    private void SetFocus(List<MenuButton> buttons, int index)
    {
        if (_focus >= 0 && _focus < buttons.Count)
            buttons[_focus].Focused = false;
        _focus = index;
        buttons[index].Focused = true;
    }

    // --- the gear's panel ---

    private readonly List<MenuButton> _gearButtons = new();
    private Skyhop.Engine.Button? _gearToggle;

    /// <summary>
    /// Gives the level's gear panel a "Settings" entry below its buttons (the panel grows to hold it),
    /// and lets the keys and the gamepad move through its buttons like through the pause card's.
    /// </summary>
    private void HookGearPanel(Scene scene)
    {
        if (_gearPanel is null)
            return;
        _gearToggle = Scenes.Active?.FindByName("SettingsButton")?.GetComponent<Skyhop.Engine.Button>();
        var children = _gearPanel.Children;
        Image? last = null;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<Skyhop.Engine.Button>() is not { } button || child.GetComponent<Image>() is not { } image)
                continue;
            var entry = child.AddComponent<MenuButton>();
            entry.Background = image;
            entry.NormalColor = image.color;
            entry.Text = child.FindInChildren("Label")?.GetComponent<TextElement>();
            entry.Pressed = button.Click;
            _gearButtons.Add(entry);
            last = image;
        }
        if (last is null || _gearPanel.GetComponent<Image>() is not { } panel)
            return;
        float step = _gearButtons.Count > 1
            ? _gearButtons[^2].Background!.anchoredPosition.Y - last.anchoredPosition.Y
            : last.sizeDelta.Y + 8f;
        var go = UiKit.Object(scene, _gearPanel, "OpenSettingsButton");
        var back = go.AddComponent<Image>();
        back.anchorMin = last.anchorMin;
        back.anchorMax = last.anchorMax;
        back.pivot = last.pivot;
        back.anchoredPosition = last.anchoredPosition - new Vector2(0, step);
        back.sizeDelta = last.sizeDelta;
        back.color = last.color;
        back.cornerRadius = last.cornerRadius;
        back.raycastTarget = true;
        var icon = UiKit.Icon(scene, go, "Icon", MaterialDesignIcon.Icons.SETTINGS, iconFont, 30, UiKit.SoftInk, Vector2.Zero);
        icon.anchorMin = icon.anchorMax = icon.pivot = new Vector2(0, 0.5f);
        icon.anchoredPosition = new Vector2(17, 0);
        var label = UiKit.Label(scene, go, "Label", "Settings…", textFont, 24, UiKit.Ink, new Vector2(28, 0), new Vector2(-76, 0), TextAlignment.Left);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        var entryButton = go.AddComponent<MenuButton>();
        entryButton.Background = back;
        entryButton.NormalColor = back.color;
        entryButton.Pressed = ShowSettings;
        var click = go.AddComponent<Skyhop.Engine.Button>();
        click.component = nameof(MenuButton);
        click.operation = nameof(MenuButton.Press);
        _gearButtons.Add(entryButton);
        panel.sizeDelta += new Vector2(0, step);
    }

    // --- the rating card's stars ---

    private const string StorePagePrefix = "market://details?id=";

    /// <summary>The rating card's stars look like something to press: each opens the store's rating page.</summary>
    private void HookRatingStars()
    {
        var stars = Scenes.Active?.FindByName("RatingCard")?.FindInChildren("Stars");
        if (stars is null)
            return;
        foreach (var star in stars.Children)
        {
            if (star.GetComponent<TextElement>() is not { } text)
                continue;
            text.raycastTarget = true;
            var button = star.AddComponent<Skyhop.Engine.Button>();
            button.target = GameObject;
            button.component = nameof(PauseMenu);
            button.operation = nameof(OpenRatingPage);
        }
    }

    /// <summary>Opens the game's page in the store, where the rating is given, as the gear's rate button does.</summary>
    public void OpenRatingPage()
    {
        Runtime.Services.TryGet<IUrlOpener>()?.Open(StorePagePrefix + Runtime.ApplicationId);
        var notices = Runtime.Services.TryGet<ScreenNotices>();
        if (notices is null)
            return;
        for (int i = notices.Open.Count - 1; i >= 0; i--)
        {
            if (notices.Open[i].Kind == NoticeKind.RatingCard)
                notices.Close(notices.Open[i]);
        }
    }

    // --- the pause card ---

    private void BuildPausePage(Scene scene)
    {
        _pausePage = UiKit.Object(scene, GameObject, "PausePage");
        _pausePage.AddComponent<UiElement>().Stretch();
        UiKit.FullShade(scene, _pausePage);
        var card = UiKit.Panel(scene, _pausePage, "Card", Vector2.Zero, new Vector2(460, 500), UiKit.CardColor, 28).GameObject;
        UiKit.Label(scene, card, "Title", "Paused", titleFont, 56, UiKit.Ink, new Vector2(0, 190), new Vector2(420, 70));
        string[] names = { "Resume", "Restart level", "Levels", "Settings", "Quit" };
        Action[] actions = { Resume, RestartLevel, ShowLevels, ShowSettings, Quit };
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiKit.Button(scene, card, names[i].Replace(" ", ""), names[i], textFont, 30,
                new Vector2(0, 100 - i * 72), new Vector2(340, 58), actions[i]);
            _pauseButtons.Add(b);
        }
    }

    private void BuildFocusPage(Scene scene)
    {
        _focusPage = UiKit.Object(scene, GameObject, "FocusPage");
        _focusPage.AddComponent<UiElement>().Stretch();
        UiKit.FullShade(scene, _focusPage);
        var card = UiKit.Panel(scene, _focusPage, "Card", Vector2.Zero, new Vector2(620, 130), UiKit.CardColor, 28).GameObject;
        UiKit.Label(scene, card, "Text", "Paused — click to resume", titleFont, 40, UiKit.Ink, Vector2.Zero, new Vector2(600, 80));
    }

    /// <summary>Closes the card and lets the level run on.</summary>
    public void Resume() => Show(Page.None);

    /// <summary>Reloads the level without its title screen, as the restart button does.</summary>
    public void RestartLevel()
    {
        globalState.RestartLevel = true;
        Show(Page.None);
        Scenes.Load(Scenes.ActiveIndex);
    }

    /// <summary>Asks the host to end the program; the preferences are saved as at every close.</summary>
    public void Quit() => Runtime.RequestQuit();

    public void ShowSettings()
    {
        _settingsFrom = _page == Page.Settings || _page == Page.Confirm ? _settingsFrom : _page;
        Show(Page.Settings);
    }
}
