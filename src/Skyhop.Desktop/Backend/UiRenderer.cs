using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;
using Image = Skyhop.Engine.Image;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Draws the UI over the 3D scene: every canvas in drawing order, its tree depth-first, scaled from
/// canvas units (y up) to window pixels (y down).
/// </summary>
/// <remarks>
/// Texts go into the library's running batch like the pictures do, so a screen of texts in one font is
/// a handful of draws; the batch is flushed only where the library must (a shader, a texture upload).
/// A translucent shade over the whole window is not drawn as a pass of its own: before the frame is
/// drawn it is found and turned into a <see cref="Veil"/> that every draw beneath it lays on its own
/// pixels (the sky, the scene, the shadows and the UI before it), which gives the same picture. What is
/// drawn from white (plain colours, texts, the sky) takes the veil in its vertex colours, so it keeps
/// the frame's batch program without a further instruction; the scene's shader takes it as a uniform,
/// and so does a picture under a veil, drawn with a program of its own (<see cref="Shaders.PictureFragment"/>).
/// A rounded panel goes into the batch like a square one, its corners cut by the batch program from what
/// its vertices carry, so a screen of panels and texts is a handful of draws with one program.
/// </remarks>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly BatchProgram _batch;
    private readonly Dictionary<GlyphAtlas, AtlasTexture> _atlases = new(ReferenceEqualityComparer.Instance);
    // For a picture under a veil or with rounded corners; made the first time one is drawn.
    private Shader _picture;
    private int _locPictureRect;
    private int _locPictureRadius;
    private int _locPictureVeil;
    private bool _pictureTried;
    private Log? _log;

    // The frame's window-wide shades in drawing order, and the veil each draw gets: before the k-th
    // shade, all the shades from the k-th on laid together; after the last, none.
    private readonly List<Image> _shades = new();
    private Veil[] _veils = new Veil[8];
    private int _nextShade;
    private Veil _veil = Veil.None;
    private ByteColor _lastColor;
    private ByteColor _lastVeiled;

    public UiRenderer(TextureCache textures, BatchProgram batch)
    {
        _textures = textures;
        _batch = batch;
    }

    public int ImagesDrawn { get; private set; }

    /// <summary>Window-wide shades laid on the draws beneath them in the last frame instead of drawn.</summary>
    public int ShadesFolded { get; private set; }

    /// <summary>
    /// Whether window-wide shades are folded into the draws beneath them. Off, every shade is drawn as
    /// an image of its own, as the frame was drawn before the fold: the picture to compare with.
    /// </summary>
    internal bool FoldShades { get; set; } = true;

    public int TextsDrawn { get; private set; }

    /// <summary>Characters of rich-text labels drawn in the last frame.</summary>
    public int CharactersDrawn { get; private set; }

    /// <summary>How many times a font atlas was sent to the graphics card; only when it changed.</summary>
    public int AtlasUploads { get; private set; }

    /// <summary>How many of those came while the UI was being drawn, after the frame's first draws; none while every text was laid out ahead.</summary>
    public int LateAtlasUploads { get; private set; }

    private bool _drawing;
    private bool _pictureSamplingWarm;

    /// <summary>Set by the renderer for a frame with nothing extra in it: no load and nothing left to prepare.</summary>
    internal bool QuietFrame { get; set; }

    /// <summary>How many times the pictures' kind of sampling was drawn ahead of the first picture; once a run.</summary>
    public int PictureSamplingWarmUps { get; private set; }

    /// <summary>Draws the pictures' kind of sampling ahead once more, in the next quiet frame: the screenshot to compare with.</summary>
    internal void WarmPictureSamplingAgain() => _pictureSamplingWarm = false;

    public void Load(Log log)
    {
        _log = log;
    }

    /// <summary>
    /// Starts a frame: finds the window-wide shades the UI will draw, and returns the veil of all of
    /// them, which everything drawn before the UI lays on.
    /// </summary>
    public Veil BeginFrame(Runtime runtime)
    {
        _shades.Clear();
        _nextShade = 0;
        ShadesFolded = 0;
        SetVeil(Veil.None);
        _drawing = false;
        Survey(runtime);
        if (!FoldShades)
            return Veil.None;
        if (_veils.Length < _shades.Count + 1)
            _veils = new Veil[_shades.Count * 2];
        _veils[_shades.Count] = Veil.None;
        for (int k = _shades.Count - 1; k >= 0; k--)
            _veils[k] = Veil.Of(ToColor(_shades[k].color)).Then(_veils[k + 1]);
        SetVeil(_veils[0]);
        return _veil;
    }

    private void SetVeil(Veil veil)
    {
        _veil = veil;
        _lastColor = default;
        _lastVeiled = veil.Apply(default(ByteColor));
    }

    /// <summary>A vertex colour with the veil in force laid on; the same colour as the last one costs a compare.</summary>
    private ByteColor Veiled(ByteColor c)
    {
        if (_veil.IsNone)
            return c;
        if (c != _lastColor)
        {
            _lastColor = c;
            _lastVeiled = _veil.Apply(c);
        }
        return _lastVeiled;
    }

    /// <summary>
    /// The drawing's walk ahead of it, before anything of the frame is drawn: the window-wide shades among
    /// the images, and the texts laid out, with every font atlas they added glyphs to sent to the graphics
    /// card now. Sent later, between the frame's draws, an atlas the frame has already drawn from would
    /// make the renderer finish those draws first and wait for them (some milliseconds on a software one,
    /// in the frame of a new screen's texts).
    /// </summary>
    private void Survey(Runtime runtime)
    {
        var canvases = runtime.Ui.Canvases;
        var window = runtime.ScreenSize;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
                Survey(canvas.GameObject, canvas.ScaleFactor, window);
        }
    }

    /// <summary>The same walk as the drawing's, over the images and texts it would draw.</summary>
    private void Survey(GameObject go, float scale, Vector2 window)
    {
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is Image image)
            {
                if (FoldShades && IsShade(image, scale, window))
                    _shades.Add(image);
            }
            // Laid out as the drawing lays it out (the layout is kept until the text changes), then the
            // atlas sent if that grew it: nothing is drawn yet, so nothing waits.
            else if (c is TextElement text)
            {
                if (text.font is { } font && text.GetMesh().IndexCount > 0)
                    AtlasFor(font.Atlas);
            }
            else if (c is RichTextLabel label)
            {
                if (label.font is { } font && label.CharacterCount > 0)
                    AtlasFor(font.Atlas);
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            Survey(children[i], scale, window);
    }

    private bool IsShade(Image image, float scale, Vector2 window)
    {
        var color = image.color;
        // The cheap tests first: most images are opaque, rounded or pictures.
        if (color.a <= 0f || color.a >= 1f)
            return false;
        // Rounded and as large as the window would be rounded as drawn too, as a smaller one is no shade.
        if (IsRounded(image.cornerRadius * scale))
            return false;
        if (!Place(image, scale, window.Y, out var texture, out var dest, out _))
            return false;
        // Its drawn radius is at most the one just tested, so it is square as drawn too.
        return Veil.IsShade(ToColor(color), texture.Id == _textures.White.Id, rounded: false, dest, window);
    }

    private bool IsRounded(float radius) => radius > 0.5f && _batch.CutsCorners;

    /// <summary>Where an image lands in the window, with the texture it is drawn from; false when it has no area.</summary>
    private bool Place(Image image, float scale, float screenHeight, out Texture2D texture, out Rectangle dest, out float radius)
    {
        dest = ToWindow(image.Rect, scale, screenHeight);
        texture = default;
        radius = 0f;
        if (dest.Width <= 0f || dest.Height <= 0f)
            return false;
        texture = _textures.Get(image.picture);
        if (image.preserveAspect && image.picture is not null && texture.Width > 0 && texture.Height > 0)
            dest = Fit(dest, texture.Width / (float)texture.Height);
        radius = MathF.Min(image.cornerRadius * scale, 0.5f * MathF.Min(dest.Width, dest.Height));
        return true;
    }

    public void Draw(Runtime runtime)
    {
        ImagesDrawn = 0;
        TextsDrawn = 0;
        CharactersDrawn = 0;
        _drawing = true;
        var canvases = runtime.Ui.Canvases;
        float height = runtime.ScreenSize.Y;
        Rlgl.DrawRenderBatchActive();
        // Glyph quads are wound for y up; flipped to the window's y down they face away. Nothing in the
        // UI needs culling, so it is off for the whole pass rather than around every text.
        Rlgl.DisableBackfaceCulling();
        if (QuietFrame && !_pictureSamplingWarm)
            WarmPictureSampling();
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

    /// <summary>
    /// Draws once from a texture made as every picture is, one pixel and fully transparent, so nothing
    /// shows. A software renderer builds its pixel code anew for each kind of texture it first samples
    /// with a program: for a mipmapped picture that is a few milliseconds (65 ms once, on a busy machine),
    /// and it fell on the tap that first showed the guide. Drawn in a quiet frame, in the UI's own state,
    /// the build is paid where nothing waits on it.
    /// </summary>
    private void WarmPictureSampling()
    {
        _pictureSamplingWarm = true;
        var texture = _textures.PictureSample;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 1, 1),
            Vector2.Zero, 0f, new Color(255, 255, 255, 0));
        PictureSamplingWarmUps++;
    }

    private void DrawTree(GameObject go, float scale, float screenHeight)
    {
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is Image image)
                DrawImage(image, scale, screenHeight);
            else if (c is TextElement text)
                DrawText(text, scale, screenHeight);
            else if (c is RichTextLabel label)
                DrawRichText(label, scale, screenHeight);
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            DrawTree(children[i], scale, screenHeight);
    }

    private void DrawImage(Image image, float scale, float screenHeight)
    {
        if (_nextShade < _shades.Count && ReferenceEquals(image, _shades[_nextShade]))
        {
            // Already laid on everything beneath it; what comes after gets only the shades still to come.
            _nextShade++;
            ShadesFolded++;
            SetVeil(_veils[_nextShade]);
            return;
        }
        var color = image.color;
        if (color.a <= 0f)
            return;
        if (!Place(image, scale, screenHeight, out var texture, out var dest, out float radius))
            return;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var tint = ToColor(color);
        ImagesDrawn++;
        bool rounded = IsRounded(radius);
        // What is drawn from white takes the veil in its colour; a picture needs it in the shader.
        bool plain = texture.Id == _textures.White.Id;
        if (plain)
        {
            tint = ToColor(Veiled(color.ToByteColor()));
            if (rounded)
            {
                DrawRounded(dest, radius, tint);
                return;
            }
        }
        bool veiledPicture = !plain && !_veil.IsNone;
        if ((!rounded && !veiledPicture) || !MakePictureProgram())
        {
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
            return;
        }
        // Each such picture has its own rectangle in the shader, so it is a draw of its own. A square
        // picture under a veil is drawn with no corner, its rectangle a pixel wider all round so that
        // the edge cuts none of its pixels.
        var rect = rounded
            ? new Vector4(dest.X, dest.Y, dest.Width, dest.Height)
            : new Vector4(dest.X - 1f, dest.Y - 1f, dest.Width + 2f, dest.Height + 2f);
        if (!rounded)
            radius = 0f;
        var veil = _veil.Uniform;
        Raylib.BeginShaderMode(_picture);
        Raylib.SetShaderValue(_picture, _locPictureRect, &rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_picture, _locPictureRadius, &radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_picture, _locPictureVeil, &veil, ShaderUniformDataType.Vec4);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
        _batch.Begin();
    }

    /// <summary>
    /// A plain rounded panel as four quarters that meet at its centre, which cover the pixels one
    /// rectangle covers. Across a quarter the distance field's corner offset, the distance past the
    /// inner rectangle its corner is rounded about (|p - centre| - half size + radius per axis), is
    /// linear, so its texture coordinates carry it and the batch program cuts the corner from it.
    /// </summary>
    private static void DrawRounded(Rectangle dest, float radius, Color tint)
    {
        float x0 = dest.X, y0 = dest.Y;
        float x1 = dest.X + dest.Width, y1 = dest.Y + dest.Height;
        float cx = dest.X + dest.Width * 0.5f, cy = dest.Y + dest.Height * 0.5f;
        // The offset at the centre; at the outer edges it is the radius.
        float inX = radius - dest.Width * 0.5f, inY = radius - dest.Height * 0.5f;
        Rlgl.CheckRenderBatchLimit(16);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, radius, -1f);
        Quarter(x0, y0, cx, cy, radius, inX, inY);
        Quarter(x0, y1, cx, cy, radius, inX, inY);
        Quarter(x1, y1, cx, cy, radius, inX, inY);
        Quarter(x1, y0, cx, cy, radius, inX, inY);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The normal stays for the vertices that follow, which cut nothing.
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    private static void Quarter(float outerX, float outerY, float cx, float cy, float radius, float inX, float inY)
    {
        Rlgl.TexCoord2f(radius, radius);
        Rlgl.Vertex2f(outerX, outerY);
        Rlgl.TexCoord2f(radius, inY);
        Rlgl.Vertex2f(outerX, cy);
        Rlgl.TexCoord2f(inX, inY);
        Rlgl.Vertex2f(cx, cy);
        Rlgl.TexCoord2f(inX, radius);
        Rlgl.Vertex2f(cx, outerY);
    }

    /// <summary>The program for a picture under a veil or with corners, made the first time one is drawn; false when it cannot be.</summary>
    private bool MakePictureProgram()
    {
        if (_pictureTried)
            return _picture.Id != 0;
        _pictureTried = true;
        _picture = Raylib.LoadShaderFromMemory(Shaders.PictureVertex, Shaders.PictureFragment);
        if (!Raylib.IsShaderValid(_picture) || _picture.Id == Rlgl.GetShaderIdDefault())
        {
            _log?.Error("The shader for pictures under a window-wide shade or with rounded corners did not compile; they show unshaded and square");
            _picture = default;
            return false;
        }
        _locPictureRect = Raylib.GetShaderLocation(_picture, "rect");
        _locPictureRadius = Raylib.GetShaderLocation(_picture, "radius");
        _locPictureVeil = Raylib.GetShaderLocation(_picture, "veil");
        return true;
    }

    /// <summary>Draws a text element's glyph quads from its font's atlas.</summary>
    private void DrawText(TextElement element, float scale, float screenHeight)
    {
        var font = element.font;
        if (font is null)
            return;
        // Laying the text out may add glyphs to the atlas, so the mesh comes before the texture.
        var mesh = element.GetMesh();
        if (mesh.IndexCount == 0)
            return;
        var texture = AtlasFor(font.Atlas);
        var origin = element.MeshOrigin;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;

        int quads = mesh.VertexCount / 4;
        bool allQuads = mesh.VertexCount % 4 == 0 && indices.Length == quads * 6;
        // The library's batch keeps quads aligned for its own index buffer; loose triangles only after a flush.
        if (!allQuads)
            Rlgl.DrawRenderBatchActive();
        // Beginning another kind of primitive resets the batch's texture, so the texture comes second.
        Rlgl.Begin(allQuads ? DrawMode.Quads : DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        if (allQuads)
        {
            // Each quad's four corners in their own order: the library splits them into two triangles.
            for (int i = 0; i < mesh.VertexCount; i++)
                EmitVertex(vertices[i], origin, scale, screenHeight);
        }
        else
        {
            for (int i = 0; i < indices.Length; i++)
                EmitVertex(vertices[indices[i]], origin, scale, screenHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (!allQuads)
            Rlgl.DrawRenderBatchActive();
        TextsDrawn++;
    }

    private void EmitVertex(in UiVertex v, Vector2 origin, float scale, float screenHeight)
    {
        var c = Veiled(v.color);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
        Rlgl.Vertex2f((origin.X + v.position.X) * scale, screenHeight - (origin.Y + v.position.Y) * scale);
    }

    /// <summary>
    /// Draws a rich-text label character by character: each glyph at its place plus its offset, in its
    /// own colour. The label lays itself out again only when its text, font, size or rectangle changed;
    /// a tween that moves or paints characters costs nothing here but the drawing.
    /// </summary>
    private void DrawRichText(RichTextLabel label, float scale, float screenHeight)
    {
        var font = label.font;
        if (font is null)
            return;
        // Brings the layout up to date, which may add glyphs to the atlas: the texture comes after.
        int count = label.CharacterCount;
        if (count == 0)
            return;
        var texture = AtlasFor(font.Atlas);
        var places = label.LaidOutPlaces;
        var offsets = label.CharacterOffsets;
        var colors = label.CharacterColors;
        var glyphs = label.LaidOutGlyphs;
        var origin = label.Origin;
        float pixels = scale / label.LaidOutPixelsPerUnit;
        float offsetPixels = label.offsetScale * scale;
        float atlasStep = 1f / font.Atlas.Size;

        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        int drawn = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var glyph = ref glyphs[i];
            if (!glyph.HasBitmap)
                continue;
            var c = colors[i].ToByteColor();
            if (c.a == 0)
                continue;
            c = Veiled(c);
            // The place lands on a whole pixel, as a still text does, so only the motion is fractional.
            var offset = offsets[i];
            float x = MathF.Round((origin.X + places[i].X) * scale) + offset.X * offsetPixels + glyph.BitmapLeft * pixels;
            float top = screenHeight - MathF.Round((origin.Y + places[i].Y) * scale) - offset.Y * offsetPixels - glyph.BitmapTop * pixels;
            float w = glyph.Width * pixels;
            float h = glyph.Height * pixels;
            float u0 = glyph.AtlasX * atlasStep;
            float v0 = glyph.AtlasY * atlasStep;
            float u1 = (glyph.AtlasX + glyph.Width) * atlasStep;
            float v1 = (glyph.AtlasY + glyph.Height) * atlasStep;
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x, top);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x, top + h);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x + w, top + h);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x + w, top);
            drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        CharactersDrawn += drawn;
        TextsDrawn++;
    }

    /// <summary>
    /// Whether a font atlas goes to the graphics card as it is, one coverage byte a pixel that the texture
    /// reads as white with that alpha, or is widened to white RGBA pixels first. The first is a quarter of
    /// the bytes to copy and send, which a software renderer feels on the first frame; the second is there
    /// for an OpenGL library whose texture channels cannot be routed. Both draw the same picture.
    /// </summary>
    internal bool CoverageAtlases
    {
        get => _coverageAtlases;
        set
        {
            if (value == _coverageAtlases)
                return;
            _coverageAtlases = value;
            // Every atlas is sent again in the other form.
            Rlgl.DrawRenderBatchActive();
            UnloadAtlases();
        }
    }

    private bool _coverageAtlases = OpenGl.Load()?.CanSwizzle == true;

    /// <summary>The atlas as a texture, sent again only when its pixels changed and made anew when it grew.</summary>
    private Texture2D AtlasFor(GlyphAtlas atlas)
    {
        if (!_atlases.TryGetValue(atlas, out var entry))
        {
            entry = new AtlasTexture();
            _atlases[atlas] = entry;
        }
        if (entry.Version == atlas.Version && entry.Texture.Id != 0)
            return entry.Texture;
        // Quads already in the batch may sample this texture, which is about to change or go.
        Rlgl.DrawRenderBatchActive();
        int size = atlas.Size;
        // Only the rows that hold glyphs are sent: a new screen's atlas is mostly blank, and the first
        // touch of a texture's memory is most of what sending it costs a software renderer.
        int rows = atlas.UsedRows;
        var format = PixelFormat.UncompressedGrayscale;
        if (!_coverageAtlases)
        {
            format = PixelFormat.UncompressedR8G8B8A8;
            if (entry.Pixels.Length != size * size * 4)
                entry.Pixels = new byte[size * size * 4];
            atlas.CopyAsWhiteRgba(entry.Pixels, rows);
        }
        if (entry.Texture.Id == 0 || entry.Texture.Width != size)
        {
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
            // Made without pixels; the rows below the glyphs are never sampled, so they are never sent.
            uint id = Rlgl.LoadTexture(null, size, size, format, 1);
            entry.Texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = format };
            if (_coverageAtlases)
                OpenGl.Load()!.ReadAsWhiteWithAlpha(entry.Texture.Id);
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
        }
        if (rows > 0)
        {
            fixed (byte* data = _coverageAtlases ? atlas.Pixels : entry.Pixels)
                Rlgl.UpdateTexture(entry.Texture.Id, 0, 0, size, rows, format, data);
        }
        entry.Version = atlas.Version;
        AtlasUploads++;
        if (_drawing)
            LateAtlasUploads++;
        return entry.Texture;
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

    internal static Color ToColor(FloatColor c) => ToColor(c.ToByteColor());

    internal static Color ToColor(ByteColor b) => new(b.r, b.g, b.b, b.a);

    private void UnloadAtlases()
    {
        foreach (var entry in _atlases.Values)
        {
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
        }
        _atlases.Clear();
    }

    public void Dispose()
    {
        UnloadAtlases();
        if (_picture.Id != 0)
            Raylib.UnloadShader(_picture);
        _picture = default;
    }

    private sealed class AtlasTexture
    {
        public Texture2D Texture;
        public int Version = -1;
        public byte[] Pixels = [];
    }
}
