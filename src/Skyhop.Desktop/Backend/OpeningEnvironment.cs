using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// While the window opens, a few variables of the process's C environment, where the window system and
/// the OpenGL driver read them, spare the start work the game has no use for:
/// <list type="bullet">
/// <item>On X11 the window's input method reads the locale's compose table, a text file of thousands of
/// lines, twice: about 30 ms. The game takes no typed text, so nothing composes in its window; the table
/// is pointed at an empty file.</item>
/// <item>The window picks its framebuffer from every configuration the driver offers, reading a dozen
/// attributes of each, and each read walks the driver's whole list: with Mesa's 10-bit colour
/// configurations, about 840 of them on a software renderer, that is some 20 ms. The window asks for 8 bits
/// a channel, so Mesa is asked to leave the 10-bit ones out (480 left, half the time). Mesa says so on the
/// error output when an option comes from the environment; that notice is silenced too, for as long as
/// the window opens.</item>
/// </list>
/// What the player has set is kept as it is, and what the game set is gone again once the window is
/// open, so that nothing the game starts later inherits it.
/// </summary>
internal static partial class OpeningEnvironment
{
    public const string ComposeTable = "XCOMPOSEFILE";
    public const string EmptyComposeTable = "/dev/null";
    public const string TenBitConfigs = "allow_rgb10_configs";
    public const string DriverMessages = "MESA_DEBUG";

    /// <summary>
    /// Sets what the player has not set; the names it set, for <see cref="Restore"/>. The driver's notice
    /// is silenced only for an option the game set, so a player who set one still reads it.
    /// </summary>
    public static List<string> SetWhileOpening(Func<string, string?> getVariable, Action<string, string> setVariable)
    {
        var set = new List<string>(3);
        if (SetUnlessChosen(ComposeTable, EmptyComposeTable, getVariable, setVariable))
            set.Add(ComposeTable);
        if (SetUnlessChosen(TenBitConfigs, "false", getVariable, setVariable))
        {
            set.Add(TenBitConfigs);
            if (SetUnlessChosen(DriverMessages, "silent", getVariable, setVariable))
                set.Add(DriverMessages);
        }
        return set;
    }

    private static bool SetUnlessChosen(string name, string value, Func<string, string?> getVariable, Action<string, string> setVariable)
    {
        if (!string.IsNullOrEmpty(getVariable(name)))
            return false;
        setVariable(name, value);
        return true;
    }

    /// <summary>For the process itself, where the window system reads them: the C library's environment.</summary>
    public static List<string> SetWhileOpening()
    {
        if (!OperatingSystem.IsLinux())
            return [];
        try
        {
            return SetWhileOpening(ReadNative, static (name, value) => { setenv(name, value, 1); });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    /// <summary>Takes back what <see cref="SetWhileOpening()"/> set.</summary>
    public static void Restore(List<string> set)
    {
        try
        {
            foreach (string name in set)
                unsetenv(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>A variable as the window system will read it.</summary>
    internal static string? ReadNative(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
