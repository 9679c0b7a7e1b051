using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A UI element that shows a plain text in one font, laid out in its rectangle.
/// </summary>
/// <remarks>
/// <para>The text is laid out at <see cref="fontSize"/> × <see cref="PixelsPerUnit"/> pixels, so it is
/// crisp at any window size, and the mesh holds the glyph quads in local units: canvas units relative
/// to the element's pivot point (<see cref="MeshOrigin"/>), y up.</para>
/// <para>The mesh is rebuilt only when something it depends on changed: the text, font, font size,
/// colour, alignment, wrapping, line spacing, the rectangle, the pivot, the canvas scale, or the font's
/// atlas. Changes are noticed after each frame and whenever <see cref="GetMesh"/> is called, so the
/// fields can be set freely (scene files set them by name).</para>
/// <para>Subclasses change what is drawn through <see cref="OnBuildMesh"/> and react to a new size in
/// <see cref="OnRectResized"/>. One that overrides <see cref="Component.OnAfterFrame"/>,
/// <see cref="Component.OnEnabled"/> or <see cref="Component.OnDisabled"/> calls the base step.</para>
/// </remarks>
public class TextElement : UiElement
{
    private const int LargestPixelSize = 8192;

    public string text = "";
    public Font? font;
    public int fontSize = 14;
    public FloatColor color = FloatColor.White;
    public TextAlignment alignment = TextAlignment.TopLeft;

    /// <summary>Break lines between words to fit the rectangle's width.</summary>
    public bool wrap = true;

    /// <summary>Leave out lines whose baseline would fall below the rectangle.</summary>
    public bool dropOverflowingLines;

    public float lineSpacing = 1f;

    // Taken when first needed and handed back when the element is destroyed, for the next scene's elements.
    private VertexList? _mesh;
    private TextLayout? _layout;
    private GlyphAtlas? _watchedAtlas;
    private bool _dirty = true;
    private bool _sizeSeen;
    private Vector2 _seenSize;
    private Built _built;

    /// <summary>The layout the element keeps and lays its text out in.</summary>
    public TextLayout Layout => _layout ??= TextBuffers.TakeLayout();

    /// <summary>Layout pixels per local unit: the canvas's window pixels per canvas unit.</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    /// <summary>The rectangle in local units: relative to the pivot point, y up.</summary>
    public UiRect LocalRect
    {
        get
        {
            var r = Rect;
            return new UiRect(-r.Width * pivot.X, -r.Height * pivot.Y, r.Width, r.Height);
        }
    }

