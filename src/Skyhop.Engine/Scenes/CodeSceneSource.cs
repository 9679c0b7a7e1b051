/*
 * Maps scene paths to delegates that fill a scene; a path must be added before Build is called for
 * it, or Build throws.
 */
namespace Skyhop.Engine;

/// <summary>Scenes built by code, registered by path.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string path, Action<Scene> build)
    {
        // Adding a path again silently replaces its earlier builder; paths differing only in case
        // stay separate entries.
        _builders[path] = build;
        return this;
    }

    public bool Contains(string path) => _builders.ContainsKey(path);

    public void Build(string path, Scene scene)
    {
        if (!_builders.TryGetValue(path, out var build))
            throw new SceneLoadException($"{path}: no such scene");
        build(scene);
    }
}
