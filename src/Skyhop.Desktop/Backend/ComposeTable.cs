using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// On X11 the window's input method reads the locale's compose table, a text file of thousands of
/// lines, and reads it twice as the window opens: about 30 ms of a start. The game takes no typed
/// text, so nothing composes in its window; while the window opens, the table is pointed at an empty
/// file. A table the player chose themselves is kept, and the variable is gone again afterwards so
/// that nothing the game starts later inherits it.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string Empty = "/dev/null";

    /// <summary>Points the table at an empty file when the player has not chosen one; true when it did.</summary>
    public static bool SkipWhileOpening(Func<string, string?> getVariable, Action<string, string> setVariable)
    {
        if (!string.IsNullOrEmpty(getVariable(Variable)))
            return false;
        setVariable(Variable, Empty);
        return true;
    }

    /// <summary>For the process itself, where the window system reads it: the C library's environment.</summary>
    public static bool SkipWhileOpening()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return SkipWhileOpening(NativeGet, static (name, value) => { setenv(name, value, 1); });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Takes back what <see cref="SkipWhileOpening()"/> set.</summary>
    public static void Restore(bool skipped)
    {
        if (!skipped)
            return;
        try
        {
            unsetenv(Variable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The variable as the window system will read it.</summary>
    internal static string? ReadNative() => NativeGet(Variable);

    private static string? NativeGet(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
