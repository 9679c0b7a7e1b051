using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Anti-aliasing drawn the same way whatever the window was opened with: the frame goes to an offscreen
/// framebuffer of 2 or 4 samples a pixel, which is resolved into the window just before the frame is
/// shown. Deciding after the window is open lets the game read which OpenGL renderer it got first, and
/// lets the setting change while the game runs. The few OpenGL calls the graphics library does not offer
/// are taken from the system's OpenGL library (<see cref="OpenGl"/>); where they are missing there is
/// simply no anti-aliasing.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const int GlRenderer = 0x1F01;
    private const int GlMaxSamples = 0x8D57;
    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058;
    private const int GlDepth24Stencil8 = 0x88F0;
    private const int GlColorAttachment0 = 0x8CE0;
    private const int GlDepthStencilAttachment = 0x821A;
    private const int GlFramebufferComplete = 0x8CD5;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;

    private readonly OpenGl _gl;
    private readonly int _samples;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;

    private MultisampleTarget(OpenGl gl, int samples)
    {
        _gl = gl;
        _samples = samples;
    }

    public AntiAliasing Setting => (AntiAliasing)_samples;

    /// <summary>The OpenGL renderer's name (GL_RENDERER) of the window's context; null when it cannot be read.</summary>
    public static string? ReadRenderer()
    {
        var gl = OpenGl.Load();
        if (gl is null || gl.GetString is null)
            return null;
        var text = gl.GetString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>A target of <paramref name="setting"/>'s samples for the window's size; null and why when there can be none.</summary>
    public static MultisampleTarget? Create(AntiAliasing setting, out string? problem)
    {
        problem = null;
        var gl = OpenGl.Load();
        if (gl is null || !gl.Complete)
        {
            problem = "the OpenGL functions it needs are not available";
            return null;
        }
        int max = 0;
        gl.GetIntegerv(GlMaxSamples, &max);
        int samples = Math.Min((int)setting, max);
        if (samples < 2)
        {
            problem = $"the OpenGL renderer offers no multisampling (at most {max} samples)";
            return null;
        }
        var target = new MultisampleTarget(gl, samples);
        if (!target.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
        {
            target.Dispose();
            problem = "the OpenGL renderer refused a multisampled framebuffer";
            return null;
        }
        return target;
    }

    /// <summary>Sends the frame's drawing to the target, made anew when the window's size changed.</summary>
    public void Begin()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if ((w != _width || h != _height) && !Fit(w, h))
            return;
        _gl.BindFramebuffer(GlFramebuffer, _framebuffer);
    }

    /// <summary>Resolves the frame into the window, which is then the framebuffer drawn to and read.</summary>
    public void End()
    {
        if (_framebuffer == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        var gl = _gl;
        gl.BindFramebuffer(GlReadFramebuffer, _framebuffer);
        gl.BindFramebuffer(GlDrawFramebuffer, 0);
        gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        gl.BindFramebuffer(GlFramebuffer, 0);
    }

    public void Dispose() => Release();

    private bool Fit(int width, int height)
    {
        Release();
        if (width <= 0 || height <= 0)
            return false;
        var gl = _gl;
        uint fb, color, depth;
        gl.GenFramebuffers(1, &fb);
        gl.GenRenderbuffers(1, &color);
        gl.GenRenderbuffers(1, &depth);
        _framebuffer = fb;
        _color = color;
        _depth = depth;
        gl.BindRenderbuffer(GlRenderbuffer, color);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, _samples, GlRgba8, width, height);
        gl.BindRenderbuffer(GlRenderbuffer, depth);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, _samples, GlDepth24Stencil8, width, height);
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        gl.BindFramebuffer(GlFramebuffer, fb);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, depth);
        bool complete = gl.CheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        gl.BindFramebuffer(GlFramebuffer, 0);
        if (!complete)
        {
            Release();
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    private void Release()
    {
        var gl = _gl;
        if (_framebuffer == 0)
            return;
        uint fb = _framebuffer, color = _color, depth = _depth;
        gl.DeleteFramebuffers(1, &fb);
        gl.DeleteRenderbuffers(1, &color);
        gl.DeleteRenderbuffers(1, &depth);
        _framebuffer = _color = _depth = 0;
        _width = _height = 0;
    }
}
