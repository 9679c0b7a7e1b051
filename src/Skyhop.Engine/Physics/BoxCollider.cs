using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhop.Engine;

/// <summary>A box collider: <see cref="size"/> times the object's scale, centred on the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public float friction = 0.5f;
    public float bounciness;

    internal override float Friction => friction;

    internal override float Bounciness => bounciness;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));
}
