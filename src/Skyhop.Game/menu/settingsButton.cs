using Skyhop.Engine;

/// <summary>Opens and closes the menu's panel of buttons; the background shows exactly while the panel does not.</summary>
[RequiresTag("ButtonsPanel")]
[RequiresTag("SettingsBackground")]
public class settingsButton : Component
{
    private GameObject buttonsPanel = null!;
    private GameObject settingsBackground = null!;

    public void ShowSettings()
    {
        bool v = buttonsPanel.ActiveInHierarchy;
        buttonsPanel.SetActive(!v);
        // Read again: a hidden parent keeps the panel out of sight whatever its own flag says.
        bool w = buttonsPanel.ActiveInHierarchy;
        settingsBackground.SetActive(!w);
    }

    protected override void OnLoad()
    {
        buttonsPanel = Scenes.FindByTag("ButtonsPanel")!;
        buttonsPanel.SetActive(false);
        settingsBackground = Scenes.FindByTag("SettingsBackground")!;
    }
}
