using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;
using Image = Skyhop.Engine.Image;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Draws the UI over the 3D scene: every canvas in drawing order, its tree depth-first, scaled from
/// canvas units (y up) to window pixels (y down).
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly GlyphTextures _glyphs = new();
    private Shader _rounded;
    private int _locRect;
    private int _locRadius;

    public UiRenderer(TextureCache textures)
    {
        _textures = textures;
    }

    public int ImagesDrawn { get; private set; }

    public int TextsDrawn { get; private set; }

    public void Load(Log log)
    {
        _rounded = Raylib.LoadShaderFromMemory(Shaders.UiVertex, Shaders.UiFragment);
        if (!Raylib.IsShaderValid(_rounded) || _rounded.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error("The UI shader did not compile; rounded corners are drawn square");
            _rounded = default;
            return;
        }
        _locRect = Raylib.GetShaderLocation(_rounded, "rect");
        _locRadius = Raylib.GetShaderLocation(_rounded, "radius");
    }

    public void Draw(Runtime runtime)
    {
        ImagesDrawn = 0;
        TextsDrawn = 0;
        var canvases = runtime.Ui.Canvases;
        float height = runtime.ScreenSize.Y;
        // Glyph quads are wound the other way round from the library's own rectangles.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            DrawTree(canvas.GameObject, canvas.ScaleFactor, height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTree(GameObject go, float scale, float screenHeight)
    {
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Image image && image.IsActiveAndEnabled)
                DrawImage(image, scale, screenHeight);
            else if (components[i] is TextElement text && text.IsActiveAndEnabled)
                DrawText(text, scale, screenHeight);
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            DrawTree(children[i], scale, screenHeight);
    }

    private void DrawImage(Image image, float scale, float screenHeight)
    {
        var color = image.color;
        if (color.a <= 0f)
            return;
        var dest = ToWindow(image.Rect, scale, screenHeight);
        if (dest.Width <= 0f || dest.Height <= 0f)
            return;
        var texture = _textures.Get(image.picture);
        if (image.preserveAspect && image.picture is not null && texture.Width > 0 && texture.Height > 0)
            dest = Fit(dest, texture.Width / (float)texture.Height);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var tint = ToColor(color);
        float radius = MathF.Min(image.cornerRadius * scale, 0.5f * MathF.Min(dest.Width, dest.Height));
        ImagesDrawn++;
        if (radius <= 0.5f || _rounded.Id == 0)
        {
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
            return;
        }
        // Each rounded element has its own rectangle in the shader, so it is a draw of its own.
        Raylib.BeginShaderMode(_rounded);
        var rect = new Vector4(dest.X, dest.Y, dest.Width, dest.Height);
        Raylib.SetShaderValue(_rounded, _locRect, &rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_rounded, _locRadius, &radius, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
    }

    private void DrawText(TextElement text, float scale, float screenHeight)
    {
        var font = text.font;
        if (font is null || text.color.a <= 0f)
            return;
        var mesh = text.GetMesh();
        var vertices = mesh.Vertices;
        if (vertices.Length < 4)
            return;
        // The mesh is laid out first: laying it out may add glyphs to the atlas.
        var texture = _glyphs.Get(font.Atlas);
        var origin = text.MeshOrigin;
        TextsDrawn++;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 3 < vertices.Length; i += 4)
        {
            // Slots run bottom-left, top-left, top-right, bottom-right.
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref vertices[i + k];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
                Rlgl.Vertex2f((origin.X + v.position.X) * scale, screenHeight - (origin.Y + v.position.Y) * scale);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A canvas rectangle (units, y up from the bottom) as window pixels (y down from the top).</summary>
    internal static Rectangle ToWindow(UiRect r, float scale, float screenHeight) =>
        new(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);

    /// <summary>The largest rectangle of the given aspect centred inside <paramref name="r"/>.</summary>
    internal static Rectangle Fit(Rectangle r, float aspect)
    {
        float w = r.Width, h = r.Height;
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    internal static Color ToColor(FloatColor c)
    {
        var b = c.ToByteColor();
        return new Color(b.r, b.g, b.b, b.a);
    }

    public void Dispose()
    {
        _glyphs.Dispose();
        if (_rounded.Id != 0)
            Raylib.UnloadShader(_rounded);
        _rounded = default;
    }
}
