using Raylib_cs;
using Skyhop.Engine;
using Image = Raylib_cs.Image;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Textures for pictures: read once from the content folder by path (or made from a picture's own
/// pixels) and kept for the run. A picture that cannot be read is drawn as plain white and reported once.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly string _contentRoot;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<Picture, Texture2D> _byPicture = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _owned = new();

    public TextureCache(string contentRoot, Log log)
    {
        _contentRoot = Path.GetFullPath(contentRoot);
        _log = log;
        White = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    public Texture2D White { get; }

    public Texture2D Get(Picture? picture)
    {
        if (picture is null)
            return White;
        if (_byPicture.TryGetValue(picture, out var known))
            return known;
        Texture2D texture;
        if (picture.Pixels is { } pixels)
            texture = FromPixels(picture, pixels);
        else if (!_byPath.TryGetValue(picture.Path, out texture))
        {
            texture = FromFile(picture.Path);
            _byPath[picture.Path] = texture;
        }
        _byPicture[picture] = texture;
        return texture;
    }

    /// <summary>The file of a content path, or null when the path would leave the content folder.</summary>
    internal static string? Resolve(string contentRoot, string contentPath)
    {
        if (string.IsNullOrWhiteSpace(contentPath) || Path.IsPathRooted(contentPath))
            return null;
        string root = Path.GetFullPath(contentRoot);
        string full = Path.GetFullPath(Path.Combine(root, contentPath));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    private Texture2D FromFile(string contentPath)
    {
        string? file = Resolve(_contentRoot, contentPath);
        if (file is null || !File.Exists(file))
        {
            _log.Error($"Picture '{contentPath}' is not in the content folder");
            return White;
        }
        if (RegularFile.Problem(file) is { } what)
        {
            _log.Error($"Picture '{contentPath}' is {what}, not a regular file");
            return White;
        }
        if (new FileInfo(file).Length > ContentFolder.MaxFileBytes)
        {
            _log.Error($"Picture '{contentPath}' is larger than {ContentFolder.MaxFileBytes / (1024 * 1024)} MB");
            return White;
        }
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
        {
            _log.Error($"Picture '{contentPath}' could not be read");
            return White;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var texture = Upload(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private Texture2D FromPixels(Picture picture, byte[] pixels)
    {
        if (picture.Width <= 0 || picture.Height <= 0 || pixels.Length < picture.Width * picture.Height * 4)
        {
            _log.Error($"Picture '{picture.Path}' has fewer pixels than its size");
            return White;
        }
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Upload(image);
        }
    }

    private Texture2D Upload(Image image)
    {
        // The smaller levels are made here rather than by the graphics driver: a software renderer
        // compiles its mipmap pass the first time, a tenth of a second in the middle of play.
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref copy);
        var texture = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _owned.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _owned)
            Raylib.UnloadTexture(t);
        _owned.Clear();
        _byPath.Clear();
        _byPicture.Clear();
    }
}
