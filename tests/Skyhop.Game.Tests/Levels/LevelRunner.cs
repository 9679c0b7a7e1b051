using System.Text.Json;
using Skyhop.Engine;
using Skyhop.Game.Tests.Widgets;

namespace Skyhop.Game.Tests.Levels;

/// <summary>
/// One launch of the game's own content headless, as the program's "--level N" starts it: a fresh
/// data folder whose stored level is set before the first scene loads, scripted input, sounds recorded.
/// </summary>
internal sealed class LevelRunner
{
    public static string Content { get; } = Path.Combine(RepositoryRoot.Path, "content");

    public static IReadOnlyList<string> BuildList { get; } =
        JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(Content, "scenes.json")))!;

    public LevelRunner(int level, string script, string? content = null, Dictionary<string, int>? stored = null)
    {
        globalState.RestartLevel = false;
        stored ??= new Dictionary<string, int>();
        if (level > 0)
            stored["level"] = level - 1;
        Store = new MemoryPreferenceStore(stored);
        Host = GameContent.Headless(content ?? Content, new Preferences(Store));
        Host.Runtime.AudioOutput = Audio;
        Script = InputScript.Load("script", script);
        Host.Runtime.InputSource = new ScriptInputSource(Script, Host.Runtime);
        Host.Runtime.Scenes.Load(0);
    }

    public static string SolutionOf(int level) =>
        File.ReadAllText(Path.Combine(Content, "Solutions", $"Level-{level}.txt"));

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Store { get; }

    public InputScript Script { get; }

    public RecordingAudioOutput Audio { get; } = new();

    public Runtime Runtime => Host.Runtime;

    public int ActiveIndex => Runtime.Scenes.ActiveIndex;

    public bool Shown(string tag) => Runtime.Scenes.FindByTag(tag) is { ActiveInHierarchy: true };

    public int Stored(string key) => Store.Saved.TryGetValue(key, out int v) ? v : 0;

    public Body Ball
    {
        get
        {
            var balls = new List<jump>();
            Runtime.CollectComponents(balls);
            return Assert.Single(balls).GetComponent<Body>()!;
        }
    }

    /// <summary>The first frame that played the clip at a content path, or null.</summary>
    public long? FirstPlayed(string clipPath)
    {
        var clip = Runtime.Assets.TryGet<AudioClip>(clipPath);
        foreach (var p in Audio.Played)
        {
            if (p.Clip == clip)
                return p.Frame;
        }
        return null;
    }

    /// <summary>Runs frames until the condition holds or the frame limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int lastFrame)
    {
        while (Runtime.Clock.Frame < lastFrame)
        {
            Host.Step();
            if (condition())
                return true;
        }
        return condition();
    }

    public void RunTo(int frame)
    {
        while (Runtime.Clock.Frame < frame)
            Host.Step();
    }
}
