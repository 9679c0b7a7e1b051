using System.Numerics;
using Jitter2;

namespace Skyhop.Engine;

/// <summary>
/// The rigid-body world of the runtime. It advances in fixed steps of <see cref="FixedStep"/> seconds, as many
/// as the frame's time allows up to <see cref="MaxStepsPerFrame"/>; time beyond that is dropped, so a long
/// stall slows the game down rather than freezing it. Solving runs on one thread and bodies never sleep, so
/// the same frames give the same motion.
/// <para>
/// A contact that begins in a step reaches the live components of both objects once the step is over. Its
/// relative velocity is this body's velocity minus the other's as they were when the step began, before that
/// step's gravity and collision response; a kinematic body counts with the velocity of its last move and a
/// static one with none.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;

    // Frame times that miss a whole step by rounding alone still run it.
    private const float StepTolerance = FixedStep * 1e-3f;

    // A kinematic body that moves this far in one frame was put somewhere rather than moved: it goes
    // there at once and nothing it meets sees a speed from it.
    private const float KinematicJump = 1f;

    private readonly Runtime _runtime;
    private readonly List<PhysicsBody> _entries = new();
    private readonly List<PhysicsBody> _dynamic = new();
    private readonly List<PhysicsBody> _kinematic = new();
    private readonly List<PhysicsBody> _static = new();
    private readonly ContactTracker _contacts = new();
    // Both only live through one reconcile: the objects whose colliders changed, and each object's standing
    // collider worked out once, so that thousands of colliders on one object cost their number, not its square.
    private readonly HashSet<GameObject> _reshaped = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, Collider?> _standing = new(ReferenceEqualityComparer.Instance);
    private readonly World.WorldStep _onPreSubStep;
    private World? _world;
    private long _worldBytes;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _maxSteps = 4;
    private float _accumulator;
    private float _sinceKinematicSync;
    private bool _changed;
    private bool _scanned;
    private long _enlisted;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _onPreSubStep = OnPreSubStep;
    }

    ~PhysicsWorld()
    {
        // The library keeps its bodies in unmanaged memory; a runtime that is simply dropped must not leak it.
        if (_world is null)
            return;
        _world.Dispose();
        GC.RemoveMemoryPressure(_worldBytes);
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
                _world.Gravity = value.ToJitter();
        }
    }

    /// <summary>At most this many fixed steps run in one frame.</summary>
    public int MaxStepsPerFrame
    {
        get => _maxSteps;
        set => _maxSteps = Math.Max(1, value);
    }

    /// <summary>Fixed steps run since the runtime started.</summary>
    internal long StepCount { get; private set; }

    internal int StepsLastFrame { get; private set; }

    /// <summary>Time (stopwatch ticks) and bytes spent bringing bodies into and out of the world, for the benchmarks.</summary>
    internal long SetUpTicks { get; private set; }

    internal long SetUpBytes { get; private set; }

    /// <summary>Bodies in the simulation after the last step.</summary>
    internal int BodyCount => _dynamic.Count + _kinematic.Count + _static.Count;

    internal void Enlist(PhysicsBody entry)
    {
        if (entry.Enlisted || entry.Destroyed)
            return;
        entry.Enlisted = true;
        if (entry.Order == 0)
            entry.Order = ++_enlisted;
        _entries.Add(entry);
    }

    /// <summary>Something was enabled, disabled or destroyed: the next step brings the world in line.</summary>
    internal void MarkChanged() => _changed = true;

    /// <summary>A collider of the object came or went: its body is made again at the next step.</summary>
    internal void Reshaped(GameObject go)
    {
        _reshaped.Add(go);
        _changed = true;
    }

    internal void Simulate(float frameTime)
    {
        StepsLastFrame = 0;
        if (!(frameTime > 0f) || !float.IsFinite(frameTime))
            return;
        _accumulator += frameTime;
        _sinceKinematicSync += frameTime;
        int steps = 0;
        for (float left = _accumulator; steps < MaxStepsPerFrame && left >= FixedStep - StepTolerance; left -= FixedStep)
            steps++;
        while (StepsLastFrame < steps)
        {
            Step(firstOfFrame: StepsLastFrame == 0, steps);
            _accumulator -= FixedStep;
            StepsLastFrame++;
        }
        if (_accumulator >= FixedStep - StepTolerance)
            _accumulator = 0f;
    }

    private void Step(bool firstOfFrame, int steps)
    {
        if (_changed)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Reconcile();
            SetUpTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            SetUpBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        StepCount++;
        if (_world is null)
            return;
        SyncBeforeStep(firstOfFrame, steps);
        _scanned = false;
        _world.Step(FixedStep, multiThread: false);
        SyncAfterStep();
        _contacts.EndStep();
        _contacts.Dispatch(_runtime);
    }

    private void Reconcile()
    {
        _changed = false;
        int keep = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Destroyed)
            {
                Take(e);
                e.Enlisted = false;
                continue;
            }
            _entries[keep++] = e;
            bool wanted = e.IsWanted(Standing(e));
            if (wanted && (e.Rigid is null || e.Rebuild || _reshaped.Contains(e.Object)))
            {
                Take(e);
                e.Create(EnsureWorld());
            }
            else if (!wanted)
            {
                Take(e);
            }
        }
        _entries.RemoveRange(keep, _entries.Count - keep);
        _reshaped.Clear();
        _standing.Clear();

        _dynamic.Clear();
        _kinematic.Clear();
        _static.Clear();
        foreach (var e in _entries)
        {
            if (e.Rigid is null)
                continue;
            var list = e.Kind switch
            {
                BodyKind.Dynamic => _dynamic,
                BodyKind.Kinematic => _kinematic,
                _ => _static,
            };
            list.Add(e);
        }
    }

    private Collider? Standing(PhysicsBody e)
    {
        if (e.Collider is null)
            return null;
        var go = e.Collider.GameObject;
        if (!_standing.TryGetValue(go, out var standing))
        {
            standing = PhysicsBody.StandsFor(go);
            _standing[go] = standing;
        }
        return standing;
    }

    private void Take(PhysicsBody e)
    {
        if (e.Rigid is null || _world is null)
            return;
        _contacts.Forget(e.Object);
        e.Remove(_world);
    }

    private World EnsureWorld()
    {
        if (_world is not null)
            return _world;
        var world = new World
        {
            AllowDeactivation = false,
            SubstepCount = 1,
            Gravity = _gravity.ToJitter(),
            // The library's faster solver takes contacts in an order that can change between runs, even on
            // one thread; a run must repeat itself to the last bit.
            SolveMode = SolveMode.Deterministic,
        };
        world.PreSubStep += _onPreSubStep;
        LibraryReserves.Reserve(world);
        // Tell the collector what a world weighs, so that dropped runtimes are finalized in good time.
        _worldBytes = Math.Max(1L, world.RawData.TotalBytesAllocated);
        GC.AddMemoryPressure(_worldBytes);
        _world = world;
        return world;
    }

    private void SyncBeforeStep(bool firstOfFrame, int steps)
    {
        // Static bodies follow their transforms; a dynamic body whose transform moved since the last step
        // was moved by code and jumps there.
        foreach (var e in _static)
            FollowTransform(e, withRotation: true);
        foreach (var e in _dynamic)
            FollowTransform(e, withRotation: e.TracksRotation);

        // Once a frame a kinematic body takes the velocity that its transform's move implies, which is what
        // contacts see. The solver is handed that velocity corrected by the body's drift, so that over the
        // frame's steps it glides on from the transform as far as the move carries it, pushing what it meets;
        // setting the position outright each frame would cost a tree update and the contact cache.
        if (!firstOfFrame)
            return;
        float elapsed = _sinceKinematicSync;
        _sinceKinematicSync = 0f;
        float span = steps * FixedStep;
        foreach (var e in _kinematic)
        {
            var rb = e.Rigid!;
            var transform = e.Object.Transform;
            var position = transform.Position;
            var moved = position - e.KinematicFrom;
            e.KinematicFrom = position;
            bool jump = moved.LengthSquared() > KinematicJump * KinematicJump;
            var implied = jump || elapsed <= 0f ? Vector3.Zero : moved / elapsed;
            e.KinematicVelocity = implied;
            var drift = position - rb.Position.ToVector3();
            if (jump || drift.LengthSquared() > KinematicJump * KinematicJump)
            {
                rb.Position = position.ToJitter();
                drift = Vector3.Zero;
            }
            if (transform.Rotation != e.SyncedRotation)
            {
                e.SyncedRotation = transform.Rotation;
                rb.Orientation = transform.Rotation.ToJitter();
            }
            rb.Velocity = (implied + drift / span).ToJitter();
        }
    }

    private static void FollowTransform(PhysicsBody e, bool withRotation)
    {
        var rb = e.Rigid!;
        var transform = e.Object.Transform;
        var position = transform.Position;
        if (position != e.SyncedPosition)
        {
            e.SyncedPosition = position;
            rb.Position = position.ToJitter();
        }
        if (withRotation && transform.Rotation != e.SyncedRotation)
        {
            e.SyncedRotation = transform.Rotation;
            rb.Orientation = transform.Rotation.ToJitter();
        }
    }

    private void SyncAfterStep()
    {
        foreach (var e in _dynamic)
        {
            var rb = e.Rigid!;
            var transform = e.Object.Transform;
            var position = rb.Position.ToVector3();
            transform.Position = position;
            e.SyncedPosition = position;
            if (e.TracksRotation)
            {
                var rotation = rb.Orientation.ToQuaternion();
                transform.Rotation = rotation;
                e.SyncedRotation = rotation;
            }
        }
    }

    private void OnPreSubStep(TimeStep step)
    {
        // Collision detection has run and the solver has not: the velocities are those the step began with.
        if (_scanned)
            return;
        _scanned = true;
        foreach (var e in _dynamic)
            _contacts.Scan(e, FixedStep);
    }
}
