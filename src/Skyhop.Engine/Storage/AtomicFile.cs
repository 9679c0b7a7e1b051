namespace Skyhop.Engine;

/// <summary>
/// Writes a small file whole: a temporary file beside it, forced to disk, then renamed over the old one,
/// so a crash leaves either the old file or the new one and never half of one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the file whole; a failure throws, and leaves the old file as it was.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp";
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // A stale temporary file (or anything planted under its name) goes first; the new one is made
        // exclusively, so nothing that appears meanwhile is ever written through.
        File.Delete(temp);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes the file whole; a failure is one log line and false, and leaves no temporary file.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, Log log, string what)
    {
        string temp = path + ".tmp";
        try
        {
            Write(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // A stale temporary file is harmless: the next save truncates it.
            }
            log.Error($"Could not save {what} to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's bytes, or null when it is missing or cannot be read (said once in the log).</summary>
    public static byte[]? TryRead(string path, Log log, string what, int maxBytes = 1 << 20)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if (info.Length > maxBytes)
            {
                log.Error($"{what} file {path} is too large to be ours ({info.Length} bytes); using the defaults");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read {what} from {path}: {e.Message}; using the defaults");
            return null;
        }
    }
}
