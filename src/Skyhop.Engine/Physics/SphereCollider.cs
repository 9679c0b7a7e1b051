/*
 * Makes a Jitter sphere sized from the radius and the scale it is given, and exposes the surface
 * fields through the base class's overrides.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhop.Engine;

/// <summary>A sphere collider: <see cref="radius"/> times the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    public float friction = 0.5f;
    public float bounciness;

    internal override float Friction => friction;

    internal override float Bounciness => bounciness;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Signs are dropped so a mirrored axis counts by its size: scale (-3, 1, 2) with radius
        // 0.5 passes 1.5 to Extent.
        float largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(Extent(radius * largest));
    }
}
