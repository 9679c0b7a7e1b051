using System.Numerics;

namespace Skyhop.Engine;

public enum BodyKind
{
    /// <summary>Moved by gravity, contacts and velocity.</summary>
    Dynamic,

    /// <summary>Moved by setting its position; pushes dynamic bodies with the velocity its motion implies.</summary>
    Kinematic,

    /// <summary>Never moves.</summary>
    Static,
}

/// <summary>A rigid body for its object's colliders.</summary>
public sealed class Body : Component
{
    public BodyKind kind = BodyKind.Dynamic;
    public float mass = 1f;
    public bool useGravity = true;

    /// <summary>Keeps the body from tumbling; the ball's spin is drawn, not simulated.</summary>
    public bool freezeRotation = true;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Vector3 Velocity { get; set; }
}
