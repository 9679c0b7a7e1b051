using System.Numerics;

namespace Skyhop.Engine;

/// <summary>A box collider: <see cref="size"/> times the object's scale, centred on the object.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 size = Vector3.One;
    public float friction = 0.5f;
    public float bounciness;
}
