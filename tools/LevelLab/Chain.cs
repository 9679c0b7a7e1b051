using Skyhop.Engine;

namespace LevelLab;

/// <summary>How one level of a chain went: won or not, and the frames waited on its main screen for the route.</summary>
internal readonly record struct ChainStep(int Level, bool Won, bool WentOn, long Waited, long Start, long WinFrame);

/// <summary>
/// Plays the levels in a row from level 1 in one runtime, as a player does: a fresh data folder, every
/// level entered from the one before it, on each main screen a wait for the route's phase, then the route,
/// whose last tap goes on to the next level.
/// </summary>
internal static class Chain
{
    public static List<ChainStep> Play(string content, IReadOnlyList<Route> routes, Action<ChainStep>? each = null)
    {
        var host = GameContent.Headless(content, new Preferences(new MemoryPreferenceStore()));
        var runtime = host.Runtime;
        runtime.InputSource = null;
        runtime.Scenes.Load(0);
        var steps = new List<ChainStep>();
        for (int i = 0; i < routes.Count; i++)
        {
            var route = routes[i];
            // The level is there once its scene has loaded.
            while (runtime.Scenes.ActiveIndex != route.Level - 1 || runtime.Scenes.PendingIndex >= 0)
            {
                host.Step();
                if (runtime.Clock.Frame > 100_000)
                    return steps;
            }
            long next = runtime.Clock.Frame + 1;
            long start = route.StartFrame(next, runtime.Clock.Time + HeadlessHost.DefaultFrameTime);
            string script = route.Text((int)(start - 1));
            runtime.InputSource = new ScriptInputSource(InputScript.Load("chain", script), runtime);
            var watch = new LevelRun.Watch(runtime, route.Level - 1, 0);
            long last = start - 1 + route.LastFrame;
            long winFrame = 0;
            bool lost = false;
            while (runtime.Clock.Frame < last + 3)
            {
                host.Step();
                if (runtime.Scenes.ActiveIndex != route.Level - 1)
                    break;
                if (watch.After((int)runtime.Clock.Frame) is { } outcome)
                {
                    if (outcome.Won && winFrame == 0)
                        winFrame = runtime.Clock.Frame;
                    if (outcome.Lost)
                    {
                        lost = true;
                        break;
                    }
                }
            }
            bool wentOn = i + 1 < routes.Count
                ? runtime.Scenes.ActiveIndex == route.Level || runtime.Scenes.PendingIndex == route.Level
                : winFrame > 0;
            var step = new ChainStep(route.Level, winFrame > 0 && !lost, wentOn, start - next, start, winFrame);
            steps.Add(step);
            each?.Invoke(step);
            if (!step.Won || !step.WentOn)
                break;
            runtime.InputSource = null;
        }
        return steps;
    }
}
