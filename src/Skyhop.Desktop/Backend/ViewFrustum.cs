/*
 * Turns a camera's pose and lens into planes once, then tests each sphere by its signed distance
 * to them. The test is conservative: a sphere beyond a corner can pass though it lies outside the
 * view.
 */
using System.Numerics;

namespace Skyhop.Desktop.Backend;

/// <summary>The six planes of a perspective view, normals pointing inwards, for culling bounding spheres.</summary>
internal struct ViewFrustum
{
    private Plane _near, _far, _left, _right, _top, _bottom;

    /// <summary>
    /// The forward and up vectors need not be unit length or perpendicular, but must not be zero or
    /// parallel, or the cross product has no direction.
    /// </summary>
    public static ViewFrustum FromCamera(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);
        // Pi/360 halves the angle as it converts to radians: 90 degrees gives tan 45° = 1.
        float tanV = MathF.Tan(fovYDegrees * (MathF.PI / 360f));
        float tanH = tanV * aspect;
        var f = new ViewFrustum
        {
            _near = Through(position + forward * near, forward),
            _far = Through(position + forward * far, -forward),
            _top = Through(position, Vector3.Normalize(forward * tanV - up)),
            _bottom = Through(position, Vector3.Normalize(forward * tanV + up)),
            _right = Through(position, Vector3.Normalize(forward * tanH - right)),
            _left = Through(position, Vector3.Normalize(forward * tanH + right)),
        };
        return f;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(Vector3 center, float radius) =>
        Side(_near, center) >= -radius
        && Side(_far, center) >= -radius
        && Side(_left, center) >= -radius
        && Side(_right, center) >= -radius
        && Side(_top, center) >= -radius
        && Side(_bottom, center) >= -radius;

    /// <summary>
    /// D is chosen so that Side gives zero at the point.
    /// </summary>
    private static Plane Through(Vector3 point, Vector3 inwardNormal) =>
        new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    /// <summary>
    /// A true distance, comparable with a radius, only because the normals are unit length;
    /// positive is inside.
    /// </summary>
    private static float Side(in Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D;
}
