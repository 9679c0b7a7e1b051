using Raylib_cs;
using Skyhop.Engine;
using Image = Raylib_cs.Image;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Textures for pictures: read once from the content folder by path (or made from a picture's own
/// pixels) and kept for the run. A picture that cannot be read is drawn as plain white and reported once.
/// A file can be read ahead on another core (<see cref="Read"/>): decoding it and making its smaller
/// levels is most of a picture's cost, a few milliseconds the first time, and only the upload is left
/// to the frame that needs the texture.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly string _contentRoot;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<Picture, Texture2D> _byPicture = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _owned = new();
    private readonly Dictionary<string, Reading> _reading = new(StringComparer.Ordinal);

    /// <summary>A file's pixels with their smaller levels made, or why there are none.</summary>
    internal sealed record Decoded(Image Image, string? Problem);

    /// <summary>
    /// One file read on the pool. A work item of our own rather than a task: a task of a new result type
    /// costs its first start most of a millisecond of type loading, in the frame of a load.
    /// </summary>
    private sealed class Reading(string contentRoot, string contentPath) : IThreadPoolWorkItem
    {
        private Decoded? _result;

        public bool IsDone => Volatile.Read(ref _result) is not null;

        public void Execute()
        {
            var result = Decode(contentRoot, contentPath);
            lock (this)
            {
                Volatile.Write(ref _result, result);
                Monitor.PulseAll(this);
            }
        }

        public Decoded Wait()
        {
            lock (this)
            {
                while (_result is null)
                    Monitor.Wait(this);
                return _result;
            }
        }
    }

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

    private Texture2D _pictureSample;

    /// <summary>
    /// A 2×2 white texture made the way every picture's is (RGBA, its smaller level, the pictures'
    /// filtering), for drawing the pictures' kind of sampling before any picture is shown.
    /// </summary>
    public Texture2D PictureSample
    {
        get
        {
            if (_pictureSample.Id == 0)
            {
                var image = Raylib.GenImageColor(2, 2, Color.White);
                Raylib.ImageMipmaps(ref image);
                _pictureSample = UploadWithLevels(image);
                Raylib.UnloadImage(image);
            }
            return _pictureSample;
        }
    }

    /// <summary>
    /// Starts reading a picture's file on another core, once; true when <see cref="Get"/> has nothing left
    /// to do for it but the upload (or nothing at all).
    /// </summary>
    public bool Read(Picture? picture)
    {
        if (picture is null || picture.Pixels is not null || _byPicture.ContainsKey(picture) || _byPath.ContainsKey(picture.Path))
            return true;
        if (!_reading.TryGetValue(picture.Path, out var reading))
        {
            reading = new Reading(_contentRoot, picture.Path);
            _reading[picture.Path] = reading;
            ThreadPool.UnsafeQueueUserWorkItem(reading, preferLocal: false);
        }
        return reading.IsDone;
    }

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
        // Read ahead, or read now.
        var decoded = _reading.Remove(contentPath, out var reading) ? reading.Wait() : Decode(_contentRoot, contentPath);
        if (decoded.Problem is { } problem)
        {
            _log.Error(problem);
            return White;
        }
        var texture = UploadWithLevels(decoded.Image);
        Raylib.UnloadImage(decoded.Image);
        return texture;
    }

    /// <summary>
    /// A content file's pixels as RGBA with their smaller levels, or the line that says why there are
    /// none. Touches no graphics state, so it runs on any thread.
    /// </summary>
    internal static Decoded Decode(string contentRoot, string contentPath)
    {
        string? file = Resolve(contentRoot, contentPath);
        if (file is null || !File.Exists(file))
            return new(default, $"Picture '{contentPath}' is not in the content folder");
        if (RegularFile.Problem(file) is { } what)
            return new(default, $"Picture '{contentPath}' is {what}, not a regular file");
        if (new FileInfo(file).Length > ContentFolder.MaxFileBytes)
            return new(default, $"Picture '{contentPath}' is larger than {ContentFolder.MaxFileBytes / (1024 * 1024)} MB");
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
            return new(default, $"Picture '{contentPath}' could not be read");
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // The smaller levels are made here rather than by the graphics driver: a software renderer
        // compiles its mipmap pass the first time, a tenth of a second in the middle of play.
        Raylib.ImageMipmaps(ref image);
        return new(image, null);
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
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref copy);
        var texture = UploadWithLevels(copy);
        Raylib.UnloadImage(copy);
        return texture;
    }

    private Texture2D UploadWithLevels(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _owned.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var reading in _reading.Values)
        {
            var decoded = reading.Wait();
            if (decoded.Problem is null)
                Raylib.UnloadImage(decoded.Image);
        }
        _reading.Clear();
        foreach (var t in _owned)
            Raylib.UnloadTexture(t);
        _owned.Clear();
        _pictureSample = default;
        _byPath.Clear();
        _byPicture.Clear();
    }
}
