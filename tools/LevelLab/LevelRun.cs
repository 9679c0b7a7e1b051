using System.Numerics;
using Skyhop.Engine;

namespace LevelLab;

/// <summary>How one headless play of a level ended.</summary>
internal readonly record struct Outcome(bool Won, bool Lost, int Frame, float Closest = float.MaxValue)
{
    public bool Open => !Won && !Lost;
}

/// <summary>
/// Plays one level headless from a fresh data folder, as the program's "--level N" does: the stored
/// level is set before the first scene loads, and the script's frames count from the launch.
/// </summary>
internal static class LevelRun
{
    public static Outcome Play(string contentRoot, int level, InputScript script, int maxFrames, Action<int, Body>? eachFrame = null)
    {
        var stored = new Dictionary<string, int> { ["level"] = level - 1 };
        var host = GameContent.Headless(contentRoot, new Preferences(new MemoryPreferenceStore(stored)));
        var runtime = host.Runtime;
        runtime.InputSource = new ScriptInputSource(script, runtime);
        runtime.Scenes.Load(0);
        Body? ball = null;
        GameObject? goal = null;
        float closest = float.MaxValue;
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            host.Step();
            if (runtime.Scenes.ActiveIndex != level - 1)
            {
                ball = null;
                continue;
            }
            ball ??= FindBall(runtime);
            goal ??= runtime.Scenes.FindByTag("WinCube");
            if (ball is not null)
            {
                eachFrame?.Invoke(frame, ball);
                if (goal is not null)
                    closest = MathF.Min(closest, Vector3.Distance(ball.Position, goal.Transform.Position));
            }
            if (Shown(runtime, "LevelText"))
                return new Outcome(true, false, frame, 0f);
            if (Shown(runtime, "GameOver"))
                return new Outcome(false, true, frame, closest);
        }
        return new Outcome(false, false, maxFrames, closest);
    }

    private static bool Shown(Runtime runtime, string tag) => runtime.Scenes.FindByTag(tag) is { ActiveInHierarchy: true };

    private static Body? FindBall(Runtime runtime)
    {
        var bodies = new List<jump>();
        runtime.CollectComponents(bodies);
        return bodies.Count > 0 ? bodies[0].GetComponent<Body>() : null;
    }

    public static string Describe(Vector3 v) => $"({v.X,6:0.00} {v.Y,6:0.00})";
}
