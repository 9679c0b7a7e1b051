using Skyhop.Engine;

/// <summary>Writes the number of the level being played ("Level 3") into its text element when the level loads.</summary>
public class LevelLabel : Component
{
    public string prefix = "Level ";

    protected override void OnLoad()
    {
        var text = GetComponent<TextElement>();
        // A scene outside the build list has no level number to show.
        if (text is not null && Scenes.ActiveIndex >= 0)
            text.text = prefix + (Scenes.ActiveIndex + 1);
    }
}
