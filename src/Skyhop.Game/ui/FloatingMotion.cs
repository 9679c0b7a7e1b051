using System.Numerics;
using Skyhop.Engine;

/// <summary>
/// Lets a UI element drift gently up and down about where the scene put it, so that a prompt catches
/// the eye. Moving an element does not lay its text out again, so this costs nothing per frame.
/// </summary>
public class FloatingMotion : Component
{
    public float height = 6f;
    public float period = 1.6f;

    private UiElement? _element;
    private Vector2 _home;

    protected override void OnLoad()
    {
        _element = GetComponent<UiElement>();
        if (_element is not null)
            _home = _element.anchoredPosition;
    }

    protected override void OnFrame()
    {
        if (_element is null || period <= 0f)
            return;
        // A player who asked for less motion gets a still prompt.
        if (Preferences.GetInt(PlayerSettings.ReduceMotionPreference, 0) == 1)
        {
            _element.anchoredPosition = _home;
            return;
        }
        // On the UI's clock, so prompts keep moving over a paused game.
        float phase = Clock.UiTime * (2f * MathF.PI / period);
        _element.anchoredPosition = _home + new Vector2(0f, height * MathF.Sin(phase));
    }
}
