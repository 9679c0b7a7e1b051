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

/// <summary>
/// A rigid body for its object's colliders. The body is made at the first physics step after it is enabled,
/// from the colliders on the same object at that moment; disabling it, or hiding its object, takes it out of
/// the simulation until it is enabled again. <see cref="kind"/>, <see cref="mass"/>,
/// <see cref="useGravity"/> and <see cref="freezeRotation"/> are read when the body is made.
/// </summary>
public sealed class Body : Component
{
    public BodyKind kind = BodyKind.Dynamic;
    public float mass = 1f;
    public bool useGravity = true;

    /// <summary>Keeps the body from tumbling; the ball's spin is drawn, not simulated.</summary>
    public bool freezeRotation = true;

    public Body()
    {
        Entry = new PhysicsBody(this);
    }

    internal PhysicsBody Entry { get; }

    /// <summary>The object's position. Setting it moves the body there before the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>
    /// The linear velocity in units per second. A write takes effect at the next step. A kinematic body moves
    /// only as its position is set, and this is the velocity that the last change of position implies; a
    /// static body has none. Writes to either are kept for when the body is made dynamic.
    /// </summary>
    public Vector3 Velocity
    {
        get => Entry.Velocity;
        set => Entry.Velocity = value;
    }

    protected override void OnEnabled() => Changed();

    protected override void OnDisabled() => Changed();

    internal override void OnDestroyed()
    {
        Entry.Destroyed = true;
        Changed();
    }

    private void Changed()
    {
        if (GameObject.Runtime?.Physics is not { } physics)
            return;
        physics.Enlist(Entry);
        physics.MarkChanged();
    }
}
