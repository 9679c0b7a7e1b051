using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.LevelPlay;

/// <summary>How the level scenes of a <see cref="LevelGame"/> are laid out.</summary>
internal sealed class LevelLayout
{
    public Vector3 BallAt { get; set; } = new(0f, 3f, 0f);

    public Vector3 BallVelocity { get; set; }

    public bool BallHasAudioSource { get; set; } = true;

    /// <summary>A still platform under the ball's start, its top at y = 0.25.</summary>
    public bool PlatformUnderBall { get; set; } = true;

    public Vector3 PlatformSize { get; set; } = new(4f, 0.5f, 2f);

    /// <summary>Where the goal block stands; far off the ball's path unless a test moves it.</summary>
    public Vector3 GoalAt { get; set; } = new(40f, 0f, 0f);

    public bool WithGlobalState { get; set; }

    /// <summary>Anything else a test needs in every level, such as another platform.</summary>
    public Action<Scene>? Extra { get; set; }
}

/// <summary>
/// A game of level scenes built in code, at the paths "Scenes/Level-1".."Scenes/Level-N": a ball with
/// the controller, a body, a sphere collider and an audio source; a platform; a goal block; a canvas
/// with the four screens and one menu button. Sounds, analytics and the log are recorded.
/// </summary>
internal sealed class LevelGame
{
    public static readonly AudioClip JumpClip = new("jump", new float[1], 44100);
    public static readonly AudioClip WinClip = new("win", new float[1], 44100);
    public static readonly AudioClip GameOverClip = new("game over", new float[1], 44100);

    /// <summary>A point of the playing field that no UI element covers (window pixels).</summary>
    public static readonly Vector2 FieldPoint = new(900f, 500f);

    private readonly CodeSceneSource _source = new();
    private readonly string[] _buildList;

    public LevelGame(int levels = 5, IReadOnlyDictionary<string, int>? stored = null, LevelLayout? layout = null)
        : this(LevelPaths(levels), stored, layout)
    {
    }

    public LevelGame(string[] buildList, IReadOnlyDictionary<string, int>? stored = null, LevelLayout? layout = null)
    {
        globalState.RestartLevel = false;
        Layout = layout ?? new LevelLayout();
        Store = new MemoryPreferenceStore(stored);
        Runtime = new Runtime(new Preferences(Store), new Log(LogLines)) { AudioOutput = Audio };
        Runtime.Services.Set<IAnalytics>(Analytics);
        Host = new HeadlessHost(Runtime);
        _buildList = buildList;
        foreach (var path in buildList)
            _source.Add(path, scene => Build(path, scene));
    }

    /// <summary>Paths whose scene fails to load, as a damaged file would.</summary>
    public HashSet<string> Broken { get; } = new(StringComparer.Ordinal);

    public LevelLayout Layout { get; }

