using System.Diagnostics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>Draws a frame in the window: the sky, the 3D scene from the active camera, then the UI.</summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly FloatColor DefaultSky;
    private static readonly FloatColor DefaultHorizon;

    // What the hidden screens of a new scene need is made at most this long a frame.
    private const double PrepareBudgetMs = 1.5;

    private readonly List<Camera> _cameras = new();
    private readonly ScenePreparer _preparer = new();
    private readonly Action<Picture> _loadPicture;
    private readonly Func<Picture, bool> _readPicture;

    static RaylibRenderer()
    {
        var defaults = new Camera();
        DefaultSky = defaults.skyColor;
        DefaultHorizon = defaults.horizonColor;
    }

    public RaylibRenderer(string contentRoot, Log log)
    {
        Textures = new TextureCache(contentRoot, log);
        _loadPicture = picture => Textures.Get(picture);
        _readPicture = picture => Textures.Read(picture);
        Batch = new BatchProgram();
        Batch.Load(log);
        Scene = new SceneRenderer(Textures);
        Ui = new UiRenderer(Textures, Batch);
        Scene.Load(log);
        Ui.Load(log);
    }

    public TextureCache Textures { get; }

    /// <summary>The program the library's batch draws the whole frame with: sky, shadows and UI.</summary>
    public BatchProgram Batch { get; }

    public SceneRenderer Scene { get; }

    public UiRenderer Ui { get; }

    /// <summary>Set while a frame is drawn again for a screenshot, which is taken before the frame is shown.</summary>
    internal Action? BeforePresent { get; set; }

    /// <summary>Where the frame is drawn before it is shown, when it is anti-aliased.</summary>
    internal MultisampleTarget? Multisample { get; set; }

    /// <summary>Where the last frame's drawing spent its time, so that a slow frame can be told apart from a steady one.</summary>
    internal RenderStages LastStages;

    public void Render(Runtime runtime)
    {
        LastStages.Start = Stopwatch.GetTimestamp();
        _preparer.Step(runtime, _loadPicture, PrepareBudgetMs, _readPicture);
        Ui.QuietFrame = _preparer.Idle;
        LastStages.Prepared = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Multisample?.Begin();
        DrawFrame(runtime);
        Multisample?.End();
        BeforePresent?.Invoke();
        LastStages.Drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastStages.Presented = Stopwatch.GetTimestamp();
    }

    internal void DrawFrame(Runtime runtime)
    {
        var camera = ActiveCamera(runtime);
        // The UI's window-wide shades are laid on by every draw beneath them rather than drawn over them.
        var veil = Ui.BeginFrame(runtime);
        // The sky starts the batch's programs; the batch's own takes over after it.
        DrawSky(runtime, camera, veil);
        LastStages.Sky = Stopwatch.GetTimestamp();
        if (camera is not null)
            Scene.Draw(runtime, camera, veil);
        LastStages.Scene = Stopwatch.GetTimestamp();
        Ui.Draw(runtime);
        Batch.End();
    }

    private Camera? ActiveCamera(Runtime runtime)
    {
        _cameras.Clear();
        runtime.CollectComponents(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].IsActiveAndEnabled)
                return _cameras[i];
        }
        return null;
    }

    private void DrawSky(Runtime runtime, Camera? camera, Veil veil)
    {
        var sky = camera?.skyColor ?? DefaultSky;
        var horizon = camera?.horizonColor ?? DefaultHorizon;
        // Only a window larger than the sky shows the clear colour; a shade would cover it there too.
        Raylib.ClearBackground(UiRenderer.ToColor(veil.Apply(horizon.ToByteColor())));
        var size = runtime.ScreenSize;
        // The sky covers the whole window and is opaque: blending it would only cost fill time.
        Rlgl.DrawRenderBatchActive();
        Batch.BeginSky();
        Rlgl.DisableColorBlend();
        // Its colours are the gradient's corners, so the veil laid on them is laid on every pixel between.
        Raylib.DrawRectangleGradientV(0, 0, (int)size.X, (int)size.Y,
            UiRenderer.ToColor(veil.Apply(sky.ToByteColor())), UiRenderer.ToColor(veil.Apply(horizon.ToByteColor())));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Batch.Begin();
    }

    public void Dispose()
    {
        Multisample?.Dispose();
        Multisample = null;
        Ui.Dispose();
        Scene.Dispose();
        Batch.Dispose();
        Textures.Dispose();
    }
}

/// <summary>
/// Stopwatch timestamps of a frame's drawing: its start, the hidden screens' preparing, the sky, the 3D
/// scene, the UI (with the anti-aliasing resolve), and the frame shown. A software renderer does most
/// of its pixel work when the frame is shown, so a costly picture shows there rather than in the draws.
/// </summary>
internal struct RenderStages
{
    public long Start;
    public long Prepared;
    public long Sky;
    public long Scene;
    public long Drawn;
    public long Presented;
}

