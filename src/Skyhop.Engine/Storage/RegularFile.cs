using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// Whether a path names a plain file before anything opens it. Opening a named pipe for reading waits for
/// a writer that may never come, and a device such as /dev/zero never ends; the runtime's file classes cannot
/// tell either from a file, so the type is asked of the system first.
/// </summary>
public static partial class RegularFile
{
    private const uint TypeMask = 0xF000;
    private const uint Regular = 0x8000;
    private const uint Directory = 0x4000;
    private const uint CharacterDevice = 0x2000;
    private const uint BlockDevice = 0x6000;
    private const uint Pipe = 0x1000;
    private const uint Socket = 0xC000;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (links followed) or does not exist, so that the
    /// caller's own open reports a missing file as before; otherwise what it is instead, such as "a named pipe".
    /// </summary>
    public static string? Problem(string path)
    {
        uint? mode = Mode(path);
        if (mode is not uint m)
            return null;
        return (m & TypeMask) switch
        {
            Regular => null,
            Directory => "a folder",
            CharacterDevice or BlockDevice => "a device",
            Pipe => "a named pipe",
            Socket => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>Throws an <see cref="IOException"/> naming the file when it is not a regular one.</summary>
    public static void Require(string path)
    {
        if (Problem(path) is { } what)
            throw new IOException($"{path} is {what}, not a regular file");
    }

    // The mode bits of stat, or null where the platform has none to offer or the path is missing.
    private static unsafe uint? Mode(string path)
    {
        int offset;
        if (OperatingSystem.IsLinux())
            offset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
        else if (OperatingSystem.IsMacOS())
            offset = 4;
        else
            return null;

        byte* buffer = stackalloc byte[256];
        try
        {
            if (Stat(path, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return OperatingSystem.IsMacOS() ? *(ushort*)(buffer + offset) : *(uint*)(buffer + offset);
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* buffer);
}
