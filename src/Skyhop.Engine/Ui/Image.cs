namespace Skyhop.Engine;

/// <summary>A UI element that shows a picture (or a plain colour when it has none).</summary>
public sealed class Image : UiElement
{
    public Picture? picture;
    public FloatColor color = FloatColor.White;

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Corner radius in canvas units, for rounded panels and buttons.</summary>
    public float cornerRadius;

    public Image()
    {
        raycastTarget = true;
    }
}
