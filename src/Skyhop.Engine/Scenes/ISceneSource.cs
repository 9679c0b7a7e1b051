namespace Skyhop.Engine;

/// <summary>Builds scenes by path: from files of the content folder, or in code for tests.</summary>
public interface ISceneSource
{
    bool Contains(string path);

    /// <summary>
    /// Fills <paramref name="scene"/> with its objects. Throws <see cref="SceneLoadException"/> for anything
    /// it cannot read; the runtime then discards the half-built scene.
    /// </summary>
    void Build(string path, Scene scene);
}

public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
