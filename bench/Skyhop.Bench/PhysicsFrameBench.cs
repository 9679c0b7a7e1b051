/*
 * Times the engine's headless frame against a plain physics step of matching bodies and reports
 * the ratio of their medians. Run builds both worlds, warms them up, times them in alternating
 * rounds, and then steps the engine alone to count allocated bytes. BuildScene and BareWorld take
 * box positions and swing speeds from the same helpers but repeat the sizes and the ball's start,
 * so a change to one must be made in the other or the ratio compares different work. The contact
 * rates printed at the end let a reader check that both balls bounce about equally often.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// One headless frame of a level-sized scene (a bouncing ball, 100 static and 10 swinging kinematic boxes)
/// against a bare single-threaded step of the same bodies in the physics library, timed side by side; then
/// the bytes a steady frame allocates on the main thread.
/// </summary>
internal static class PhysicsFrameBench
{
    /// <summary>
    /// Boxes along one side of the square, so there are 10 x 10 = 100 static ones.
    /// </summary>
    private const int Grid = 10;
    private const int Swingers = 10;
    /// <summary>
    /// 40 rounds of 500 frames give 20,000 timed frames for each side.
    /// </summary>
    private const int Rounds = 40;
    private const int FramesPerRound = 500;
    private const int WarmUpFrames = 3000;
    private const int AllocationFrames = 10_000;
    private const float TargetRatio = 1.3f;

    /// <summary>
    /// Returns the process exit code: 0 when the ratio is within the target and the allocation pass
    /// counted no bytes at all, otherwise 1.
    /// </summary>
    public static int Run()
    {
        var host = new HeadlessHost();
        host.Use(BuildScene);
        var bare = new BareWorld();

        // Both worlds take the same number of untimed steps, so first-run costs stay out of the
        // samples and timing starts at the same point of the swing.
        for (int i = 0; i < WarmUpFrames; i++)
        {
            host.Step();
            bare.Step();
        }

        var bouncer = host.Find("Ball")!.GetComponent<Bouncer>()!;
        // Contacts made during warm-up are subtracted later, so the rates cover timed frames only.
        int engineContacts0 = bouncer.Contacts, bareContacts0 = bare.Contacts;
        var engine = new long[Rounds * FramesPerRound];
        var library = new long[Rounds * FramesPerRound];
        // Collects what set-up and warm-up left behind, the sample arrays being allocated already,
        // so that a collection is less likely to land in a timed frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Alternating rounds keep the two from drifting apart with the machine's clock speed and caches.
        for (int round = 0, n = 0; round < Rounds; round++, n += FramesPerRound)
        {
            for (int i = 0; i < FramesPerRound; i++)
            {
                // Every frame is its own sample, so an interruption spoils one value and hardly
                // moves the median.
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                engine[n + i] = Stopwatch.GetTimestamp() - t0;
            }
            for (int i = 0; i < FramesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Step();
                library[n + i] = Stopwatch.GetTimestamp() - t0;
            }
        }

        // Worked out before the allocation pass, whose frames go on adding to the engine's
        // contacts. For example, 400 contacts in 20,000 frames is 20 per 1000.
        double engineRate = (bouncer.Contacts - engineContacts0) * 1000.0 / engine.Length;
        double bareRate = (bare.Contacts - bareContacts0) * 1000.0 / library.Length;

        // Counts this thread's allocations only. The medians and the printing allocate too, so
        // they come after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocationFrames; i++)
            host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double engineUs = MedianMicroseconds(engine);
        double libraryUs = MedianMicroseconds(library);
        double ratio = engineUs / libraryUs;
        double perFrame = (double)allocated / AllocationFrames;
        Console.WriteLine($"physics frame: {Grid * Grid} static, {Swingers} kinematic boxes, 1 ball; median of {engine.Length} frames each");
        Console.WriteLine($"  engine frame (Runtime.RunFrame)       {engineUs,8:F2} us");
        Console.WriteLine($"  bare World.Step(1/60f, false)         {libraryUs,8:F2} us");
        Console.WriteLine($"  ratio                                 {ratio,8:F3}  (target <= {TargetRatio})");
        Console.WriteLine($"  allocated over {AllocationFrames} frames: {allocated} bytes ({perFrame:F2} bytes per frame, target 0)");
        Console.WriteLine($"  ball contacts per 1000 timed frames: engine {engineRate:F1}, bare {bareRate:F1}");
        return ratio <= TargetRatio && allocated == 0 ? 0 : 1;
    }

    /// <summary>
    /// Stopwatch ticks to microseconds: at 10,000,000 ticks a second, a median of 25 ticks is 2.5
    /// us.
    /// </summary>
    private static double MedianMicroseconds(long[] ticks) => Stats.Median(ticks.Select(t => (double)t)) * 1e6 / Stopwatch.Frequency;

    /// <summary>
    /// Column from the remainder, row from the whole division, 2 units apart: box 37 sits at x = (7
    /// - 5) * 2 = 4, z = (3 - 5) * 2 = -4. Boxes 1.8 wide leave gaps of 0.2, and a height of 0.5
    /// centred at -0.25 puts their tops at y = 0.
    /// </summary>
    private static Vector3 StaticAt(int i) => new((i % Grid - Grid / 2) * 2f, -0.25f, (i / Grid - Grid / 2) * 2f);

    /// <summary>
    /// A row from x = -15 to 12 at z = 14, beyond the static grid, whose last row is centred at z =
    /// 8.
    /// </summary>
    private static Vector3 SwingerHome(int i) => new(i * 3f - 15f, 4f, 14f);

    /// <summary>
    /// Radians per second, from 0.8 for the first box to 1.7 for the last, so the boxes move out of
    /// step with each other.
    /// </summary>
    private static float SwingSpeed(int i) => 0.8f + 0.1f * i;

    private static void BuildScene(Scene scene)
    {
        var ball = scene.CreateObject("Ball", "Player");
        ball.Transform.Position = new Vector3(0.3f, 2f, 0.2f);
        ball.AddComponent<Body>();
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Bouncer>();
        for (int i = 0; i < Grid * Grid; i++)
        {
            // These get a collider and no Body, unlike the ball and the swingers.
            var box = scene.CreateObject("Platform" + i, "Platform");
            box.Transform.Position = StaticAt(i);
            box.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.5f, 1.8f);
        }
        for (int i = 0; i < Swingers; i++)
        {
            var box = scene.CreateObject("Swinger" + i, "Platform");
            box.Transform.Position = SwingerHome(i);
            box.AddComponent<Body>().kind = BodyKind.Kinematic;
            box.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 2f);
            box.AddComponent<Swing>().speed = SwingSpeed(i);
        }
    }

    /// <summary>Sends the ball up at every contact, as the game's ball controller does.</summary>
    private sealed class Bouncer : Component
    {
        public int Contacts;
        private Body? _body;

        protected override void OnStart() => _body = GetComponent<Body>();

        protected override void OnContactBegin(Contact contact)
        {
            Contacts++;
            // Sets the velocity outright, so the bounce is equally strong however hard the ball
            // landed, and zero z keeps it from drifting sideways.
            _body!.Velocity = new Vector3(contact.RelativeVelocity.X, 4f, 0f);
        }
    }

    /// <summary>Swings its object along x from the game clock, as a level's moving platform does.</summary>
    private sealed class Swing : Component
    {
        public float speed;
        private Vector3 _home;

        /// <summary>
        /// The offset is added to this fixed starting point each frame, so it never accumulates.
        /// </summary>
        protected override void OnStart() => _home = Transform.Position;

        protected override void OnFrame() =>
            Transform.Position = _home + new Vector3(2f * MathF.Sin(speed * Clock.Time), 0f, 0f);
    }

    /// <summary>The same bodies straight in the library, moved the way a program without our layer would.</summary>
    private sealed class BareWorld
    {
        private readonly World _world;
        private readonly RigidBody _ball;
        private readonly RigidBody[] _swingers = new RigidBody[Swingers];
        /// <summary>
        /// Set by the collision callback while the world steps and used up once the step returns,
        /// so the ball's velocity isn't changed in the middle of a step. Several collisions begun
        /// in one step make one bounce and one contact.
        /// </summary>
        private bool _bounce;
        private double _time;

        public int Contacts;

        public BareWorld()
        {
            // With deactivation off, resting bodies don't go to sleep, so each step carries the
            // full load.
            _world = new World { AllowDeactivation = false, SubstepCount = 1, SolveMode = SolveMode.Deterministic };
            _ball = _world.CreateRigidBody();
            _ball.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
            _ball.Position = new JVector(0.3f, 2f, 0.2f);
            _ball.Damping = (0f, 0f);
            _ball.Friction = 0.5f;
            // A zero inverse inertia means that no impact can spin the ball; the mass is 1.
            _ball.SetMassInertia(JSymmetricMatrix.Zero, 1f, setAsInverse: true);
            _ball.BeginCollide += _ => _bounce = true;
            for (int i = 0; i < Grid * Grid; i++)
            {
                var box = _world.CreateRigidBody();
                box.AddShape(new BoxShape(1.8f, 0.5f, 1.8f), MassInertiaUpdateMode.Preserve);
                var p = StaticAt(i);
                box.Position = new JVector(p.X, p.Y, p.Z);
                box.Friction = 0.5f;
                box.MotionType = MotionType.Static;
            }
            for (int i = 0; i < Swingers; i++)
            {
                var box = _world.CreateRigidBody();
                box.AddShape(new BoxShape(2f, 0.5f, 2f), MassInertiaUpdateMode.Preserve);
                var p = SwingerHome(i);
                box.Position = new JVector(p.X, p.Y, p.Z);
                box.Friction = 0.5f;
                box.Damping = (0f, 0f);
                box.MotionType = MotionType.Kinematic;
                _swingers[i] = box;
            }
        }

        /// <summary>
        /// The order matters: the swingers' velocities must be set before the step that moves them,
        /// and the bounce is read after it.
        /// </summary>
        public void Step()
        {
            _time += 1.0 / 60.0;
            float t = (float)_time;
            for (int i = 0; i < Swingers; i++)
                _swingers[i].Velocity = new JVector(2f * SwingSpeed(i) * MathF.Cos(SwingSpeed(i) * t), 0f, 0f);
            _world.Step(1f / 60f, false);
            if (_bounce)
            {
                _bounce = false;
                Contacts++;
                _ball.Velocity = new JVector(_ball.Velocity.X, 4f, 0f);
            }
        }
    }
}
