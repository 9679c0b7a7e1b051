/*
 * Covers how the icon element builds its mesh and how it keeps its square size. Show sets up a
 * headless canvas holding one icon and steps it once, and each test then works on the icon it
 * returns. Tests of mesh building use FedIcon, which replaces the text layout with vertices chosen
 * by the test and records what the builder asked for. Tests of sizing, and the last one with a
 * real glyph, use VectorIcon itself with the icon font.
 */
using System.Numerics;
using MaterialDesignIcon;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Widgets;

public sealed class VectorIconTests : IDisposable
{
    private static readonly string IconFontPath = Path.Combine(RepositoryRoot.Path, "content", "Fonts", "MaterialIcons-Regular.ttf");

    /// <summary>
    /// xunit creates a new instance of the class for each test, so each test loads its own font and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly Font _font = Font.LoadFile(IconFontPath);

    public void Dispose() => _font.Dispose();

    /// <summary>An icon whose layout hands back vertices the test chose, and that notes what it was asked.</summary>
    private sealed class FedIcon : VectorIcon
    {
        /// <summary>
        /// Set through the setup callback of Show, before the first step. Left empty, it makes the
        /// builder add nothing.
        /// </summary>
        public UiVertex[] Fed = Array.Empty<UiVertex>();
        public string? Decoded;
        public int LayOuts;
        /// <summary>
        /// Stays at -1 while no vertex has been read, which keeps that case apart from a read of
        /// index 0.
        /// </summary>
        public int HighestRead = -1;
        /// <summary>
        /// Copied while layout runs, because the builder has cleared the flag again by the time a
        /// test can read it.
        /// </summary>
        public bool FlagDuringLayout;

        public bool Flag => SuppressAtlasRebuildNotice;

        /// <summary>
        /// Calls the builder directly on a list owned by the test, so an exception reaches the
        /// test, whereas a build through GetMesh ends up as a logged error.
        /// </summary>
        public void Populate(VertexList list) => OnBuildMesh(list);

        /// <summary>
        /// The base method is not called, so the font's glyphs have no say in the vertices that
        /// come back.
        /// </summary>
        internal override void LayOutText(string decoded, in TextLayoutSettings settings)
        {
            Decoded = decoded;
            LayOuts++;
            FlagDuringLayout = SuppressAtlasRebuildNotice;
        }

        internal override int LaidOutVertexCount => Fed.Length;

        internal override UiVertex LaidOutVertex(int index)
        {
            HighestRead = Math.Max(HighestRead, index);
            return Fed[index];
        }
    }

    /// <summary>
    /// The screen size decides the scale: 1280 by 720 gives one pixel per unit and 2560 by 1440
    /// gives two.
    /// </summary>
    public sealed record Placing(bool PixelPerfect, Vector2 Screen, Vector2 Anchor, Vector2 Pivot, Vector2 Position)
    {
        // A canvas of one window pixel per unit, the icon in the middle of it.
        public static readonly Placing Centred = new(false, new Vector2(1280, 720), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero);
    }

    private static (HeadlessHost Host, T Icon) Show<T>(Font? font, Placing placing, Action<T>? setup = null, RecordingLogSink? log = null)
        where T : VectorIcon, new()
    {
        var host = new HeadlessHost(new Runtime(log: log is null ? null : new Log(log)));
        host.Runtime.ScreenSize = placing.Screen;
        // Assigned inside the scene callback, and read only after it has run.
        T icon = null!;
        host.Use(scene =>
        {
            var root = scene.CreateObject("Canvas");
            root.AddComponent<Canvas>().pixelPerfect = placing.PixelPerfect;
            icon = scene.CreateObject("Icon", parent: root).AddComponent<T>();
            icon.font = font;
            // The doubled backslash makes this six plain characters, which the icon has to decode
            // itself when it builds the mesh.
            icon.text = "\\ue87d";
            // With both anchors at one point, the icon's rectangle is as large as its size delta,
            // whatever the canvas measures.
            icon.anchorMin = icon.anchorMax = placing.Anchor;
            icon.pivot = placing.Pivot;
            icon.anchoredPosition = placing.Position;
            icon.sizeDelta = new Vector2(10f, 10f);
            // Runs last, so a test can override any of the values above, and still before the
            // first step.
            setup?.Invoke(icon);
        });
        host.Step();
        return (host, icon);
    }

