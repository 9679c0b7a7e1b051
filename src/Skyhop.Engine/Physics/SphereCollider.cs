namespace Skyhop.Engine;

/// <summary>A sphere collider: <see cref="radius"/> times the object's largest scale.</summary>
public sealed class SphereCollider : Component
{
    public float radius = 0.5f;
    public float friction = 0.5f;
    public float bounciness;
}
