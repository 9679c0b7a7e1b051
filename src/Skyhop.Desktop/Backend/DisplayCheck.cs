namespace Skyhop.Desktop.Backend;

/// <summary>
/// Whether a window can be opened at all. The graphics library takes the whole process down when it
/// finds no display, so the program asks first.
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
}
