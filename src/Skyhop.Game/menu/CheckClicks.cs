using Skyhop.Engine;

/// <summary>Writes a line to the log at every click on its element.</summary>
public class CheckClicks : Component
{
    protected override void OnClick() => Log.Info("I was clicked");
}
