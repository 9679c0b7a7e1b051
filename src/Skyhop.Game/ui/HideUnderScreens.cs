using Skyhop.Engine;

/// <summary>
/// Keeps a screen's content out of the way while another screen is shown over it (the title screen
/// under a loss that came before the first tap). It hides only the content, never the screen itself,
/// so whatever reads the screen's shown state reads what the game set.
/// </summary>
public class HideUnderScreens : Component
{
    public GameObject? content;
    public GameObject[]? screens;

    protected override void OnEnabled() => Apply();

    protected override void OnAfterFrame() => Apply();

    private void Apply()
    {
        if (content is null)
            return;
        bool covered = false;
        if (screens is not null)
        {
            for (int i = 0; i < screens.Length; i++)
                covered |= screens[i] is { ActiveInHierarchy: true };
        }
        if (content.ActiveSelf == covered)
            content.SetActive(!covered);
    }
}
