/*
 * Supplies the scene file tests with a component registry, assets, a scene source, and ways to
 * build a scene and find objects in it. Source joins a content folder to newly made types and
 * assets, Build fills a new Scene from it, and Find looks up the result by path. TempContent gives
 * a test its own folder on disk, and must be disposed to remove it.
 */
namespace Skyhop.Engine.Tests.SceneFiles;

internal static class SceneFileTesting
{
    /// <summary>
    /// The fixtures are read from beside the test binaries, so they must be copied to the build
    /// output.
    /// </summary>
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "SceneFiles", "Fixtures", "content");

    public static ComponentTypes Types() =>
        new ComponentTypes().AddEngineTypes().Add<Gadget>().Add<Sized>().Add<Exploding>().Add<FrameCounter>().Add<NeedsPlayer>();

    public static Assets Assets()
    {
        var assets = new Assets();
        // The key is the path a scene file writes. A clip's own name is separate:
        // "Sounds/bounce.wav" yields a clip named "bounce".
        assets.Register("Pictures/hand-1.png", new Picture("Pictures/hand-1.png", 64, 64));
        assets.Register("Sounds/bounce.wav", new AudioClip("bounce", new float[100], 44100));
        return assets;
    }

    public static SceneFileSource Source(ContentFolder content) => new(content, Types(), Assets());

    public static Scene Build(SceneFileSource source, string path)
    {
        var scene = new Scene(path);
        source.Build(path, scene);
        return scene;
    }

    /// <summary>
    /// Walks one name per level, so "Ground/Post" finds the root Ground and then its child Post.
    /// There is no early exit, so among siblings of the same name the last one wins. A missing step
    /// leaves null, which ends the walk and throws.
    /// </summary>
    public static GameObject Find(Scene scene, string path)
    {
        var names = path.Split('/');
        GameObject? at = null;
        foreach (var root in scene.Roots)
        {
            if (root.Name == names[0])
                at = root;
        }
        for (int i = 1; i < names.Length && at is not null; i++)
        {
            GameObject? next = null;
            foreach (var child in at.Children)
            {
                if (child.Name == names[i])
                    next = child;
            }
            at = next;
        }
        return at ?? throw new InvalidOperationException($"no object {path}");
    }
}

/// <summary>A content folder in the temporary directory, removed afterwards.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Directory.CreateTempSubdirectory("skyhop-content-").FullName;
        Folder = new ContentFolder(Root);
    }

    public string Root { get; }

    public ContentFolder Folder { get; }

    /// <summary>Writes a file; single quotes in <paramref name="json"/> become double quotes, to keep tables readable.</summary>
    public TempContent With(string contentPath, string json)
    {
        string full = Path.Combine(Root, contentPath);
        // Creates the missing parent folders, so callers can write "Scenes/Menu.json" straight
        // into an empty root.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json.Replace('\'', '"'));
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
