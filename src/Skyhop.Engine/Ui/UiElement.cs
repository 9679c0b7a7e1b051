using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A rectangle of the UI tree. Its anchors are fractions of the parent's rectangle; the size delta is
/// what the rectangle adds to the span between its anchors, and the pivot is the point that the
/// anchored position places.
/// </summary>
public class UiElement : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Whether pointer hits stop at this element.</summary>
    public bool raycastTarget;

    /// <summary>
    /// While shown, a press from a key (which points nowhere) lands at this element's centre, as a click
    /// there would: a card that waits for a click can be answered from the keyboard.
    /// </summary>
    public bool catchesKeyPresses;

    /// <summary>The nearest UI element above this one in the object tree, if any.</summary>
    public UiElement? ParentElement
    {
        get
        {
            for (var p = GameObject.Parent; p is not null; p = p.Parent)
            {
                var e = p.GetComponent<UiElement>();
                if (e is not null)
                    return e;
            }
            return null;
        }
    }

    /// <summary>The rectangle in canvas units.</summary>
    public virtual UiRect Rect
    {
        get
        {
            var parent = ParentElement;
            var p = parent?.Rect ?? new UiRect(0, 0, Runtime.ScreenSize.X, Runtime.ScreenSize.Y);
            float aMinX = p.X + p.Width * anchorMin.X;
            float aMinY = p.Y + p.Height * anchorMin.Y;
            float aMaxX = p.X + p.Width * anchorMax.X;
            float aMaxY = p.Y + p.Height * anchorMax.Y;
            float w = aMaxX - aMinX + sizeDelta.X;
            float h = aMaxY - aMinY + sizeDelta.Y;
            float px = aMinX + (aMaxX - aMinX) * pivot.X + anchoredPosition.X;
            float py = aMinY + (aMaxY - aMinY) * pivot.Y + anchoredPosition.Y;
            return new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
        }
    }

    /// <summary>The canvas this element is drawn on.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is not null)
                    return c;
            }
            return null;
        }
    }

    /// <summary>Shown: enabled, on a shown object.</summary>
    public bool IsShown => IsActiveAndEnabled;

    /// <summary>Fills the whole parent rectangle.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }
}
