using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// While the window opens, which keeps one core busy for a quarter of a second, runs the first scene
/// for two frames in a throwaway runtime on another core. That compiles the frame's code, reads the
/// scene's files and fonts and draws the glyphs of the texts it shows into the shared font atlases, so
/// the real first frame finds them ready. The throwaway runtime shares nothing with the game but the assets, and the game
/// does not touch those until the warm-up has been waited for. Then, on another core and without being
/// waited for, the other scenes of the build list are read into their templates.
/// </summary>
internal static class FirstFrameWarmUp
{
    public static Task Start(Runtime game) => Task.Run(() => Run(game));

    /// <summary>The warm-up on the calling thread, for a thread that has nothing else to do meanwhile.</summary>
    public static void Run(Runtime game)
    {
        var source = game.Scenes.Source;
        if (source is null || game.Scenes.BuildList.Count == 0)
            return;
        var buildList = game.Scenes.BuildList.ToArray();
        var assets = game.Assets;
        var warm = new Runtime(new Preferences(new MemoryPreferenceStore()), new Log())
        {
            ScreenSize = game.ScreenSize,
        };
        warm.Assets.Resolver = (path, type) => assets.TryGet(path, type);
        warm.Scenes.Source = source;
        warm.Scenes.SetBuildList(buildList);
        warm.Scenes.Load(0);
        warm.RunFrame(1f / 60f);
        warm.RunFrame(1f / 60f);
        // The texts the first frame shows; the hidden screens' are the scene preparer's, a little a frame.
        foreach (var text in TextElements(warm))
        {
            if (text.IsActiveAndEnabled)
                text.GetMesh();
        }
        // The rest of the levels are read on another core meanwhile, so no level's first load parses files.
        if (source is SceneFileSource files)
            _ = Task.Run(() => PrepareAll(files, buildList));
    }

    private static void PrepareAll(SceneFileSource files, string[] buildList)
    {
        foreach (string path in buildList)
            files.Prepare(path);
    }

    /// <summary>Waits for the warm-up; whatever went wrong in it only costs the time it saved.</summary>
    public static void Finish(Task warmUp)
    {
        try
        {
            warmUp.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private static List<TextElement> TextElements(Runtime runtime)
    {
        var found = new List<TextElement>();
        runtime.CollectComponents(found);
        return found;
    }
}
