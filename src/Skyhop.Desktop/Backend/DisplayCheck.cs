using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Whether a window can be opened at all. The graphics library takes the whole process down when it
/// finds no display, or a display that does not answer, so the program asks first: a named X display is
/// opened, a Wayland display's socket is connected to.
/// The X connection is kept until the window's own is open (<see cref="Release"/>). An X server resets
/// itself when its last client goes, which takes it some 30 ms before it answers the next one: on a
/// display with no other client (a session that runs only the game, a virtual screen), closing the
/// check's connection at once would make the window wait for that.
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

    private static readonly object HeldLock = new();
    private static IntPtr _heldLibrary;
    private static IntPtr _heldConnection;
    private static IntPtr _heldClose;

    /// <summary>Whether the check keeps an X connection open.</summary>
    internal static bool Holding
    {
        get
        {
            lock (HeldLock)
                return _heldConnection != IntPtr.Zero;
        }
    }

    /// <summary>Closes the X connection the check kept open, if any; once the window is open, or when it will not be.</summary>
    public static unsafe void Release()
    {
        lock (HeldLock)
        {
            if (_heldConnection != IntPtr.Zero)
                ((delegate* unmanaged<IntPtr, int>)_heldClose)(_heldConnection);
            if (_heldLibrary != IntPtr.Zero)
                NativeLibrary.Free(_heldLibrary);
            _heldConnection = _heldClose = _heldLibrary = IntPtr.Zero;
        }
    }

    /// <summary>True or false when the X library could ask the display; null when there is no X library to ask with.</summary>
    private static bool? XAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return null;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(library);
            return null;
        }
        IntPtr connection = Open(open, display);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(library);
            return false;
        }
        lock (HeldLock)
        {
            // A second check's connection replaces the first's.
            Release();
            _heldLibrary = library;
            _heldConnection = connection;
            _heldClose = close;
        }
        return true;
    }

    private static unsafe IntPtr Open(IntPtr open, string display)
    {
        var openDisplay = (delegate* unmanaged<byte*, IntPtr>)open;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        fixed (byte* p = name)
            return openDisplay(p);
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
