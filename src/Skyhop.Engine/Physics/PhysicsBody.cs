using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyhop.Engine;

/// <summary>
/// One rigid body of the simulation and what the world keeps about it between steps: either a
/// <see cref="Skyhop.Engine.Body"/> with its object's colliders, or the colliders of an object without a body
/// standing together as one static body. The entry of the object's first live collider is the one that makes
/// it; the others' entries stay out of the world.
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

    /// <summary>
    /// When the world first heard of this body, counting from 1: the key that puts contacts of one step in an
    /// order that only the simulation decides, not the library's internal lists.
    /// </summary>
    internal long Order { get; set; }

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

    /// <summary>Whether the world should hold this body now, with the object's standing collider as <see cref="StandsFor"/> finds it.</summary>
    internal bool IsWanted(Collider? standing)
    {
        if (Destroyed || !_owner.IsLive)
            return false;
        // A collider on an object with a body is one of that body's shapes, enabled or not.
        return Collider is null || standing == Collider;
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

    /// <summary>
    /// The collider whose entry makes the static body of an object without a <see cref="Skyhop.Engine.Body"/>:
    /// its first live collider; null when it has a body or no live collider.
    /// </summary>
    internal static Collider? StandsFor(GameObject go)
    {
        // One body for all of an object's shapes: the physics library would otherwise pair thousands of
        // bodies that lie one in another at every step, and the cost would grow with the square of their number.
        var components = go.Components;
        Collider? first = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Body)
                return null;
            if (first is null && components[i] is Collider { IsLive: true } c)
                first = c;
        }
        return first;
    }

    // Only carries shapes into the library; one a thread, since tests and the warm-up run runtimes side by side.
    [ThreadStatic]
    private static List<RigidBodyShape>? t_shapes;

    internal void Create(World world)
    {
        var go = Object;
        var transform = go.Transform;
        var rb = world.CreateRigidBody();
        rb.Tag = this;
        LibraryReserves.Reserve(rb);

        Kind = Body?.kind ?? BodyKind.Static;
        // Place and kind before the shapes: the library re-sorts every shape of a body whose kind changes,
        // and pairs each new shape of a moving body with the ones already in, so shapes added first and the
        // kind set after cost the square of their number.
        rb.Position = transform.Position.ToJitter();
        rb.Orientation = transform.Rotation.ToJitter();
        if (Kind != BodyKind.Dynamic)
            rb.MotionType = Kind == BodyKind.Kinematic ? MotionType.Kinematic : MotionType.Static;

        Collider? first = null;
        var components = go.Components;
        var shapes = t_shapes ??= new List<RigidBodyShape>();
        shapes.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.IsLive)
            {
                first ??= c;
                shapes.Add(c.CreateShape(transform.Scale));
            }
        }
        if (shapes.Count > 0)
            rb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        // The library keeps one friction and bounciness per body: the first collider's stand for all.
        if (first is not null)
        {
            rb.Friction = MathF.Max(0f, first.Friction);
            rb.Restitution = Math.Clamp(first.Bounciness, 0f, 1f);
        }

        // Levels are laid out for flights that gravity alone shapes: no drag on the way.
        rb.Damping = (0f, 0f);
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
