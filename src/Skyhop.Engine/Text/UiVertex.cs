using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// A vertex of a UI mesh. The position comes first and the layout is sequential, so a renderer can
/// read the array as it stands.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public ByteColor color;
    public Vector2 uv0;

    /// <summary>The normal and tangent of a flat UI quad facing the viewer.</summary>
    public static readonly Vector3 FacingNormal = new(0f, 0f, -1f);

    public static readonly Vector4 FacingTangent = new(1f, 0f, 0f, -1f);

    public UiVertex(Vector3 position, ByteColor color, Vector2 uv0)
    {
        this.position = position;
        normal = FacingNormal;
        tangent = FacingTangent;
        this.color = color;
        this.uv0 = uv0;
    }

    public override readonly string ToString() => $"{position} {color} {uv0}";
}
