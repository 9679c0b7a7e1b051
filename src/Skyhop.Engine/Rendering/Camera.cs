namespace Skyhop.Engine;

/// <summary>The view the 3D scene is drawn from: the object's position, looking along its forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50f;
    public float nearPlane = 0.1f;
    public float farPlane = 200f;

    /// <summary>The sky's colour at the top of the view; the bottom blends to <see cref="horizonColor"/>.</summary>
    public FloatColor skyColor = new(0.45f, 0.7f, 0.95f, 1f);
    public FloatColor horizonColor = new(0.85f, 0.93f, 1f, 1f);
}
