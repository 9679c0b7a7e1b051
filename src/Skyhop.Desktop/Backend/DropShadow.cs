using Skyhop.Engine;
using System.Numerics;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Where the soft shadow under an object lands: straight down onto the top face of the first box below,
/// as a disc that grows and fades with the height, cut to the face so it never hangs in the air.
/// </summary>
internal static class DropShadow
{
    /// <summary>
    /// The distance straight down from <paramref name="from"/> to the top face of a unit box placed by
    /// <paramref name="boxWorld"/>, or null when the ray misses that face. <paramref name="inverse"/> is
    /// the box's inverse transform.
    /// </summary>
    public static float? DistanceDownToTop(Vector3 from, in Matrix4x4 inverse)
    {
        var p = Vector3.Transform(from, inverse);
        var d = Vector3.TransformNormal(Axis.Down, inverse);
        // Only a face that the downward ray meets from above counts: the box's top, in its own axes.
        if (d.Y >= -1e-6f || p.Y < 0.5f)
            return null;
        float s = (0.5f - p.Y) / d.Y;
        var hit = p + d * s;
        if (MathF.Abs(hit.X) > 0.5f || MathF.Abs(hit.Z) > 0.5f)
            return null;
        // The ray's direction is a unit vector in world space, so s is already a world distance.
        return s;
    }

    /// <summary>The disc's radius for an object of <paramref name="radius"/> at a height above the surface.</summary>
    public static float DiscRadius(float radius, float height) => radius * (0.85f + 0.35f * MathF.Min(height, 6f));

    /// <summary>How dark the disc's middle is: strong near the surface, fainter as the object rises.</summary>
    public static float Darkness(float height) => 0.62f / (1f + 0.3f * MathF.Max(0f, height));
}
