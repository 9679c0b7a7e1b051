using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Where an object stands: world position, rotation about its own axes, and scale.</summary>
public sealed class Transform
{
    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Turns about the object's own axes by the given angles in degrees (z, then x, then y).</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        const float toRad = MathF.PI / 180f;
        var delta = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * toRad, eulerDegrees.X * toRad, eulerDegrees.Z * toRad);
        Rotation = Quaternion.Normalize(Rotation * delta);
    }

    /// <summary>The direction the object faces: its own −z axis.</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Axis.Up, Rotation);
}
