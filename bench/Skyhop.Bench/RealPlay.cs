using Skyhop.Desktop;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// The last level played over and over as a player would, headless, with the game's own stores on a
/// scratch data folder: the winning route, the tap after the win, the restart button, a slam that
/// falls, the tap that restarts after the fall. The route only wins in step with the swinging
/// platforms, so each winning attempt is loaded at a whole number of their common period after the
/// launch's load.
/// </summary>
internal sealed class RealPlay : IDisposable
{
    // The route of the last level, in frames after its load (its solution file counts from the
    // launch, whose first frame loads the first scene and whose second loads the stored level).
    private static readonly (int Frame, char Action)[] Route = [(58, 'f'), (64, 'h'), (224, 'r'), (299, 'f'), (535, 'f')];

    // The movers' speeds are whole multiples of 0.1 rad/s: they all come back together every 2π/0.1 s.
    private const double PeriodFrames = 2 * Math.PI / 0.1 * 60;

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
        try
        {
            Directory.Delete(dataDir, recursive: true);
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
            foreach (var (at, action) in Route)
            {
                if (since != at)
                    continue;
                switch (action)
                {
                    case 'f': Host.Fire(); break;
                    case 'h': Host.Hold(); break;
                    case 'r': Host.Release(); break;
                }
            }
            if (since == Route[^1].Frame + 30)
                ClickRestart();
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

    private long NextWinningLoad() => 2 + (long)Math.Round(_winningAttempts * PeriodFrames);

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
