using Skyhop.Engine;

/// <summary>
/// Flags that outlive a level scene but not the app. The component only carries its own object over
/// every later load; it holds nothing of its own.
/// </summary>
public class globalState : Component
{
    /// <summary>
    /// Set by a restart (after a loss or from the menu) and cleared by an advance; while it is set a
    /// reloaded level skips its main screen. Never stored, so a new launch shows the main screen again.
    /// </summary>
    public static bool RestartLevel;

    protected override void OnLoad()
    {
        Scenes.KeepAcrossLoads(GameObject);
    }
}
