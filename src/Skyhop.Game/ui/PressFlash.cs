using Skyhop.Engine;

/// <summary>
/// The pressed look of a button on a card that a press closes at once (the guide's "Got it"): a darker
/// copy of the button drawn where it was, for a moment after a press landed on the card, fading out.
/// </summary>
/// <remarks>
/// It sits outside the card, on the card's canvas, so it is still drawn in the frames after the press
/// has hidden the card with the button on it. A press counts when it landed inside the card while the
/// card was shown, whether a click or a key press that the card caught.
/// </remarks>
public class PressFlash : Component
{
    /// <summary>The card that a press answers.</summary>
    public UiElement? card;

    /// <summary>The button whose pressed look this is drawn over.</summary>
    public UiElement? button;

    /// <summary>The copy: a picture that takes the button's place, with the button's label inside it.</summary>
    public Image? look;

    public TextElement? label;

    public float seconds = 0.25f;

    private bool _cardWasShown;
    private float _pressedAt = float.NegativeInfinity;
    private FloatColor _lookColor;
    private FloatColor _labelColor;

    /// <summary>Whether the pressed look is on screen now.</summary>
    public bool IsShowing => look is not null && look.GameObject.ActiveSelf;

    protected override void OnLoad()
    {
        if (look is not null)
        {
            _lookColor = look.color;
            look.GameObject.SetActive(false);
        }
        if (label is not null)
            _labelColor = label.color;
    }

    protected override void OnFrame()
    {
        if (card is null || button is null || look is null)
            return;
        var input = Input;
        // The card's state of the last frame: a press in this frame may already have hidden it.
        if (_cardWasShown && input.Fire1Pressed && input.HasPointer)
        {
            float scale = card.Canvas?.ScaleFactor ?? 1f;
            if (card.Rect.Contains(input.PointerPosition / scale))
            {
                _pressedAt = Clock.Time;
                var r = button.Rect;
                // The copy hangs from the canvas's bottom left corner, at the button's own rectangle.
                look.anchorMin = default;
                look.anchorMax = default;
                look.pivot = default;
                look.anchoredPosition = new System.Numerics.Vector2(r.X, r.Y);
                look.sizeDelta = r.Size;
            }
        }
    }

    protected override void OnAfterFrame()
    {
        if (card is null || look is null)
            return;
        _cardWasShown = card.IsShown;
        float t = (Clock.Time - _pressedAt) / MathF.Max(seconds, 1e-3f);
        bool showing = t is >= 0f and < 1f;
        if (showing)
        {
            float fade = 1f - t * t;
            look.color = _lookColor with { a = _lookColor.a * fade };
            if (label is not null)
                label.color = _labelColor with { a = _labelColor.a * fade };
        }
        if (look.GameObject.ActiveSelf != showing)
            look.GameObject.SetActive(showing);
    }
}
