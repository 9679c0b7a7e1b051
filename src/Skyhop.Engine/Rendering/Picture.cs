namespace Skyhop.Engine;

/// <summary>A picture for UI images and textures; the renderer loads its pixels from the path.</summary>
public sealed class Picture
{
    public Picture(string path, int width = 0, int height = 0)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>The content path, such as "Pictures/hand-1.png".</summary>
    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA pixels when the picture is made in code rather than read from a file.</summary>
    public byte[]? Pixels { get; init; }

    public override string ToString() => Path;
}
