using System.Diagnostics.CodeAnalysis;

namespace Skyhop.Engine;

/// <summary>
/// The game's content directory. Content paths are relative and use '/', such as "Scenes/Level-3.json"
/// or "Pictures/hand-1.png". A path that would leave the folder is refused: "..", absolute, rooted and
/// drive paths, and paths that reach outside through a symbolic link.
/// </summary>
public sealed class ContentFolder
{
    /// <summary>Content files are small; a larger one is refused rather than read into memory.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private const int MaxLinkHops = 40;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public ContentFolder(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The folder's full path on disk.</summary>
    public string Root { get; }

    /// <summary>The file of a scene or part path: "Scenes/Level-3" is "Scenes/Level-3.json".</summary>
    public static string FileOf(string scenePath) => scenePath + ".json";

    /// <summary>The full path of <paramref name="contentPath"/>, or false and the reason it is refused.</summary>
    public bool TryResolve(string contentPath, [NotNullWhen(true)] out string? fullPath, [NotNullWhen(false)] out string? error)
    {
        fullPath = null;
        error = CheckForm(contentPath);
        if (error is not null)
            return false;
        try
        {
            string full = Path.GetFullPath(Path.Combine(Root, contentPath));
            if (!IsUnder(full, Root))
            {
                error = $"'{contentPath}' leaves the content folder";
                return false;
            }
            // The text of the path stays inside; a link along the way may still point out of it.
            if (!IsUnder(RealPath(full), RealPath(Root)))
            {
                error = $"'{contentPath}' leaves the content folder through a symbolic link";
                return false;
            }
            fullPath = full;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"'{contentPath}' cannot be resolved: {e.Message}";
            return false;
        }
    }

    /// <summary>The full path of <paramref name="contentPath"/>; throws <see cref="ContentPathException"/> when it is refused.</summary>
    public string Resolve(string contentPath)
    {
        if (!TryResolve(contentPath, out var full, out var error))
            throw new ContentPathException(error);
        return full;
    }

    /// <summary>True when the path is allowed and names an existing file.</summary>
    public bool Exists(string contentPath) => TryResolve(contentPath, out var full, out _) && File.Exists(full);

    /// <summary>Reads a whole content file; refused paths throw <see cref="ContentPathException"/>, read failures <see cref="IOException"/>.</summary>
    public byte[] ReadAllBytes(string contentPath)
    {
        string full = Resolve(contentPath);
        if (RegularFile.Problem(full) is { } what)
            throw new IOException($"'{contentPath}' is {what}, not a regular file");
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new IOException($"'{contentPath}' is larger than {MaxFileBytes / (1024 * 1024)} MB");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Why the text of a content path is not acceptable, or null when it is.</summary>
    internal static string? CheckForm(string? contentPath)
    {
        if (string.IsNullOrEmpty(contentPath))
            return "the path is empty";
        foreach (char c in contentPath)
        {
            if (c < ' ' || c == '\u007f')
                return $"'{Printable(contentPath)}' holds a control character";
            if (c == '\\')
                return $"'{contentPath}' uses '\\'; content paths separate folders with '/'";
            if (c == ':')
                return $"'{contentPath}' is a drive or device path; content paths are relative";
        }
        if (contentPath[0] == '/' || Path.IsPathRooted(contentPath))
            return $"'{contentPath}' is absolute; content paths are relative to the content folder";
        int depth = 0;
        string? climbs = null;
        foreach (var part in contentPath.Split('/'))
        {
            if (part.Length == 0)
                return $"'{contentPath}' has an empty folder name";
            if (part == ".")
                return $"'{contentPath}' holds '.'; write the path without it";
            if (part != "..")
            {
                depth++;
                continue;
            }
            if (--depth < 0)
                return $"'{contentPath}' leaves the content folder";
            // Even a climb that stays inside is refused: one spelling per file keeps caches and cycle checks honest.
            climbs ??= $"'{contentPath}' holds '..'; write the path without it";
        }
        return climbs;
    }

    private static string Printable(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] < ' ' || chars[i] == '\u007f')
                chars[i] = '?';
        }
        return new string(chars);
    }

    private static bool IsUnder(string full, string root)
    {
        if (full.Length <= root.Length || !full.StartsWith(root, PathComparison))
            return false;
        // A root such as "/" already ends in a separator; any other must be followed by one.
        return IsSeparator(root[^1]) || IsSeparator(full[root.Length]);
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;

    /// <summary>The path with every symbolic link along it followed, one folder at a time.</summary>
    private static string RealPath(string full)
    {
        int hops = 0;
        return RealPath(full, ref hops);
    }

    private static string RealPath(string full, ref int hops)
    {
        string root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(
            new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        foreach (var part in parts)
        {
            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops)
                throw new IOException("too many symbolic links");
            current = RealPath(Path.GetFullPath(target, current), ref hops);
        }
        return Path.TrimEndingDirectorySeparator(current);
    }
}

/// <summary>A content path that is refused, such as one that leaves the content folder.</summary>
public sealed class ContentPathException : IOException
{
    public ContentPathException(string message)
        : base(message)
    {
    }
}
