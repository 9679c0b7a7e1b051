using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyhop.Engine;

/// <summary>
/// One rigid body of the simulation and what the world keeps about it between steps: either a
/// <see cref="Skyhop.Engine.Body"/> with its object's colliders, or a lone collider standing as a static body.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly Component _owner;
    private Vector3 _velocity;

    internal PhysicsBody(Body body)
    {
        _owner = body;
        Body = body;
    }

    internal PhysicsBody(Collider collider)
    {
        _owner = collider;
        Collider = collider;
    }

    internal Body? Body { get; }

    /// <summary>Set when this entry is a lone collider rather than a body.</summary>
    internal Collider? Collider { get; }

    internal GameObject Object => _owner.GameObject;

    internal RigidBody? Rigid { get; private set; }

    /// <summary>The kind the body was made with; a later change of the field takes effect when it is remade.</summary>
    internal BodyKind Kind { get; private set; } = BodyKind.Static;

    /// <summary>A dynamic body whose turning the simulation owns; otherwise the transform's rotation is the game's.</summary>
    internal bool TracksRotation { get; private set; }

    internal bool Enlisted { get; set; }

    internal bool Destroyed { get; set; }

    /// <summary>The object's colliders changed: the body is made again at the next step.</summary>
    internal bool Rebuild { get; set; }

    /// <summary>Where the transform stood when the world last agreed with it; a difference is a move by code.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>A kinematic body's position at the last step, from which its motion's velocity is taken.</summary>
    internal Vector3 KinematicFrom { get; set; }

    /// <summary>The velocity of a kinematic body's last move, as contacts and readers see it.</summary>
    internal Vector3 KinematicVelocity { get; set; }

    /// <summary>Whether the world should hold this body now.</summary>
    internal bool Wanted
    {
        get
        {
            if (Destroyed || !_owner.IsLive)
                return false;
            // A collider on an object with a body is one of that body's shapes, enabled or not.
            return Collider is null || Collider.GameObject.GetComponent<Body>() is null;
        }
    }

    internal Vector3 Velocity
    {
        get => Kind switch
        {
            _ when Rigid is null => _velocity,
            BodyKind.Kinematic => KinematicVelocity,
            BodyKind.Static => Vector3.Zero,
            _ => Rigid.Velocity.ToVector3(),
        };
        set
        {
            _velocity = value;
            if (Rigid is { } rb && Kind == BodyKind.Dynamic)
                rb.Velocity = value.ToJitter();
        }
    }

    internal void Create(World world)
    {
        var go = Object;
        var transform = go.Transform;
        var rb = world.CreateRigidBody();
        rb.Tag = this;
        BodyLists.Reserve(rb);

        Kind = Body?.kind ?? BodyKind.Static;
        Collider? first = null;
        if (Collider is { } lone)
        {
            first = lone;
            rb.AddShape(lone.CreateShape(transform.Scale), MassInertiaUpdateMode.Preserve);
        }
        else
        {
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider c && c.IsLive)
                {
                    first ??= c;
                    rb.AddShape(c.CreateShape(transform.Scale), MassInertiaUpdateMode.Preserve);
                }
            }
        }
        // The library keeps one friction and bounciness per body: the first collider's stand for all.
        if (first is not null)
        {
            rb.Friction = MathF.Max(0f, first.Friction);
            rb.Restitution = Math.Clamp(first.Bounciness, 0f, 1f);
        }

        rb.Position = transform.Position.ToJitter();
        rb.Orientation = transform.Rotation.ToJitter();
        // Levels are laid out for flights that gravity alone shapes: no drag on the way.
        rb.Damping = (0f, 0f);
        rb.MotionType = Kind switch
        {
            BodyKind.Dynamic => MotionType.Dynamic,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };
        TracksRotation = false;
        if (Kind == BodyKind.Dynamic && Body is { } body)
        {
            TracksRotation = !body.freezeRotation;
            float mass = body.mass > 0f && float.IsFinite(body.mass) ? body.mass : 1f;
            if (body.freezeRotation)
                rb.SetMassInertia(JSymmetricMatrix.Zero, 1f / mass, setAsInverse: true);
            else
                rb.SetMassInertia(mass);
            rb.AffectedByGravity = body.useGravity;
        }
        else
        {
            rb.AffectedByGravity = false;
        }
        if (Kind == BodyKind.Dynamic)
            rb.Velocity = _velocity.ToJitter();

        Rigid = rb;
        Rebuild = false;
        SyncedPosition = transform.Position;
        SyncedRotation = transform.Rotation;
        KinematicFrom = transform.Position;
        KinematicVelocity = Vector3.Zero;
    }

    internal void Remove(World world)
    {
        if (Rigid is not { } rb)
            return;
        // The velocity outlives the body, so a body taken out and put back carries on as it was.
        if (Kind == BodyKind.Dynamic)
            _velocity = rb.Velocity.ToVector3();
        rb.Tag = null;
        world.Remove(rb);
        Rigid = null;
    }
}
