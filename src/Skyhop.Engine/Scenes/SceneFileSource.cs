namespace Skyhop.Engine;

/// <summary>
/// Scenes read from JSON files of the content folder: the scene at path "Scenes/Level-3" is the file
/// "Scenes/Level-3.json". Anything wrong with a file fails the whole build with one
/// <see cref="SceneLoadException"/> that names the file and the JSON path; the runtime then keeps the
/// scene it was running.
/// <para>
/// A scene file and its parts are read once: the first build keeps a template of the result, and every
/// later build of that path makes its objects from the template. A run does not see edits made to the
/// files after a scene's first load.
/// </para>
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    private readonly ContentFolder _content;
    private readonly ComponentTypes _types;
    private readonly Assets _assets;
    private readonly Dictionary<string, SceneTemplate> _templates = new(StringComparer.Ordinal);

    /// <param name="content">The folder scene and part files are read from.</param>
    /// <param name="types">The component types files may name.</param>
    /// <param name="assets">Where fields of asset types (clips, pictures, fonts) find their values by content path.</param>
    public SceneFileSource(ContentFolder content, ComponentTypes types, Assets assets)
    {
        _content = content;
        _types = types;
        _assets = assets;
    }

    public ContentFolder Content => _content;

    /// <summary>
    /// True when the scene's file exists or the scene has been read already, and also for a path this source
    /// refuses (one leaving the content folder), so that the load fails with the reason rather than as a
    /// missing scene.
    /// </summary>
    public bool Contains(string path)
    {
        // A scene read once is made from its template for the rest of the run, so every later load is
        // spared looking for its file (a path resolved link by link, and a file check) on the way.
        lock (_templates)
        {
            if (_templates.ContainsKey(path))
                return true;
        }
        string file = ContentFolder.FileOf(path);
        return !_content.TryResolve(file, out var full, out _) || File.Exists(full);
    }

    public void Build(string path, Scene scene)
    {
        // A window's warm-up builds the first scene on another thread while the window opens; its
        // template then serves the game's own first load.
        SceneTemplate? template;
        lock (_templates)
            _templates.TryGetValue(path, out template);
        if (template is not null)
        {
            template.Instantiate(scene);
            return;
        }
        var reader = Build(path, scene, bytes: null);
        template = SceneTemplate.Capture(scene, reader.FieldsSet);
        lock (_templates)
            _templates[path] = template;
    }

    /// <summary>
    /// Reads the scene at <paramref name="path"/> into its template ahead of its first load, on whatever
    /// thread calls it; false when it has none or cannot be read (its load then says why).
    /// </summary>
    public bool Prepare(string path)
    {
        lock (_templates)
        {
            if (_templates.ContainsKey(path))
                return true;
        }
        try
        {
            if (!Contains(path))
                return false;
            Build(path, new Scene(path));
            return true;
        }
        catch (SceneLoadException)
        {
            return false;
        }
    }

    /// <summary>Builds from <paramref name="bytes"/> in place of the scene's own file; includes still come from the folder.</summary>
    internal SceneFileReader Build(string path, Scene scene, byte[]? bytes)
    {
        using var reader = new SceneFileReader(_content, _types, _assets, scene);
        try
        {
            reader.Read(path, bytes);
            return reader;
        }
        catch (SceneLoadException)
        {
            throw;
        }
        catch (Exception e)
        {
            // Whatever a file can make go wrong must still come out as a load error, never as a crash.
            throw new SceneLoadException($"{reader.Where}: cannot be read: {e.GetType().Name}: {e.Message}", e);
        }
    }
}
