namespace Skyhop.Engine;

/// <summary>
/// Says that a component finds an object by this tag when it loads and cannot work without it. A scene file
/// that lacks the tag fails to load with a line that names it, rather than loading a level that cannot be
/// played. With <see cref="AtBuildIndex"/> set, only the scene at that build index must carry it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresTagAttribute : Attribute
{
    public RequiresTagAttribute(string tag)
    {
        Tag = tag;
    }

    public string Tag { get; }

    /// <summary>The one build index whose scene must carry the tag; −1 for every scene.</summary>
    public int AtBuildIndex { get; init; } = -1;
}
