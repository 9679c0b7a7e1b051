using Skyhop.Engine;

/// <summary>Switches the sound effects off and on; the sound-off indicator shows exactly while they are off.</summary>
[RequiresTag("SoundOffButton")]
public class toggleSound : Component
{
    private GameObject soundOffButton = null!;

    public void ToggleSound()
    {
        if (Preferences.GetInt("sound", 1) == 1)
        {
            Preferences.SetInt("sound", 0);
            soundOffButton.SetActive(true);
        }
        else
        {
            Preferences.SetInt("sound", 1);
            soundOffButton.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        soundOffButton = Scenes.FindByTag("SoundOffButton")!;
        soundOffButton.SetActive(Preferences.GetInt("sound", 1) == 0);
    }
}
