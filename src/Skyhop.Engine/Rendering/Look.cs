namespace Skyhop.Engine;

public enum Shape
{
    Box,
    Sphere,
}

/// <summary>
/// What the renderer draws for an object: a unit box or a sphere of diameter 1, scaled by the
/// object's transform, in a colour or with a texture.
/// </summary>
public sealed class Look : Component
{
    public Shape shape = Shape.Box;
    public FloatColor color = FloatColor.White;
    public Picture? texture;

    /// <summary>Whether the object casts the soft shadow the renderer puts under it.</summary>
    public bool castsShadow;
}
