/*
 * Finds OpenGL functions by name at run time and keeps their addresses as typed function pointers.
 * Load runs TryLoad on its first call and keeps the outcome, so later callers get the same
 * instance, or the same null. TryLoad opens the first system library that loads and fills each
 * field from it; a name that is not found leaves its field null. Callers therefore test Complete
 * or CanSwizzle, or the single field, before calling through a pointer.
 */
using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// The few OpenGL entry points the graphics library does not offer, from the system's OpenGL library
/// (or, on Windows, its loader for the newer ones). Any of them may be missing: each user checks.
/// </summary>
internal sealed unsafe class OpenGl
{
    /// <summary>
    /// Each signature must match the C function exactly, since the casts in TryLoad are unchecked:
    /// OpenGL's enums, ints and sizes are int here, its object names uint. Calling through a null
    /// field crashes the process instead of throwing something a caller could catch.
    /// </summary>
    public delegate* unmanaged<int, byte*> GetString;
    public delegate* unmanaged<int, int*, void> GetIntegerv;
    public delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public delegate* unmanaged<int, uint, void> BindFramebuffer;
    public delegate* unmanaged<int, int> CheckFramebufferStatus;
    public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public delegate* unmanaged<int, uint, void> BindRenderbuffer;
    public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public delegate* unmanaged<int, uint, void> BindTexture;
    public delegate* unmanaged<int, int, int, void> TexParameteri;

    /// <summary>Whether everything an offscreen multisampled framebuffer needs is there.</summary>
    public bool Complete =>
        GetIntegerv != null && GenFramebuffers != null && DeleteFramebuffers != null && BindFramebuffer != null
        && CheckFramebufferStatus != null && GenRenderbuffers != null && DeleteRenderbuffers != null
        && BindRenderbuffer != null && RenderbufferStorageMultisample != null && FramebufferRenderbuffer != null
        && BlitFramebuffer != null;

    /// <summary>Whether a texture's channels can be routed (texture swizzle, core since OpenGL 3.3).</summary>
    public bool CanSwizzle => BindTexture != null && TexParameteri != null;

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlTextureSwizzleG = 0x8E43;
    private const int GlTextureSwizzleB = 0x8E44;
    private const int GlTextureSwizzleA = 0x8E45;
    /// <summary>
    /// As a swizzle source this is the constant 1, not a channel of the texture.
    /// </summary>
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    /// <summary>Routes a one-channel texture's byte to alpha under white; needs <see cref="CanSwizzle"/>.</summary>
    public void ReadAsWhiteWithAlpha(uint texture)
    {
        // The parameters go to whichever texture is bound, so it is bound first. Afterwards the
        // binding is left at 0, not at what was bound before.
        BindTexture(GlTexture2D, texture);
        TexParameteri(GlTexture2D, GlTextureSwizzleR, GlOne);
        TexParameteri(GlTexture2D, GlTextureSwizzleG, GlOne);
        TexParameteri(GlTexture2D, GlTextureSwizzleB, GlOne);
        // A stored byte of 128 is then sampled as (1, 1, 1, 0.5), about half-transparent white.
        TexParameteri(GlTexture2D, GlTextureSwizzleA, GlRed);
        BindTexture(GlTexture2D, 0);
    }

    private static OpenGl? s_loaded;
    /// <summary>
    /// Tells "not looked up yet" from "looked up and found nothing", as s_loaded is null in both
    /// cases.
    /// </summary>
    private static bool s_tried;

    /// <summary>The entry points, looked up once; null where there is no OpenGL library.</summary>
    public static OpenGl? Load()
    {
        // A failed lookup is kept too. On Windows the newer functions resolve only while an OpenGL
        // context is current, so the first call belongs after the window is open.
        if (!s_tried)
        {
            s_loaded = TryLoad();
            s_tried = true;
        }
        return s_loaded;
    }

    private static OpenGl? TryLoad()
    {
        nint library = 0;
        foreach (var name in LibraryNames())
        {
            // A failed attempt leaves the handle at 0, which is how the check after the loop knows
            // that no name loaded.
            if (NativeLibrary.TryLoad(name, out library))
                break;
        }
        if (library == 0)
            return null;
        delegate* unmanaged<byte*, nint> wgl = null;
        if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(library, "wglGetProcAddress", out var w))
            wgl = (delegate* unmanaged<byte*, nint>)w;
        // The library's own exports come first because wglGetProcAddress does not return the
        // OpenGL 1.1 functions, such as glGetString, which opengl32.dll exports itself.
        nint Get(string name)
        {
            if (NativeLibrary.TryGetExport(library, name, out var p))
                return p;
            if (wgl == null)
                return 0;
            // The loader reads a C string, and GetBytes adds no terminator of its own.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* n = bytes)
                return wgl(n);
        }
        // The library's handle is not freed, as these pointers lead into it.
        return new OpenGl
        {
            GetString = (delegate* unmanaged<int, byte*>)Get("glGetString"),
            GetIntegerv = (delegate* unmanaged<int, int*, void>)Get("glGetIntegerv"),
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers"),
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers"),
            BindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer"),
            CheckFramebufferStatus = (delegate* unmanaged<int, int>)Get("glCheckFramebufferStatus"),
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers"),
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers"),
            BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer"),
            RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample"),
            FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer"),
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer"),
            BindTexture = (delegate* unmanaged<int, uint, void>)Get("glBindTexture"),
            TexParameteri = (delegate* unmanaged<int, int, int, void>)Get("glTexParameteri"),
        };
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
            return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        // Tried in order; the versioned name comes first because the plain libGL.so is often
        // installed only with development packages.
        return ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
    }
}
