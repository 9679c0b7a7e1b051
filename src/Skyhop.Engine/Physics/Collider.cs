using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhop.Engine;

/// <summary>
/// A collision shape centred on its object. With a <see cref="Body"/> on the same object it is part of that
/// body; without one it is a static body of its own.
/// </summary>
public abstract class Collider : Component
{
    // Shapes thinner than this would be rejected by the solver; a zero scale still collides, barely.
    private const float MinExtent = 1e-4f;

    private PhysicsBody? _standalone;

    private protected Collider()
    {
    }

    internal abstract float Friction { get; }

    internal abstract float Bounciness { get; }

    /// <summary>The shape at the given object scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The body entry this collider forms when its object has no <see cref="Body"/>.</summary>
    internal PhysicsBody Standalone => _standalone ??= new PhysicsBody(this);

    internal static float Extent(float value) => MathF.Max(MathF.Abs(value), MinExtent);

    protected override void OnEnabled() => Changed();

    protected override void OnDisabled() => Changed();

    internal override void OnDestroyed()
    {
        Standalone.Destroyed = true;
        Changed();
    }

    private void Changed()
    {
        var physics = GameObject.Runtime?.Physics;
        if (physics is null)
            return;
        physics.Enlist(Standalone);
        // The owning body rebuilds its shapes at the next step; colliders may come and go in any order.
        if (GameObject.GetComponent<Body>() is { } body)
            body.Entry.Rebuild = true;
        else if (PhysicsBody.StandsFor(GameObject) is { } first && first != this)
            first.Standalone.Rebuild = true;
        physics.MarkChanged();
    }
}
