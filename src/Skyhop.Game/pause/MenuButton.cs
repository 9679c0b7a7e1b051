using Skyhop.Engine;

/// <summary>
/// One button of the pause menus: pressed by a click, or by Enter / the gamepad's A while it has the
/// menu's focus, which it shows in its colour. A slider or a switch row also takes left and right.
/// </summary>
public class MenuButton : Component
{
    internal Image? Background;
    internal TextElement? Text;
    internal Action? Pressed;

    /// <summary>Left (−1) and right (+1) while focused; none for a plain button.</summary>
    internal Action<int>? Adjust;

    /// <summary>A locked button is shown and takes the focus, but does nothing.</summary>
    internal bool Locked;

    /// <summary>The colour when it has no focus; a button of the level's own menu keeps its own.</summary>
    internal FloatColor NormalColor = UiKit.ButtonColor;

    private bool _focused;

    internal bool Focused
    {
        get => _focused;
        set
        {
            _focused = value;
            Paint();
        }
    }

    /// <summary>The click; also what Enter does while the button has the focus.</summary>
    public void Press()
    {
        if (!Locked)
            Pressed?.Invoke();
    }

    internal void Paint()
    {
        if (Background is not null)
            Background.color = _focused ? UiKit.FocusColor : Locked ? UiKit.LockedColor : NormalColor;
        if (Text is not null)
            Text.color = _focused ? FloatColor.White : Locked ? UiKit.SoftInk : UiKit.Ink;
    }
}