    /// <summary>Vertices that differ in every attribute, at fractional pixel positions.</summary>
    private static UiVertex[] Vertices(int count)
    {
        var v = new UiVertex[count];
        for (int i = 0; i < count; i++)
        {
            // Vertex 1, for example, lies at about (3.7, -1.1, 0.25). As the attributes vary with
            // the index, a swapped vertex or a lost attribute breaks the comparison.
            v[i] = new UiVertex(new Vector3(3.3f * i + 0.4f, -1.7f * i + 0.6f, 0.25f * i), new ByteColor((byte)i, 2, 3, 4), new Vector2(i, -i));
            v[i].normal = new Vector3(i, 1, 2);
            v[i].tangent = new Vector4(0, i, 0, 1);
        }
        return v;
    }

    /// <summary>
    /// Scales all three coordinates but shifts only x and y. The scale comes first because the
    /// offset is already in canvas units.
    /// </summary>
    private static UiVertex Moved(UiVertex v, float scale, Vector2 offset)
    {
        v.position *= scale;
        v.position.X += offset.X;
        v.position.Y += offset.Y;
        return v;
    }

    /// <summary>
    /// With more than four vertices, count - 4 are read and a quad is added for each full four of
    /// them. Five vertices give one read, at index 0, and no quad; eight give four reads and one
    /// quad.
    /// </summary>
    [Theory]
    // laid-out vertices, quads added, highest vertex read
    [InlineData(0, 0, -1)]
    [InlineData(3, 0, -1)]
    [InlineData(4, 0, -1)]
    [InlineData(5, 0, 0)]
    [InlineData(8, 1, 3)]
    [InlineData(14, 2, 9)]
    public void All_but_the_last_four_vertices_pass_through_the_scratch_quad_and_only_whole_quads_are_added(int count, int quads, int highestRead)
    {
        var (_, icon) = Show<FedIcon>(_font, Placing.Centred, i => i.Fed = Vertices(count));
        var list = new VertexList();
        // The list starts with a quad in it so that the counts below also prove that the builder
        // empties the list before adding.
        list.AddQuad(Vertices(4));

        icon.Populate(list);

        Assert.Equal(quads * 4, list.VertexCount);
        Assert.Equal(quads * 2, list.TriangleCount);
        // The positions match unscaled because Centred has one pixel per unit and is not
        // pixel-perfect.
        Assert.Equal(Vertices(count).Take(quads * 4), list.Vertices.ToArray());
        // Of 14, vertices 8 and 9 are read into the quad but never added, and 10 to 13 are not read at all.
        Assert.Equal(highestRead, icon.HighestRead);
        Assert.True(icon.FlagDuringLayout);
        Assert.False(icon.Flag);
    }

    [Fact]
    public void A_quad_is_two_triangles_in_slot_order()
    {
        var (_, icon) = Show<FedIcon>(_font, Placing.Centred, i => i.Fed = Vertices(12));
        var list = new VertexList();

        icon.Populate(list);

        // Twelve vertices less the last four make two quads. Each uses slots 0, 1, 2 and 2, 3, 0,
        // with 4 added for the second quad.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, list.Indices.ToArray());
    }

