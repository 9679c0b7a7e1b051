/*
 * Measures what the whole game runtime costs on top of its physics alone, and turns the ratio into
 * an exit code. Run warms up the game and builds the bare world from its state; then in each round
 * Record steps the game, noting reloads and kinematic positions, and Replay drives the bare world
 * through those same frames. Record has to come first, because both work on one Frame array that
 * each round overwrites. Kinematic bodies are paired by index alone, which holds only while
 * Rebuild and KinematicPositions both walk Colliders in the same order.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyhop.Desktop;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// The last level played headless as a player would (wins, falls, restarts and the reloads they make)
/// against the bare physics library stepping the same bodies: the same shapes where the level puts them,
/// the swinging platforms moved as they moved in the game, a ball sent up at each contact, and the whole
/// set made anew at each frame where the game reloaded. Rounds of the two alternate, and each side's total
/// over all rounds is compared.
/// </summary>
internal static class HeadlessBench
{
    private const int Rounds = 36;
    private const int FramesPerRound = 1_000;
    private const double Target = 1.3;

    public static int Run()
    {
        string content = GameApp.FindContent() ?? throw new InvalidOperationException("no content folder");
        using var play = new RealPlay(content, level: 12);
        for (int f = 0; f < PlayBench.WarmUpFrames; f++)
            play.Step();
        var bare = new BareLevel();
        // Built after the warm-up, so the platforms' last known positions are those just before
        // the first recorded frame.
        bare.Rebuild(play.Runtime);
        var recorded = new Frame[FramesPerRound];
        var gameTicks = new List<long>();
        var bareTicks = new List<long>();
        // One round of the bare world before timing, for its code and pools.
        Replay(bare, Record(play, recorded), recorded, null);
        for (int round = 0; round < Rounds; round++)
        {
            Record(play, recorded, gameTicks);
            Replay(bare, play, recorded, bareTicks);
        }

        double game = Total(gameTicks), raw = Total(bareTicks);
        // Both totals cover 36 rounds, so a total of 720 ms prints as 20 ms per 1000 frames, which
        // is also a mean of 20 us a frame.
        double perRound = 1.0 / Rounds;
        Console.WriteLine($"headless play: level 12, {Rounds} rounds of {FramesPerRound} frames, game and bare library alternating");
        Console.WriteLine($"  game frames (whole runtime, {play.Loads} loads so far)   {game * perRound,8:F2} ms per {FramesPerRound} frames");
        Console.WriteLine($"  bare World.Step of the same bodies, rebuilt at the reloads  {raw * perRound,8:F2} ms per {FramesPerRound} frames");
        Console.WriteLine($"  ratio {game / raw:F3}  (target <= {Target}); median frame: game {Median(gameTicks):F1} us, bare {Median(bareTicks):F1} us");
        Table.Add("headless play, reloads included (ms per 1000 frames)", game * perRound, "bare World.Step, same bodies", raw * perRound, $"<= {Target}");
        // Exit code 0 means the target was met: 26 ms against 20 ms is a ratio of 1.3 and passes,
        // 27 ms gives 1.35 and returns 1.
        return game / raw <= Target ? 0 : 1;
    }

    private readonly struct Frame(bool loaded, Vector3[] kinematic)
    {
        public readonly bool Loaded = loaded;
        public readonly Vector3[] Kinematic = kinematic;
    }

    private static RealPlay Record(RealPlay play, Frame[] into, List<long>? ticks = null)
    {
        for (int i = 0; i < into.Length; i++)
        {
            play.Step();
            // Read before the positions are gathered, so that bookkeeping is not charged to the
            // game.
            ticks?.Add(play.FrameTicks);
            into[i] = new Frame(play.LoadedThisFrame, BareLevel.KinematicPositions(play.Runtime));
        }
        return play;
    }

    private static void Replay(BareLevel bare, RealPlay play, Frame[] frames, List<long>? ticks)
    {
        foreach (var frame in frames)
        {
            // The clock starts before the rebuild, so a reload frame charges the bare side for
            // making its bodies as well as for the step.
            long t0 = Stopwatch.GetTimestamp();
            if (frame.Loaded)
                bare.Rebuild(play.Runtime);
            bare.Step(frame.Kinematic);
            ticks?.Add(Stopwatch.GetTimestamp() - t0);
        }
    }

    private static double Total(List<long> ticks)
    {
        long sum = 0;
        foreach (long t in ticks)
            sum += t;
        return sum * 1000.0 / Stopwatch.Frequency;
    }

    private static double Median(List<long> ticks) => Stats.Median(ticks.Select(t => (double)t)) * 1e6 / Stopwatch.Frequency;

    /// <summary>The level's bodies straight in the library.</summary>
    private sealed class BareLevel
    {
        private readonly List<RigidBody> _bodies = new();
        private readonly List<RigidBody> _kinematic = new();
        private readonly List<Vector3> _last = new();
        private World _world = NewWorld();
        private RigidBody? _ball;
        /// <summary>
        /// Set by the ball's collision callback during a world step and used up right after it, so
        /// several contacts in one step give a single bounce.
        /// </summary>
        private bool _bounce;

        private static World NewWorld() => new() { AllowDeactivation = false, SubstepCount = 1 };

        /// <summary>Where the game's swinging platforms stand after a frame, in level order.</summary>
        public static Vector3[] KinematicPositions(Runtime runtime)
        {
            var list = new List<Vector3>();
            foreach (var c in Colliders(runtime))
            {
                if (c.GetComponent<Body>() is { kind: BodyKind.Kinematic })
                    list.Add(c.Transform.Position);
            }
            return list.ToArray();
        }

        public void Rebuild(Runtime runtime)
        {
            // The world itself is kept across rebuilds, so the old bodies must leave it before the
            // list that names them is cleared.
            foreach (var b in _bodies)
                _world.Remove(b);
            _bodies.Clear();
            _kinematic.Clear();
            _last.Clear();
            _ball = null;
            foreach (var c in Colliders(runtime))
            {
                var t = c.Transform;
                var rb = _world.CreateRigidBody();
                rb.AddShape(c.CreateShape(t.Scale), MassInertiaUpdateMode.Preserve);
                rb.Position = new JVector(t.Position.X, t.Position.Y, t.Position.Z);
                rb.Friction = c.Friction;
                rb.Damping = (0f, 0f);
                // A collider without a Body component counts as static.
                var kind = c.GetComponent<Body>()?.kind ?? BodyKind.Static;
                if (kind == BodyKind.Dynamic)
                {
                    // The values are taken as inverses: zero inverse inertia keeps contacts from
                    // spinning the ball, and an inverse mass of 1 is a mass of 1. Preserve above
                    // keeps the shape from setting them.
                    rb.SetMassInertia(JSymmetricMatrix.Zero, 1f, setAsInverse: true);
                    rb.BeginCollide += _ => _bounce = true;
                    _ball = rb;
                }
                else if (kind == BodyKind.Kinematic)
                {
                    rb.MotionType = MotionType.Kinematic;
                    rb.AffectedByGravity = false;
                    _kinematic.Add(rb);
                    _last.Add(t.Position);
                }
                else
                {
                    rb.MotionType = MotionType.Static;
                }
                _bodies.Add(rb);
            }
        }

        public void Step(Vector3[] kinematic)
        {
            // Positions and bodies can differ in number; the surplus on either side is left alone.
            int n = Math.Min(kinematic.Length, _kinematic.Count);
            for (int i = 0; i < n; i++)
            {
                // Turns a frame's displacement into the velocity that covers it in one 1/60 s
                // step: 0.05 units moved gives 3 units per second. It must be set before the world
                // steps.
                var v = (kinematic[i] - _last[i]) * 60f;
                _last[i] = kinematic[i];
                _kinematic[i].Velocity = new JVector(v.X, v.Y, v.Z);
            }
            _world.Step(1f / 60f, false);
            if (_bounce && _ball is not null)
            {
                _bounce = false;
                // Keeps the speed along x, replaces the vertical speed with 4 whatever the impact
                // was, and holds the ball in the z plane.
                _ball.Velocity = new JVector(_ball.Velocity.X, 4f, 0f);
            }
        }

        private static IEnumerable<Collider> Colliders(Runtime runtime)
        {
            var all = new List<Collider>();
            runtime.CollectComponents(all);
            foreach (var c in all)
            {
                if (c.IsLive)
                    yield return c;
            }
        }
    }
}