    public MemoryPreferenceStore Store { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public RecordingAudioOutput Audio { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingLogSink LogLines { get; } = new();

    public GameObject BallObject => Host.Find("Ball") ?? throw new InvalidOperationException("no ball");

    public jump Ball => BallObject.GetComponent<jump>()!;

    public Body BallBody => BallObject.GetComponent<Body>()!;

    /// <summary>Runs on the ball before the controller each frame: sees (and may set) what the controller will see.</summary>
    public BallProbe Before => BallObject.GetComponent<BallProbe>()!;

    /// <summary>Runs on the ball after the controller each frame: sees what it left.</summary>
    public AfterProbe After => BallObject.GetComponent<AfterProbe>()!;

    public int ButtonClicks => Host.Find("MenuButton")!.GetComponent<ClickCounter>()!.Clicks;

    public int ActiveIndex => Runtime.Scenes.ActiveIndex;

    public int PendingIndex => Runtime.Scenes.PendingIndex;

    public static string[] LevelPaths(int levels)
    {
        var paths = new string[levels];
        for (int i = 0; i < levels; i++)
            paths[i] = "Scenes/Level-" + (i + 1);
        return paths;
    }

    /// <summary>Loads the level at a build index and runs its first frame.</summary>
    public LevelGame Start(int index = 0)
    {
        Host.Use(_source, _buildList, index);
        Host.Step();
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public GameObject Screen(string tag) => Host.FindByTag(tag) ?? throw new InvalidOperationException($"no '{tag}'");

    public bool Shown(string tag) => Screen(tag).ActiveInHierarchy;

    public int Played(AudioClip clip)
    {
        int n = 0;
        foreach (var p in Audio.Played)
        {
            if (p.Clip == clip)
                n++;
        }
        return n;
    }

    public int Errors
    {
        get
        {
            int n = 0;
            foreach (var line in LogLines.Lines)
            {
                if (line.Level == LogLevel.Error)
                    n++;
            }
            return n;
        }
    }

    /// <summary>A tap on the playing field in the next frame, from a key (no pointer) or at a point.</summary>
    public void TapField(bool withPointer = false)
    {
        if (withPointer)
            Host.FireAt(FieldPoint);
        else
            Host.Fire();
    }

    /// <summary>
    /// The first tap of a level: it also sets the level-complete screen from "levels_completed", so tests
    /// that show that screen themselves tap first.
    /// </summary>
    public void DismissMainScreen()
    {
        TapField();
        Step();
    }

    public void TapButton() => Host.Click(Host.Find("MenuButton")!.GetComponent<Image>()!);

    private void Build(string path, Scene scene)
    {
        if (Broken.Contains(path))
            throw new SceneLoadException($"{path}.json: $.objects[0].transform.scale[0]: 1E+20 is out of range");
        if (Layout.WithGlobalState)
            scene.CreateObject("GlobalState").AddComponent<globalState>();

        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = Layout.BallAt;
        ball.AddComponent<BallProbe>();
        var body = ball.AddComponent<Body>();
        body.Velocity = Layout.BallVelocity;
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        if (Layout.BallHasAudioSource)
            ball.AddComponent<AudioSource>();
        var controller = ball.AddComponent<jump>();
        controller.jumpClip = JumpClip;
        controller.winClip = WinClip;
        controller.gameOverClip = GameOverClip;
        ball.AddComponent<AfterProbe>();

        if (Layout.PlatformUnderBall)
            AddBlock(scene, "Platform", "", new Vector3(Layout.BallAt.X, 0f, Layout.BallAt.Z), Layout.PlatformSize);
        AddBlock(scene, "Goal", "WinCube", Layout.GoalAt, new Vector3(2f, 0.5f, 2f));

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        foreach (var tag in new[] { "LevelText", "GameOver", "MainScreen", "RestartLevel" })
            scene.CreateObject(tag, tag, canvas).AddComponent<UiElement>().Stretch();

        var button = scene.CreateObject("MenuButton", "", canvas);
        var image = button.AddComponent<Image>();
        image.anchorMin = image.anchorMax = image.pivot = Vector2.Zero;
        image.anchoredPosition = new Vector2(10f, 10f);
        image.sizeDelta = new Vector2(100f, 100f);
        button.AddComponent<ClickCounter>();
        var b = button.AddComponent<Button>();
        b.component = nameof(ClickCounter);
        b.operation = nameof(ClickCounter.Count);

        Layout.Extra?.Invoke(scene);
    }

    public static GameObject AddBlock(Scene scene, string name, string tag, Vector3 at, Vector3 size, BodyKind kind = BodyKind.Static)
    {
        var block = scene.CreateObject(name, tag);
        block.Transform.Position = at;
        block.AddComponent<Body>().kind = kind;
        block.AddComponent<BoxCollider>().size = size;
        return block;
    }
}

/// <summary>Sees the ball's velocity before the controller's frame update; can set it there, as the sensor poll would.</summary>
internal sealed class BallProbe : Component
{
    public Vector3 Velocity { get; private set; }

    /// <summary>A velocity to give the ball in the next frame, before the controller looks.</summary>
    public Vector3? SetVelocity { get; set; }

    protected override void OnFrame()
    {
        var body = GetComponent<Body>()!;
        if (SetVelocity is { } v)
        {
            body.Velocity = v;
            SetVelocity = null;
        }
        Velocity = body.Velocity;
    }
}

/// <summary>Sees the ball after the controller: each frame's velocity, and each contact as the controller left it.</summary>
internal sealed class AfterProbe : Component
{
    public Vector3 Velocity { get; private set; }

    public List<(string Tag, Vector3 Relative, Vector3 VelocityAfter, long Frame)> Contacts { get; } = new();

    protected override void OnFrame() => Velocity = GetComponent<Body>()!.Velocity;

    protected override void OnContactBegin(Contact contact) =>
        Contacts.Add((contact.OtherTag, contact.RelativeVelocity, GetComponent<Body>()!.Velocity, Clock.Frame));
}

internal sealed class ClickCounter : Component
{
    public int Clicks { get; private set; }

    public void Count() => Clicks++;
}
