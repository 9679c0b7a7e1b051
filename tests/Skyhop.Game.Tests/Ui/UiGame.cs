using Skyhop.Engine;
using Skyhop.Game.Tests.Widgets;

namespace Skyhop.Game.Tests.Ui;

/// <summary>
/// The game over a copy of the repository's content whose levels are the small scenes beside this
/// file, in the order given (the first is level 1), each including the shared screens. Level 2 is the
/// guide level whatever it holds, so the second scene given is the one with the guide.
/// </summary>
internal sealed class UiGame : IDisposable
{
    public const string Bounce = "Bounce";
    public const string Guide = "Guide";
    public const string Win = "Win";
    public const string Fall = "Fall";

    private readonly string _root;

    public UiGame(IReadOnlyDictionary<string, int>? stored = null, params string[] levels)
    {
        globalState.RestartLevel = false;
        if (levels.Length == 0)
            levels = [Bounce, Guide, Win, Fall];
        _root = Path.Combine(Path.GetTempPath(), "skyhop-ui-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Path.Combine(RepositoryRoot.Path, "content"), _root);
        string scenes = Path.Combine(_root, "Scenes");
        Directory.CreateDirectory(scenes);
        string fixtures = Path.Combine(RepositoryRoot.Path, "tests", "Skyhop.Game.Tests", "Ui", "Scenes");
        var list = new List<string>();
        for (int i = 0; i < levels.Length; i++)
        {
            File.Copy(Path.Combine(fixtures, levels[i] + ".json"), Path.Combine(scenes, $"Level-{i + 1}.json"), overwrite: true);
            list.Add($"\"Scenes/Level-{i + 1}\"");
        }
        File.WriteAllText(Path.Combine(_root, "scenes.json"), "[" + string.Join(", ", list) + "]");

        Store = new MemoryPreferenceStore(stored);
        Host = GameContent.Headless(_root, new Preferences(Store), new Log(LogLines));
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public MemoryPreferenceStore Store { get; }

    public RecordingLogSink LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public int Pref(string key, int fallback = 0) => Runtime.Preferences.GetInt(key, fallback);

    /// <summary>Loads level <paramref name="number"/> and runs its first frame.</summary>
    public UiGame Play(int number)
    {
        Runtime.Scenes.Load(number - 1);
        Host.Step();
        Assert.True(!Errors.Any(), string.Join("\n", Errors));
        Assert.Equal(number - 1, Runtime.Scenes.ActiveIndex);
        return this;
    }

    public GameObject Tagged(string tag) => Host.FindByTag(tag) ?? throw new Xunit.Sdk.XunitException($"nothing tagged '{tag}'");

    public GameObject Named(string name) => Host.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    public bool Shown(string tag) => Tagged(tag).ActiveInHierarchy;

    public T Component<T>(string name) where T : class =>
        Named(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}");

    /// <summary>A click at the centre of the named element, then the frame it lands in.</summary>
    public void Click(string name)
    {
        var element = Component<UiElement>(name);
        Assert.True(element.IsShown, $"'{name}' is not shown");
        Host.Click(element);
        Host.Step();
    }

    public jump Ball => Component<jump>("Ball");

    public void Dispose()
    {
        globalState.RestartLevel = false;
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind does no harm.
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
