using System.Numerics;
using Skyhop.Engine;

namespace LevelLab;

/// <summary>How one headless play of a level ended.</summary>
internal readonly record struct Outcome(bool Won, bool Lost, int Frame, float Closest = float.MaxValue, bool StoodStill = false, Vector3 Where = default)
{
    public bool Open => !Won && !Lost;
}

/// <summary>
/// Plays one level headless from a fresh data folder, as the program's "--level N" does: the stored
/// level is set before the first scene loads, and the script's frames count from the launch.
/// </summary>
internal static class LevelRun
{
    /// <summary>
    /// Plays a script. <paramref name="clockOffset"/> is the game clock before the first frame (a player who
    /// arrives later in the swings' cycle); <paramref name="stillSeconds"/>, when above 0, ends the run as
    /// soon as the ball, out on the course and not held, has had no sideways speed for that long.
    /// </summary>
    public static Outcome Play(string contentRoot, int level, InputScript script, int maxFrames, Action<int, Body>? eachFrame = null,
        double clockOffset = 0, double stillSeconds = 0)
    {
        // A dropped runtime frees its physics world's unmanaged memory from a finalizer; thousands of runs
        // on every core outpace the finalizer thread, so now and then one run waits for it.
        if (Interlocked.Increment(ref s_runs) % 256 == 0)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var stored = new Dictionary<string, int> { ["level"] = level - 1 };
        var host = GameContent.Headless(contentRoot, new Preferences(new MemoryPreferenceStore(stored)));
        var runtime = host.Runtime;
        if (clockOffset != 0)
            runtime.Clock.Set(clockOffset);
        var watch = new Watch(runtime, level - 1, stillSeconds);
        runtime.InputSource = new Guarded(new ScriptInputSource(script, runtime), watch);
        // The program builds level 1 in frame 1, which hands over to the stored level in frame 2. Here
        // frame 1 runs empty and the level comes in frame 2 all the same: building level 1 is half the
        // cost of a short run, and it leaves nothing behind that the level reads.
        if (level > 1)
            host.Step();
        runtime.Scenes.Load(level - 1);
        for (int frame = level > 1 ? 2 : 1; frame <= maxFrames; frame++)
        {
            host.Step();
            var end = watch.After(frame, eachFrame);
            if (end is { } outcome)
                return outcome;
        }
        return watch.Open(maxFrames);
    }

    public static Outcome Play(string contentRoot, int level, string script, int maxFrames, double clockOffset = 0, double stillSeconds = 0) =>
        Play(contentRoot, level, InputScript.Load("script", script), maxFrames, null, clockOffset, stillSeconds);

    /// <summary>The frame of a run that enters at <paramref name="clockOffset"/> in which the route's frame 1 falls.</summary>
    public static long RouteStart(Route route, double clockOffset) =>
        route.StartFrame(1, clockOffset + HeadlessHost.DefaultFrameTime);

    /// <summary>Follows one level of a runtime frame by frame: won, lost, how close the ball came, standing still.</summary>
    internal sealed class Watch
    {
        private readonly Runtime _runtime;
        private readonly int _index;
        private readonly int _stillFrames;
        private Body? _ball;
        private GameObject? _goal;
        private GameObject? _won;
        private GameObject? _lost;
        private GameObject? _main;
        private float _closest = float.MaxValue;
        private int _stillFor;

        public Watch(Runtime runtime, int index, double stillSeconds)
        {
            _runtime = runtime;
            _index = index;
            _stillFrames = stillSeconds > 0 ? (int)Math.Round(stillSeconds * 60) : 0;
        }

        public Body? Ball => _ball;

        /// <summary>Looks at the level after a frame; the outcome once it is decided, else null.</summary>
        public Outcome? After(int frame, Action<int, Body>? eachFrame = null)
        {
            if (_runtime.Scenes.ActiveIndex != _index)
            {
                _ball = null;
                _goal = _won = _lost = _main = null;
                return null;
            }
            if (_ball is null)
            {
                _ball = FindBall(_runtime);
                _goal = _runtime.Scenes.FindByTag("WinCube");
                _won = _runtime.Scenes.FindByTag("LevelText");
                _lost = _runtime.Scenes.FindByTag("GameOver");
                _main = _runtime.Scenes.FindByTag("MainScreen");
            }
            if (_ball is not null)
            {
                eachFrame?.Invoke(frame, _ball);
                if (_goal is not null)
                    _closest = MathF.Min(_closest, Vector3.Distance(_ball.Position, _goal.Transform.Position));
            }
            if (_won is { ActiveInHierarchy: true })
                return new Outcome(true, false, frame, 0f);
            if (_lost is { ActiveInHierarchy: true })
                return new Outcome(false, true, frame, _closest);
            if (_stillFrames > 0 && _ball is not null)
            {
                bool out_ = _main is not { ActiveInHierarchy: true };
                bool still = out_ && !_runtime.Input.HoldDown && MathF.Abs(_ball.Velocity.X) < 0.05f;
                _stillFor = still ? _stillFor + 1 : 0;
                if (_stillFor >= _stillFrames)
                    return new Outcome(false, false, frame, _closest, StoodStill: true, Where: _ball.Position);
            }
            return null;
        }

        public Outcome Open(int frame) => new(false, false, frame, _closest);
    }

    /// <summary>
    /// Drops the taps of a ball that is falling to its loss: in the frame of the loss such a tap would
    /// also restart the level, and the restart sets a flag that every runtime of the process shares.
    /// </summary>
    private sealed class Guarded(IInputSource inner, Watch watch) : IInputSource
    {
        public void Poll(Input input, long frame)
        {
            inner.Poll(input, frame);
            if (watch.Ball is { } ball && ball.Position.Y < 0.5f)
                input.Fire1Pressed = false;
        }
    }

    private static int s_runs;

    private static Body? FindBall(Runtime runtime)
    {
        var bodies = new List<jump>();
        runtime.CollectComponents(bodies);
        return bodies.Count > 0 ? bodies[0].GetComponent<Body>() : null;
    }

    public static string Describe(Vector3 v) => $"({v.X,6:0.00} {v.Y,6:0.00})";
}
