using Skyhop.Engine;

/// <summary>Restarts the level from the menu: the reload skips the main screen, and no analytics event is sent.</summary>
public class resetButton : Component
{
    public void ResetLevel()
    {
        globalState.RestartLevel = true;
        int i = Scenes.ActiveIndex;
        Scenes.Load(i);
    }
}