    public static TheoryData<string, Placing, bool> Snaps => new()
    {
        // what, placing, whether the positions move by the snap offset
        { "not pixel-perfect, off the grid", new Placing(false, new Vector2(3840, 2160), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.3f, 0.2f)), false },
        { "pixel-perfect, top-left on a device pixel", new Placing(true, new Vector2(1280, 720), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero), false },
        { "pixel-perfect, top-left 1e-6 off", new Placing(true, new Vector2(1280, 720), Vector2.Zero, Vector2.Zero, new Vector2(1e-6f, 0f)), false },
        { "pixel-perfect, top-left 1e-4 off", new Placing(true, new Vector2(1280, 720), Vector2.Zero, Vector2.Zero, new Vector2(1e-4f, 0f)), true },
        { "pixel-perfect, off the grid, two pixels a unit", new Placing(true, new Vector2(2560, 1440), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.3f, 0.2f)), true },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void Positions_are_the_layouts_over_pixels_per_unit_moved_only_by_a_real_snap_of_the_top_left_corner(
        string what, Placing placing, bool moved)
    {
        _ = what;
        var (_, icon) = Show<FedIcon>(_font, placing, i => i.Fed = Vertices(12));
        var list = new VertexList();

        icon.Populate(list);

        var rect = icon.LocalRect;
        // The y axis points up, so the top edge is at YMax.
        var topLeft = new Vector2(rect.X, rect.YMax);
        var offset = icon.SnapToPixel(topLeft) - topLeft;
        // The limit is on the squared length and stands for a shift of about 1e-5. A shift of 1e-6
        // squares to 1e-12 and is ignored, while 1e-4 squares to 1e-8 and counts. Asserting it
        // first proves that the row exercises the side it claims.
        Assert.Equal(moved, offset.LengthSquared() >= 9.99999944e-11f);
        // Layout works in pixels and the mesh in canvas units, so at two pixels a unit an x of 3.7
        // becomes 1.85 before any offset.
        float scale = 1f / icon.PixelsPerUnit;
        var expected = Vertices(12).Take(8).Select(v => Moved(v, scale, moved ? offset : Vector2.Zero));
        Assert.Equal(expected, list.Vertices.ToArray());
    }

    [Fact]
    public void The_snap_follows_the_top_left_corner_not_the_first_glyph()
    {
        // The corner lies on a device pixel; the first glyph, at 0.4 px, does not, and stays there.
        var (_, icon) = Show<FedIcon>(_font, Placing.Centred with { PixelPerfect = true }, i => i.Fed = Vertices(8));

        var mesh = icon.GetMesh();

        Assert.Equal(0.4f, mesh.GetVertex(0).position.X);
    }

    [Fact]
    public void Without_a_font_the_list_is_left_exactly_as_given()
    {
        var (_, icon) = Show<FedIcon>(null, Placing.Centred, i => i.Fed = Vertices(12));
        var list = new VertexList();
        list.AddQuad(Vertices(4));

        icon.Populate(list);

        // The quad given survives because, without a font, the builder returns before emptying the
        // list or laying out text.
        Assert.Equal(Vertices(4), list.Vertices.ToArray());
        Assert.Equal(2, list.TriangleCount);
        Assert.Equal(0, icon.LayOuts);
        Assert.False(icon.Flag);
    }

    /// <summary>
    /// The last row spells the letter A twice, as hex 41 and as octal 101, both of which are 65.
    /// </summary>
    [Theory]
    [InlineData("\\ue87d", "\ue87d")]
    [InlineData("\\uE000\\u0041", "\ue000A")]
    [InlineData("plain", "plain")]
    [InlineData("a\\tb\\\\c", "a\tb\\c")]
    [InlineData("\\x41\\101", "AA")]
    public void The_text_is_decoded_as_regular_expression_escapes_before_layout(string text, string decoded)
    {
        var (_, icon) = Show<FedIcon>(_font, Placing.Centred, i => i.text = text);

        icon.Populate(new VertexList());

        Assert.Equal(decoded, icon.Decoded);
    }

    [Theory]
    [InlineData("\\ue87")]
    [InlineData("\\u12")]
    [InlineData("\\x4")]
    public void A_malformed_escape_leaves_the_list_as_it_was_and_logs_one_error(string text)
    {
        var log = new RecordingLogSink();
        var (host, icon) = Show<FedIcon>(_font, Placing.Centred, i => i.Fed = Vertices(8), log);
        var before = icon.GetMesh().Vertices.ToArray();
        Assert.Equal(4, before.Length);

        icon.text = text;
        var mesh = icon.GetMesh();
        // Further frames must not try the failed build again, or the log would hold more than one
        // error.
        host.Step(3);

        Assert.Equal(before, mesh.Vertices.ToArray());
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("Icon", line.Line);
        // The single layout is from the valid text; the malformed one fails in decoding, before
        // layout is reached.
        Assert.Equal(1, icon.LayOuts);

        var given = new VertexList();
        given.AddQuad(Vertices(4));
        // The parser may throw a type derived from ArgumentException, which ThrowsAny accepts. The
        // list staying as given shows that decoding comes before emptying it.
        Assert.ThrowsAny<ArgumentException>(() => icon.Populate(given));
        Assert.Equal(Vertices(4), given.Vertices.ToArray());
    }

    /// <summary>
    /// 2147483520 is the largest float below the int limit and still converts exactly. Beyond the
    /// range the font size stops at the nearest int limit, and a size that is not a number gives 0.
    /// </summary>
    [Theory]
    [InlineData(10.9f, 10)]
    [InlineData(10f, 10)]
    [InlineData(0.99f, 0)]
    [InlineData(-10.9f, -10)]
    [InlineData(2147483520f, 2147483520)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(float.NaN, 0)]
    public void Writing_the_size_sets_the_square_and_a_font_size_truncated_toward_zero(float size, int fontSize)
    {
        var (_, icon) = Show<VectorIcon>(_font, Placing.Centred);

        icon.size = size;

        // Assert.Equal treats two NaN values as equal, which the == operator would not, so the
        // last row can pass.
        Assert.Equal(size, icon.size);
        Assert.Equal(new Vector2(size, size), icon.sizeDelta);
        Assert.Equal(fontSize, icon.fontSize);
    }

    [Fact]
    public void The_stored_size_is_not_applied_at_start()
    {
        var (host, icon) = Show<VectorIcon>(_font, Placing.Centred, i =>
        {
            i.sizeDelta = new Vector2(40f, 24f);
            i.fontSize = 18;
        });
        host.Step(3);

        // Nothing here writes the size, so 10 is the value it starts with. It leaves the size
        // delta and font size alone until it is written or the element is resized.
        Assert.Equal(10f, icon.size);
        Assert.Equal(new Vector2(40f, 24f), icon.sizeDelta);
        Assert.Equal(18, icon.fontSize);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resizing_the_element_by_any_means_brings_the_square_back_to_the_size(bool throughParent)
    {
        UiElement? frame = null;
        var (host, icon) = Show<VectorIcon>(_font, Placing.Centred, i =>
        {
            i.size = 16.5f;
            if (throughParent)
            {
                // The icon stretches with a frame of its own, so its rectangle is the frame's plus its size delta.
                var go = i.GameObject.Parent!;
                var frameObject = i.Scene.CreateObject("Frame", parent: go);
                frame = frameObject.AddComponent<UiElement>();
                frame.sizeDelta = new Vector2(50f, 50f);
                // Moves the icon from the canvas to the frame, so that changing the frame alone
                // resizes it.
                i.GameObject.SetParent(frameObject);
                i.anchorMin = Vector2.Zero;
                i.anchorMax = Vector2.One;
            }
        });
        host.Step();

        // In the parent case the icon's own size delta is not written; only its rectangle changes,
        // as the frame shrinks from 50 by 50.
        if (throughParent)
            frame!.sizeDelta = new Vector2(30f, 20f);
        else
            icon.sizeDelta = new Vector2(30f, 20f);
        host.Step();

        // The size delta is what is restored, not the rectangle: under the stretched anchors the
        // rectangle would measure 46.5 by 36.5.
        Assert.Equal(new Vector2(16.5f, 16.5f), icon.sizeDelta);
        Assert.Equal(16, icon.fontSize);
    }

    [Fact]
    public void With_the_icon_font_one_glyph_becomes_one_quad_inside_the_square()
    {
        var (_, icon) = Show<VectorIcon>(_font, Placing.Centred with { PixelPerfect = true }, i => i.size = 24f);

        var mesh = icon.GetMesh();

        // The builder drops the last four laid-out vertices, so the real layout must hand back
        // more than the glyph's own four for this to hold.
        Assert.Equal(4, mesh.VertexCount);
        var rect = icon.LocalRect;
        foreach (var v in mesh.Vertices)
        {
            // The slack of half a unit is half a pixel here, since Centred has one pixel per unit.
            Assert.InRange(v.position.X, rect.X - 0.5f, rect.XMax + 0.5f);
            Assert.InRange(v.position.Y, rect.Y - 0.5f, rect.YMax + 0.5f);
        }
    }
}
