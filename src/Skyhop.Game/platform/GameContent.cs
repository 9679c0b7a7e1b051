using Skyhop.Engine;

/// <summary>
/// Builds a runtime that plays the game's content: the build list, the scene files, the component
/// types of the engine and the game, and the assets of the content folder.
/// </summary>
public static class GameContent
{
    public static ComponentTypes ComponentTypes() =>
        new ComponentTypes().AddEngineTypes().AddAssembly(typeof(jump).Assembly);

    /// <summary>Reads the build list; throws <see cref="SceneLoadException"/> for a bad or empty one.</summary>
    public static IReadOnlyList<string> ReadBuildList(ContentFolder content)
    {
        var list = BuildList.Load(content);
        if (list.Count == 0)
            throw new SceneLoadException($"{BuildList.FileName}: lists no scenes");
        return list;
    }

    public static Runtime CreateRuntime(ContentFolder content, IReadOnlyList<string> buildList, Preferences preferences, Log log, int seed)
    {
        var runtime = new Runtime(preferences, log, seed)
        {
            ApplicationId = GameSettings.ApplicationId,
        };
        runtime.Scenes.Source = new SceneFileSource(content, ComponentTypes(), runtime.Assets);
        runtime.Scenes.SetBuildList(buildList);
        ContentAssets.Use(runtime.Assets, content, log);
        SoundBank.Register(runtime.Assets);
        BrokenLevels.Install(runtime);
        return runtime;
    }

    /// <summary>
    /// A headless game over a content folder, with stand-ins that record instead of reaching outside:
    /// for tests, solution runs and the level tools.
    /// </summary>
    public static HeadlessHost Headless(string contentRoot, Preferences? preferences = null, Log? log = null, int seed = 1)
    {
        var content = new ContentFolder(contentRoot);
        var runtime = CreateRuntime(content, ReadBuildList(content), preferences ?? new Preferences(new MemoryPreferenceStore()), log ?? new Log(), seed);
        InstallRecordingPlatform(runtime);
        return new HeadlessHost(runtime);
    }

    /// <summary>The platform stand-ins for a run that must not reach outside and must repeat itself.</summary>
    public static DesktopPlatform InstallRecordingPlatform(Runtime runtime) =>
        DesktopPlatform.Install(runtime, new RecordingClipboard(), new RecordingUrlOpener(), new FixedTime());

    /// <summary>A clock that always reads the same day, so headless runs repeat themselves.</summary>
    public sealed class FixedTime : TimeProvider
    {
        private static readonly DateTimeOffset s_day = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => s_day;
    }
}