    /// <summary>The pivot point in canvas units: what the mesh's local positions are relative to.</summary>
    public Vector2 MeshOrigin
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
        }
    }

    /// <summary>Moves on each time the mesh is rebuilt, so a renderer can keep what it made of the last one.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>
    /// While raised, the element ignores the notice that its font's atlas was rebuilt, so a rebuild caused
    /// by its own layout does not mark it for another. The element lowers it after every mesh build.
    /// </summary>
    protected bool SuppressAtlasRebuildNotice { get; set; }

    /// <summary>The layout settings for a box of <paramref name="extents"/> local units, from the element's own fields.</summary>
    public TextLayoutSettings GetLayoutSettings(Vector2 extents)
    {
        float ppu = PixelsPerUnit;
        return new TextLayoutSettings
        {
            font = font,
            pixelSize = LayoutPixelSize(ppu),
            color = color,
            extents = extents * ppu,
            pivot = pivot,
            alignment = alignment,
            wrap = wrap,
            dropOverflowingLines = dropOverflowingLines,
            lineSpacing = lineSpacing,
        };
    }

    /// <summary>
    /// The local point of the window pixel corner nearest to <paramref name="local"/> when the canvas is
    /// drawn pixel-perfect; the point itself otherwise.
    /// </summary>
    public Vector2 SnapToPixel(Vector2 local)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.pixelPerfect)
            return local;
        float s = canvas.ScaleFactor;
        var device = (MeshOrigin + local) * s;
        var nudge = new Vector2(MathF.Round(device.X) - device.X, MathF.Round(device.Y) - device.Y);
        return local + nudge / s;
    }

    /// <summary>
    /// Makes room in the layout and the mesh for a text of up to <paramref name="characters"/> code units,
    /// so that a text growing towards that (typed out in play) is laid out and drawn without allocating.
    /// </summary>
    public void Reserve(int characters)
    {
        Layout.Reserve(characters);
        Mesh.Reserve(characters * 4);
    }

    /// <summary>Marks the mesh out of date; the next <see cref="GetMesh"/> rebuilds it.</summary>
    public void MarkForRebuild() => _dirty = true;

    /// <summary>The mesh to draw, rebuilt first if anything it depends on changed.</summary>
    public VertexList GetMesh()
    {
        CheckForChanges();
        if (_dirty)
            Rebuild();
        return Mesh;
    }

    /// <summary>
    /// Fills the mesh. This one lays the text out and copies its glyph quads in local units, moved as a
    /// whole so the first glyph lands on a window pixel when the canvas is pixel-perfect.
    /// </summary>
    protected virtual void OnBuildMesh(VertexList mesh)
    {
        mesh.Clear();
        if (font is null)
            return;
        SuppressAtlasRebuildNotice = true;
        Layout.LayOut(text, GetLayoutSettings(LocalRect.Size));
        var vertices = Layout.Vertices;
        int glyphVertices = vertices.Length - 4;
        float scale = 1f / PixelsPerUnit;
        var offset = Vector2.Zero;
        if (glyphVertices > 0)
        {
            var first = new Vector2(vertices[0].position.X, vertices[0].position.Y) * scale;
            offset = SnapToPixel(first) - first;
        }
        Span<UiVertex> quad = stackalloc UiVertex[4];
        for (int i = 0; i < glyphVertices; i++)
        {
            var v = vertices[i];
            v.position *= scale;
            v.position.X += offset.X;
            v.position.Y += offset.Y;
            quad[i & 3] = v;
            if ((i & 3) == 3)
                mesh.AddQuad(quad);
        }
        SuppressAtlasRebuildNotice = false;
    }

    /// <summary>Runs whenever the rectangle's width or height changes, however it came about.</summary>
    protected virtual void OnRectResized() => MarkForRebuild();

    protected override void OnEnabled()
    {
        MarkForRebuild();
        WatchAtlas(font?.Atlas);
    }

    protected override void OnDisabled() => WatchAtlas(null);

    protected override void OnStart() => MarkForRebuild();

    protected override void OnAfterFrame() => CheckForChanges();

    internal override void OnDestroyed()
    {
        WatchAtlas(null);
        TextBuffers.Give(_layout, _mesh);
        _layout = null;
        _mesh = null;
    }

    private VertexList Mesh => _mesh ??= TextBuffers.TakeMesh();

    private int LayoutPixelSize(float ppu)
    {
        float px = MathF.Round(fontSize * ppu);
        return px >= LargestPixelSize ? LargestPixelSize : px > 0f ? (int)px : 0;
    }

    private void CheckForChanges()
    {
        // A resize step may itself resize the element; give it a few rounds to settle.
        for (int round = 0; round < 3; round++)
        {
            var size = Rect.Size;
            if (!_sizeSeen)
            {
                _sizeSeen = true;
                _seenSize = size;
                break;
            }
            if (size == _seenSize)
                break;
            _seenSize = size;
            OnRectResized();
        }
        WatchAtlas(font?.Atlas);
        if (!_dirty && ChangedSinceBuild())
            _dirty = true;
    }

    private bool ChangedSinceBuild()
    {
        if (!ReferenceEquals(text, _built.Text))
        {
            if (!string.Equals(text, _built.Text, StringComparison.Ordinal))
                return true;
            _built.Text = text;
        }
        if (font != _built.Font || fontSize != _built.FontSize || color != _built.Color || alignment != _built.Alignment
            || wrap != _built.Wrap || dropOverflowingLines != _built.DropOverflowingLines || lineSpacing != _built.LineSpacing
            || pivot != _built.Pivot)
            return true;
        var canvas = Canvas;
        float ppu = canvas?.ScaleFactor ?? 1f;
        bool snapping = canvas is { pixelPerfect: true };
        if (ppu != _built.PixelsPerUnit || snapping != _built.Snapping || Rect.Size != _built.Size)
            return true;
        // Only a pixel-perfect mesh depends on where the element is.
        return snapping && MeshOrigin != _built.Origin;
    }

    private void Rebuild()
    {
        _dirty = false;
        var canvas = Canvas;
        _built = new Built
        {
            Text = text,
            Font = font,
            FontSize = fontSize,
            Color = color,
            Alignment = alignment,
            Wrap = wrap,
            DropOverflowingLines = dropOverflowingLines,
            LineSpacing = lineSpacing,
            Pivot = pivot,
            PixelsPerUnit = canvas?.ScaleFactor ?? 1f,
            Snapping = canvas is { pixelPerfect: true },
            Size = Rect.Size,
            Origin = MeshOrigin,
        };
        try
        {
            OnBuildMesh(Mesh);
            MeshVersion++;
        }
        catch (Exception e) when (LogBuildFailure(e))
        {
            // Logged; the mesh keeps what it had, and it is not retried until something changes.
        }
        finally
        {
            SuppressAtlasRebuildNotice = false;
        }
    }

    private bool LogBuildFailure(Exception e)
    {
        var log = GameObject.Runtime?.Log;
        if (log is null)
            return false;
        log.Error($"{GetType().Name} on '{GameObject.Name}' failed to build its mesh: {e.GetType().Name}: {e.Message}");
        return true;
    }

    internal void OnAtlasRebuilt()
    {
        if (!SuppressAtlasRebuildNotice)
            _dirty = true;
    }

    private void WatchAtlas(GlyphAtlas? atlas)
    {
        if (atlas == _watchedAtlas)
            return;
        if (_watchedAtlas is not null)
            _watchedAtlas.Unwatch(this);
        _watchedAtlas = atlas;
        if (atlas is not null)
        {
            atlas.Watch(this);
            // It may have been rebuilt while nobody was watching.
            _dirty = true;
        }
    }

    private struct Built
    {
        public string? Text;
        public Font? Font;
        public int FontSize;
        public FloatColor Color;
        public TextAlignment Alignment;
        public bool Wrap;
        public bool DropOverflowingLines;
        public float LineSpacing;
        public Vector2 Pivot;
        public float PixelsPerUnit;
        public bool Snapping;
        public Vector2 Size;
        public Vector2 Origin;
    }
}
