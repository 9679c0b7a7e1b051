using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Whether a window can be opened at all. The graphics library takes the whole process down when it
/// finds no display, or a display that does not answer, so the program asks first: a named X display is
/// opened and closed again, a Wayland display's socket is connected to.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);

    internal static bool HasDisplay(bool isLinux, Func<string, string?> environment)
    {
        if (!isLinux)
            return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Null when a named display answers (or where there is nothing to ask); otherwise the line that says which does not.</summary>
    public static string? Unanswered() => Unanswered(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, XAnswers, WaylandAnswers);

    internal static string? Unanswered(bool isLinux, Func<string, string?> environment, Func<string, bool?> x, Func<string, bool> wayland)
    {
        if (!isLinux)
            return null;
        string? display = environment("DISPLAY");
        string? waylandDisplay = environment("WAYLAND_DISPLAY");
        bool hasX = !string.IsNullOrEmpty(display);
        bool hasWayland = !string.IsNullOrEmpty(waylandDisplay);
        if (hasX && x(display!) != false)
            return null;
        if (hasWayland && wayland(WaylandSocket(waylandDisplay!, environment("XDG_RUNTIME_DIR"))))
            return null;
        var named = new List<string>();
        if (hasX)
            named.Add($"DISPLAY={display}");
        if (hasWayland)
            named.Add($"WAYLAND_DISPLAY={waylandDisplay}");
        return $"no display answers at {string.Join(" or ", named)}; start the game from a desktop session, or use --headless for a run without a window";
    }

    internal static string WaylandSocket(string name, string? runtimeDir) =>
        Path.IsPathRooted(name) || string.IsNullOrEmpty(runtimeDir) ? name : Path.Combine(runtimeDir, name);

    /// <summary>True or false when the X library could ask the display; null when there is no X library to ask with.</summary>
    private static bool? XAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return null;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return null;
            return Ask(open, close, display);
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static unsafe bool Ask(IntPtr open, IntPtr close, string display)
    {
        var openDisplay = (delegate* unmanaged<byte*, IntPtr>)open;
        var closeDisplay = (delegate* unmanaged<IntPtr, int>)close;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        fixed (byte* p = name)
        {
            IntPtr connection = openDisplay(p);
            if (connection == IntPtr.Zero)
                return false;
            closeDisplay(connection);
            return true;
        }
    }

    private static bool WaylandAnswers(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
