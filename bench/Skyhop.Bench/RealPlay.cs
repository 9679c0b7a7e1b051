using Skyhop.Desktop;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// One level played over and over as a player would, headless, with the game's own stores on a
/// scratch data folder: the level's own winning route from its solution file, the tap after the win
/// (which goes on to the next level, from where the level is picked again), the restart button, a slam
/// that falls, the tap that restarts after the fall. Winning attempts come every cycle, falling ones
/// between them.
/// </summary>
internal sealed class RealPlay : IDisposable
{
    // Room for a winning attempt and a falling one between two winning loads.
    private const double CycleFrames = 1_500;

    // The level's route, in frames after its load (its solution file counts from the launch, whose
    // first frame loads the first scene and whose second loads the stored level).
    private readonly (int Frame, ScriptAction Action)[] _route;

    private readonly string _dataDir;
    private readonly BackgroundPreferenceStore _store;
    private readonly GameObject?[] _cache = new GameObject?[3];
    private long _loadFrame;
    private int _winningAttempts;
    private bool _winning;
    private long _fallTapAt = -1;

    public RealPlay(string contentRoot, int level)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "skyhop-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        var log = new Log();
        var content = new ContentFolder(contentRoot);
        var buildList = GameContent.ReadBuildList(content);
        Level = level;
        _route = RouteAfterLoad(contentRoot, level);
        // The program's stores: preferences written by a thread of their own, analytics likewise.
        _store = new BackgroundPreferenceStore(new FilePreferenceStore(_dataDir, log));
        var preferences = new Preferences(_store);
        preferences.SetInt("level", level - 1);
        var runtime = GameContent.CreateRuntime(content, buildList, preferences, log, GameApp.RandomSeed);
        GameSetup.Configure(runtime, _dataDir, headless: true, new RecordingClipboard());
        Host = new HeadlessHost(runtime);
        runtime.Scenes.Loaded += OnLoaded;
        runtime.Scenes.Load(0);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public int Level { get; }

    public int Frame { get; private set; }

    /// <summary>Frames since the played level was last loaded.</summary>
    public long SinceLoad => Frame - _loadFrame;

    public int Loads { get; private set; }

    public int Wins { get; private set; }

    public int Falls { get; private set; }

    /// <summary>Bytes the game allocated on this thread in the frame just run.</summary>
    public long FrameBytes { get; private set; }

    /// <summary>Stopwatch ticks of the game's frame just run.</summary>
    public long FrameTicks { get; private set; }

    /// <summary>True when the frame just run replaced the scene.</summary>
    public bool LoadedThisFrame { get; private set; }

    public void Dispose()
    {
        Runtime.Quit();
        CloseWriters(Runtime, _store, _dataDir);
    }

    /// <summary>Lets the game's background writers finish, then removes the run's scratch data folder.</summary>
    internal static void CloseWriters(Runtime runtime, BackgroundPreferenceStore store, string dataDir)
    {
        store.Dispose();
        if (runtime.Services.TryGet<LevelRecords>() is { } records)
            records.Dispose();
        if (runtime.Services.TryGet<IAnalytics>() is FileAnalytics analytics)
            analytics.Dispose();
        DeleteScratchFolder(dataDir);
    }

    /// <summary>Removes a run's scratch data folder; one that cannot go is left where it is.</summary>
    internal static void DeleteScratchFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Plays one frame: this frame's inputs, then the frame.</summary>
    public void Step()
    {
        Frame++;
        LoadedThisFrame = false;
        if (Runtime.Scenes.ActiveIndex == Level - 1)
            Plan();
        bool wasWon = Shown(0), wasLost = Shown(1);
        // Only the game's frame is measured, not this player's looking around.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.Step();
        FrameTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        FrameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!LoadedThisFrame)
        {
            if (!wasWon && Shown(0))
                Wins++;
            if (!wasLost && Shown(1))
                Falls++;
        }
    }

    private void Plan()
    {
        long since = Frame - _loadFrame;
        if (_winning)
        {
            foreach (var (at, action) in _route)
            {
                if (since != at)
                    continue;
                switch (action)
                {
                    case ScriptAction.Fire: Host.Fire(); break;
                    case ScriptAction.Hold: Host.Hold(); break;
                    case ScriptAction.Release: Host.Release(); break;
                }
            }
            return;
        }

        // Between winning attempts: launch, slam every few frames until the ball is below, tap the
        // fall screen to restart, and once more; the next winning load comes through the restart button.
        long due = NextWinningLoad();
        if (Frame == due - 1)
        {
            if (Shown(1))
                Host.Fire();
            else
                ClickRestart();
            return;
        }
        if (Frame == due - 3 && !Shown(2))
        {
            Host.Fire();
            return;
        }
        if (Frame >= due - 60)
            return;
        if (Shown(1))
        {
            if (_fallTapAt < 0)
                _fallTapAt = Frame + 40;
            if (Frame == _fallTapAt)
                Host.Fire();
            return;
        }
        if (since == 58 || since == 120)
            Host.Fire();
    }

    private long NextWinningLoad() => 2 + (long)Math.Round(_winningAttempts * CycleFrames);

    /// <summary>
    /// The solution's inputs moved to frames after the level's load. Only a level without movers: a
    /// swinging one would need each winning load in step with their period.
    /// </summary>
    private static (int Frame, ScriptAction Action)[] RouteAfterLoad(string contentRoot, int level)
    {
        var route = LevelLab.Route.Load(contentRoot, level);
        if (route.Period > 0)
            throw new InvalidOperationException($"{LevelLab.Route.PathOf(contentRoot, level)}: the bench plays a level without movers");
        return route.Events.Select(e => (e.Frame - 2, e.Action)).ToArray();
    }

    private void ClickRestart()
    {
        if (Find(2) is { } restart && restart.ActiveInHierarchy && restart.GetComponent<UiElement>() is { IsShown: true } element)
            Host.Click(element);
    }

    private void OnLoaded(Scene scene)
    {
        LoadedThisFrame = true;
        Loads++;
        Array.Clear(_cache);
        if (scene.BuildIndex == Level)
        {
            // The tap after the win went on; the player picks the level again, as the levels screen does.
            Runtime.Preferences.SetInt("level", Level - 1);
            Runtime.Scenes.Load(Level - 1);
            return;
        }
        if (scene.BuildIndex != Level - 1)
            return;
        _loadFrame = Frame;
        _fallTapAt = -1;
        _winning = _winningAttempts == 0 || Frame == NextWinningLoad();
        if (_winning)
            _winningAttempts++;
    }

    private bool Shown(int which) => Find(which) is { ActiveInHierarchy: true };

    private GameObject? Find(int which)
    {
        if (_cache[which] is { IsDestroyed: false } cached)
            return cached;
        string tag = which switch { 0 => "LevelText", 1 => "GameOver", _ => "RestartLevel" };
        return _cache[which] = Runtime.Scenes.FindByTag(tag);
    }
}
