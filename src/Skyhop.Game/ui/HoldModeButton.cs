using Skyhop.Engine;

/// <summary>
/// Switches the hold control between keeping it pressed and pressing it once to hold and again to let
/// go, for players who cannot keep a button down; its label names the mode in use.
/// </summary>
public class HoldModeButton : Component
{
    public TextElement? label;
    public string pressedText = "Freeze: keep it pressed";
    public string toggleText = "Freeze: press on, press off";

    public bool IsToggle => Preferences.GetInt(GameSettings.HoldTogglePreference, 0) == 1;

    public void ToggleHoldMode()
    {
        Preferences.SetInt(GameSettings.HoldTogglePreference, IsToggle ? 0 : 1);
        ShowMode();
    }

    protected override void OnStart() => ShowMode();

    private void ShowMode()
    {
        if (label is not null)
            label.text = IsToggle ? toggleText : pressedText;
    }
}
