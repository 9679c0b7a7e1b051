using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Levels;

/// <summary>
/// A player who knows nothing of the game taps and holds at random on every level, the same way each run
/// (seeded), for a bounded number of frames. Whatever they do, nothing fails, no number turns into NaN,
/// every fall ends on the game-over screen, and a ball that stands still brings up the hint to restart.
/// </summary>
[Collection(LevelFlowCollection.Name)]
public sealed class MonkeyRunTests
{
    // About 200,000 frames over the whole level set, some five seconds.
    private const int TotalFrames = 200_000;
    private static readonly int FramesPerLevel = TotalFrames / LevelRunner.BuildList.Count;
    private const int Seed = 20261224;

    // Longer than the hint's own wait: a ball that has gone nowhere for this long is standing still.
    private const int StillFrames = 6 * 60;
    private const float StillDistance = 0.2f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelRunner.BuildList.Count; level++)
            data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_random_player_breaks_nothing(int level)
    {
        globalState.RestartLevel = false;
        var sink = new RecordingLogSink();
        var store = new MemoryPreferenceStore(new Dictionary<string, int> { ["level"] = level - 1, ["finished_guide"] = 1 });
        var host = GameContent.Headless(LevelRunner.Content, new Preferences(store), new Log(sink));
        var runtime = host.Runtime;
        var script = InputScript.Load("monkey", LevelLab.RandomPlayer.Script(new Random(Seed + level), FramesPerLevel, firstFrame: 0, lookAway: 0.1));
        runtime.InputSource = new ScriptInputSource(script, runtime);
        runtime.Scenes.Load(0);

        var balls = new List<jump>();
        int falls = 0, stills = 0, wins = 0;
        var track = new float[StillFrames];
        int tracked = 0;
        int lastScene = -1;
        bool wasWon = false, wasBelow = false;
        for (int frame = 1; frame <= FramesPerLevel; frame++)
        {
            host.Step();
            if (runtime.Scenes.Active is not { } scene)
                continue;
            if (scene.BuildIndex != lastScene || runtime.Scenes.PendingIndex >= 0)
            {
                // A new scene (an advance or a restart) starts the watch over.
                lastScene = scene.BuildIndex;
                tracked = 0;
            }
            balls.Clear();
            runtime.CollectComponents(balls);
            if (balls.Count == 0)
                continue;
            var ball = balls[0].GetComponent<Body>()!;
            var p = ball.Position;
            var v = ball.Velocity;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z),
                $"level {level}, frame {frame}: the ball is at {p} with velocity {v}");

            bool won = Shown(runtime, "LevelText");
            bool lost = Shown(runtime, "GameOver");
            if (won && !wasWon)
                wins++;
            wasWon = won;
            if (p.Y < 0f && !won)
            {
                Assert.True(lost, $"level {level}, frame {frame}: the ball fell to {p.Y} and the game-over screen is not up");
                if (!wasBelow)
                    falls++;
            }
            wasBelow = p.Y < 0f;

            // Until the first tap of a level (or of a restart) the ball waits for the player, safely: that is
            // not standing still, and the restart button with its hint is not up yet.
            bool playing = !won && !lost && Shown(runtime, "RestartLevel") && !runtime.Input.HoldDown && p.Y > 0f;
            if (!playing)
            {
                tracked = 0;
                continue;
            }
            track[tracked % StillFrames] = p.X;
            tracked++;
            if (tracked < StillFrames)
                continue;
            float low = float.MaxValue, high = float.MinValue;
            foreach (float x in track)
            {
                low = MathF.Min(low, x);
                high = MathF.Max(high, x);
            }
            if (high - low < StillDistance)
            {
                Assert.True(host.Find("StuckHint") is { ActiveInHierarchy: true },
                    $"level {level}, frame {frame}: the ball has stood at x {low:F2}..{high:F2} for {StillFrames} frames (velocity {v}) and the hint is not up");
                // The player reads the hint and presses the restart button under it.
                stills++;
                scene.FindByName("Menu")!.GetComponent<resetButton>()!.ResetLevel();
                tracked = 0;
            }
        }

        var errors = sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        Assert.True(errors.Count == 0, $"level {level}: {string.Join(" | ", errors.Take(3))}");
        // The random player meets the game's ends, not only its middle.
        Assert.True(falls > 0 || wins > 0, $"level {level}: no fall and no win in {FramesPerLevel} frames ({stills} stand-stills)");
    }

    private static bool Shown(Runtime runtime, string tag) => runtime.Scenes.FindByTag(tag) is { ActiveInHierarchy: true };
}
