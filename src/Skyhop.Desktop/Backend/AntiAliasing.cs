namespace Skyhop.Desktop.Backend;

/// <summary>How many samples a pixel of the window is drawn with: smoother edges for more fill time.</summary>
public enum AntiAliasing
{
    Off = 1,
    TwoX = 2,
    FourX = 4,
}

public static class AntiAliasingNames
{
    /// <summary>The names the command line and the settings file use: "off", "2x", "4x".</summary>
    public static string Name(this AntiAliasing value) => value switch
    {
        AntiAliasing.TwoX => "2x",
        AntiAliasing.FourX => "4x",
        _ => "off",
    };

    public static bool TryParse(string? text, out AntiAliasing value)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "off":
            case "1x":
                value = AntiAliasing.Off;
                return true;
            case "2x":
                value = AntiAliasing.TwoX;
                return true;
            case "4x":
                value = AntiAliasing.FourX;
                return true;
            default:
                value = AntiAliasing.Off;
                return false;
        }
    }

    /// <summary>
    /// The setting when nobody chose one: 4x, except on a software OpenGL renderer (one that draws on the
    /// processor), where multisampling costs most of the frame; null then, and the reason.
    /// </summary>
    public static AntiAliasing Default(string? glRenderer, out string? reason)
    {
        reason = null;
        if (IsSoftwareRenderer(glRenderer))
        {
            reason = $"Anti-aliasing is off: the OpenGL renderer \"{glRenderer}\" draws on the processor, where it would cost most of the frame";
            return AntiAliasing.Off;
        }
        return AntiAliasing.FourX;
    }

    /// <summary>True for the renderers that Mesa and the operating systems fall back to without a graphics card.</summary>
    public static bool IsSoftwareRenderer(string? glRenderer)
    {
        if (string.IsNullOrEmpty(glRenderer))
            return false;
        foreach (var name in SoftwareRenderers)
        {
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "GDI Generic", "Apple Software Renderer"];
}
