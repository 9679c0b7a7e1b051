namespace Skyhop.Engine;

/// <summary>
/// The root of a UI tree. It is laid out at a reference resolution and scaled to the window so that the
/// reference fits; the canvas grows on the longer side instead of stretching.
/// </summary>
public sealed class Canvas : UiElement
{
    public float referenceWidth = 1280f;
    public float referenceHeight = 720f;

    /// <summary>Drawing order among canvases; higher draws later, on top.</summary>
    public int sortOrder;

    /// <summary>Snaps text to whole window pixels, so that it stays crisp wherever its element lies.</summary>
    public bool pixelPerfect;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Runtime.ScreenSize;
            float s = MathF.Min(screen.X / referenceWidth, screen.Y / referenceHeight) * Runtime.UiScale;
            return s > 0f ? s : 1f;
        }
    }

    public override UiRect Rect
    {
        get
        {
            var screen = Runtime.ScreenSize;
            float s = ScaleFactor;
            return new UiRect(0, 0, screen.X / s, screen.Y / s);
        }
    }

    protected override void OnEnabled() => Runtime.Ui.AddCanvas(this);

    protected override void OnDisabled() => Runtime.Ui.RemoveCanvas(this);
}
