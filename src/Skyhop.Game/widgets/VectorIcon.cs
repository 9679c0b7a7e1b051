using System.Numerics;
using System.Text.RegularExpressions;
using Skyhop.Engine;

namespace MaterialDesignIcon;

/// <summary>
/// A text element that draws one glyph of an icon font as a square of <see cref="size"/> units. Its text
/// is decoded first, so "\ue87d" draws the glyph at U+E87D; its quads are snapped to the pixel grid by
/// the rectangle's top-left corner, so an icon stays crisp whatever glyph it shows.
/// </summary>
public class VectorIcon : TextElement
{
    // The smallest squared length the engine treats as a real displacement (1e-10, rounded down).
    private const float VectorTolerance = 9.99999944e-11f;

    [Stored]
    private float m_Size = 10f;

    // Every laid-out vertex passes through this one quad, so a rebuild allocates nothing per glyph.
    private readonly UiVertex[] m_TempVerts = new UiVertex[4];

    /// <summary>Edge of the icon's square in local units; writing it resizes the element and its font.</summary>
    public float size
    {
        get => m_Size;
        set
        {
            m_Size = value;
            UpdateScale();
        }
    }

    public void UpdateScale()
    {
        sizeDelta = new Vector2(m_Size, m_Size);
        fontSize = TruncateToInt(m_Size);
    }

    // The stored size is not applied here: the scene's size delta and font size stand until size is written or the rectangle changes.
    protected override void OnStart() => base.OnStart();

    protected override void OnRectResized()
    {
        base.OnRectResized();
        UpdateScale();
    }

    protected override void OnBuildMesh(VertexList toFill)
    {
        if (font is null)
            return;
        SuppressAtlasRebuildNotice = true;

        var settings = GetLayoutSettings(LocalRect.Size);
        // A malformed escape throws here, before the list is touched; the element logs it.
        LayOutText(DecodeUnicodeString(text), settings);

        var rect = LocalRect;
        var topLeft = new Vector2(rect.X, rect.YMax);
        var offset = SnapToPixel(topLeft) - topLeft;

        int count = LaidOutVertexCount;
        float unitsPerPixel = 1f / PixelsPerUnit;
        // The layout closes with four vertices that belong to no glyph.
        int glyphVertices = count - 4;

        toFill.Clear();
        bool shift = offset.LengthSquared() >= VectorTolerance;
        for (int i = 0; i < glyphVertices; i++)
        {
            int slot = i & 3;
            m_TempVerts[slot] = LaidOutVertex(i);
            m_TempVerts[slot].position *= unitsPerPixel;
            if (shift)
            {
                m_TempVerts[slot].position.X += offset.X;
                m_TempVerts[slot].position.Y += offset.Y;
            }
            if (slot == 3)
                toFill.AddQuad(m_TempVerts);
        }

        SuppressAtlasRebuildNotice = false;
    }

    /// <summary>Lays the decoded text out in the element's layout; tests put a layout of their own behind these three.</summary>
    internal virtual void LayOutText(string decoded, in TextLayoutSettings settings) => Layout.LayOut(decoded, settings);

    internal virtual int LaidOutVertexCount => Layout.VertexCount;

    internal virtual UiVertex LaidOutVertex(int index) => Layout.GetVertex(index);

    private string DecodeUnicodeString(string s) => Regex.Unescape(s);

    /// <summary>Toward zero; beyond the range, its nearest end; not a number, zero.</summary>
    private static int TruncateToInt(float value)
    {
        if (float.IsNaN(value))
            return 0;
        if (value >= 2147483648f)
            return int.MaxValue;
        if (value <= -2147483648f)
            return int.MinValue;
        return (int)value;
    }
}
