/*
 * Checks when a text element rebuilds its mesh, what that mesh holds and what a rebuild costs,
 * using the game's fonts in a headless host. Show builds a scene with one label, steps the host
 * once and hands both back; a test then changes something, steps or calls GetMesh, and compares
 * MeshVersion or the vertices. A pending build runs inside GetMesh, and MeshVersion rises by one
 * for a build that succeeds, so the tests count builds by its difference. Two nested elements
 * override OnBuildMesh to watch the notice flag, to fail on demand or to leave the flag down.
 * Tests about atlas growth load a font with a small atlas of their own.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Text;

/// <summary>
/// xUnit makes a new instance for each test case, so the fonts are loaded before and disposed after
/// every one.
/// </summary>
public class TextElementTests : IDisposable
{
    private readonly Font _font = TestFonts.Regular();
    private readonly Font _other = TestFonts.SemiBold();

    public void Dispose()
    {
        _font.Dispose();
        _other.Dispose();
    }

    /// <summary>Counts the steps the element runs and can be told to fail or to skip the notice flag.</summary>
    private sealed class ProbeText : TextElement
    {
        public int Resized;
        public int Builds;
        public bool Fail;
        /// <summary>
        /// Stays true only while each build has begun with the flag down; a single build that
        /// begins with it raised makes it false for good.
        /// </summary>
        public bool FlagWasDown = true;

        public bool FlagRaised => SuppressAtlasRebuildNotice;

        protected override void OnRectResized()
        {
            Resized++;
            base.OnRectResized();
        }

        protected override void OnBuildMesh(VertexList mesh)
        {
            // Counted before the failure below, so a build that throws counts too.
            Builds++;
            FlagWasDown &= !SuppressAtlasRebuildNotice;
            if (Fail)
            {
                // Goes out through the exception with the flag still up. Nothing here lowers it,
                // so a lowered flag afterwards shows that the caller did.
                SuppressAtlasRebuildNotice = true;
                throw new ArgumentException("bad text");
            }
            base.OnBuildMesh(mesh);
        }
    }

    /// <summary>Lays out without raising the notice flag, to show what the flag spares.</summary>
    private sealed class CarelessText : TextElement
    {
        public bool RaiseFlag;

        protected override void OnBuildMesh(VertexList mesh)
        {
            // With the flag up, an atlas that grows during LayOut does not mark this element for
            // another build. With it down, the element is marked by its own layout.
            if (RaiseFlag)
                SuppressAtlasRebuildNotice = true;
            mesh.Clear();
            Layout.LayOut(text, GetLayoutSettings(LocalRect.Size));
            // The last four vertices mark the pen's end and are no glyph, so the bound leaves them
            // out: with 12 vertices i takes 0 and 4, and an empty text with only those four adds
            // nothing.
            for (int i = 0; i + 4 < Layout.VertexCount; i += 4)
                mesh.AddQuad(Layout.Vertices.Slice(i, 4));
            SuppressAtlasRebuildNotice = false;
        }
    }

    /// <summary>
    /// Makes a canvas with one label in 24-unit type and a 400 by 100 box. The setup action runs
    /// after these defaults, so it can override any of them. The host is stepped but GetMesh is not
    /// called, so the label's first build is still to come.
    /// </summary>
    private static (HeadlessHost Host, T Element) Show<T>(Font font, string text, Vector2 screen, Action<T>? setup = null)
        where T : TextElement, new()
    {
        var host = new HeadlessHost();
        host.Runtime.ScreenSize = screen;
        T element = null!;
        host.Use(scene =>
        {
            var root = scene.CreateObject("Canvas");
            root.AddComponent<Canvas>();
            var go = scene.CreateObject("Label", parent: root);
            element = go.AddComponent<T>();
            element.font = font;
            element.text = text;
            element.fontSize = 24;
            element.sizeDelta = new Vector2(400f, 100f);
            setup?.Invoke(element);
        });
        host.Step();
        // A scene that failed to load leaves its error here; checking it keeps a test from going
        // on with a half-built label.
        Assert.Null(host.Runtime.Scenes.LastLoadError);
        return (host, element);
    }

    /// <summary>
    /// At this size one canvas unit is one window pixel, as the scale is the window's width over
    /// 1280 at this aspect.
    /// </summary>
    private static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>
    /// Pairs a change with whether it must cost a rebuild. The names have to match the case labels
    /// in the test below: one without a case, such as "nothing", changes nothing.
    /// </summary>
    public static TheoryData<string, bool> Changes() => new()
    {
        { "nothing", false },
        { "same text, another string", false },
        { "text", true },
        { "font size", true },
        { "colour", true },
        { "font", true },
        { "rectangle", true },
        { "alignment", true },
        { "wrap", true },
        { "pivot", true },
        { "window size", true },
        { "marked", true },
    };

    /// <summary>
    /// Two labels in separate hosts get the same text, one of them with room reserved for the
    /// longest. Equal vertices, indices and counts at each length show that the spare room never
    /// turns up as extra quads.
    /// </summary>
    [Fact]
    public void Room_made_for_a_longer_text_changes_nothing_drawn_as_the_text_grows_into_it()
    {
        const string full = "Bounce from platform to platform and land on the goal.\nAgain, and again";
        var (host, reserved) = Show<TextElement>(_font, "", Screen);
        var (twinHost, plain) = Show<TextElement>(_font, "", Screen);
        reserved.Reserve(full.Length);
        foreach (int length in new[] { 0, 1, 15, 16, 17, 40, full.Length })
        {
            reserved.text = plain.text = full[..length];
            host.Step();
            twinHost.Step();
            Assert.Equal(plain.GetMesh().Vertices.ToArray(), reserved.GetMesh().Vertices.ToArray());
            Assert.Equal(plain.GetMesh().Indices.ToArray(), reserved.GetMesh().Indices.ToArray());
            Assert.Equal((plain.Layout.VertexCount, plain.Layout.LineCount), (reserved.Layout.VertexCount, reserved.Layout.LineCount));
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_mesh_is_rebuilt_only_when_what_it_shows_changed(string change, bool rebuilds)
    {
        var (host, label) = Show<TextElement>(_font, "Hello", Screen);
        // Runs the pending first build, so that it is not counted as the result of the change.
        label.GetMesh();
        int version = label.MeshVersion;
        switch (change)
        {
            // Makes a different string object with equal characters, so the label has to compare
            // the text itself and not the reference.
            case "same text, another string": label.text = new string("Hello".AsSpan()); break;
            case "text": label.text = "Hellp"; break;
            case "font size": label.fontSize = 25; break;
            case "colour": label.color = new FloatColor(1f, 0f, 0f); break;
            case "font": label.font = _other; break;
            case "rectangle": label.sizeDelta = new Vector2(401f, 100f); break;
            case "alignment": label.alignment = TextAlignment.Center; break;
            case "wrap": label.wrap = false; break;
            case "pivot": label.pivot = new Vector2(0f, 1f); break;
            // Doubling the window takes the scale from 1 to 2, so the glyphs must be laid out at
            // 48 pixels instead of 24.
            case "window size": host.Runtime.ScreenSize = Screen * 2f; break;
            case "marked": label.MarkForRebuild(); break;
        }
        host.Step();
        label.GetMesh();
        // A second call must find nothing left to do: a change raises the version by one, not by
        // one per call.
        label.GetMesh();
        Assert.Equal(rebuilds ? version + 1 : version, label.MeshVersion);
    }

    [Fact]
    public void A_resize_from_any_cause_runs_the_resize_step_once_a_change()
    {
        var (host, label) = Show<ProbeText>(_font, "Hello", Screen, e => e.Stretch());
        host.Step(3);
        // Taking its first size in the scene does not count as a resize, nor do frames without a
        // change.
        Assert.Equal(0, label.Resized);

        // The canvas widens with the window's aspect, and the stretched label with it.
        host.Runtime.ScreenSize = new Vector2(1600f, 720f);
        host.Step();
        Assert.Equal(1, label.Resized);

        label.sizeDelta = new Vector2(-20f, 0f);
        // GetMesh notices the new size without a step, and the steps that follow must not report
        // the same change again.
        label.GetMesh();
        Assert.Equal(2, label.Resized);
        host.Step(3);
        Assert.Equal(2, label.Resized);

        // Moving it is not resizing it.
        label.anchoredPosition = new Vector2(30f, 0f);
        host.Step();
        Assert.Equal(2, label.Resized);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(2560f, 1440f)]
    [InlineData(1920f, 1080f)]
    public void Text_is_laid_out_in_window_pixels_and_meshed_in_local_units(float w, float h)
    {
        var (_, label) = Show<TextElement>(_font, "Hello there", new Vector2(w, h));
        float ppu = label.PixelsPerUnit;
        Assert.Equal(w / 1280f, ppu, 5);
        var settings = label.GetLayoutSettings(label.LocalRect.Size);
        // At 1920 by 1080 the scale is 1.5, so 24-unit type becomes 36 pixels and the 400 by 100
        // box becomes 600 by 150.
        Assert.Equal((int)MathF.Round(24 * ppu), settings.pixelSize);
        Assert.Equal(new Vector2(400f, 100f) * ppu, settings.extents);

        // A separate layout from the same settings gives the expected vertices, in pixels;
        // dividing by the scale brings them to the mesh's local units.
        var layout = new TextLayout();
        layout.LayOut(label.text, settings);
        var mesh = label.GetMesh();

        // The mesh leaves out the layout's four closing vertices, and each quad of four vertices
        // takes six indices.
        Assert.Equal(layout.VertexCount - 4, mesh.VertexCount);
        Assert.Equal(mesh.VertexCount / 4 * 6, mesh.IndexCount);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var expected = layout.Vertices[i].position * (1f / ppu);
            Assert.True(Vector3.Distance(expected, mesh.Vertices[i].position) < 1e-4f, $"vertex {i}");
        }
        // Whatever the window, the words take about the same room on the canvas.
        float right = mesh.Vertices[^2].position.X;
        // The box is 400 wide around its centre, so its left edge is at -200 and the words end 100
        // to 160 units to the right of it.
        Assert.InRange(right, -200f + 100f, -200f + 160f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, -0.7f)]
    [InlineData(12.25f, 3.5f)]
    public void Snapping_finds_the_nearest_window_pixel_only_on_a_pixel_perfect_canvas(float x, float y)
    {
        // At scale 1.5 this offset is 0.3 by 0.675 window pixels, so rounding the local point
        // without the mesh's origin would miss the pixel grid.
        var (host, label) = Show<TextElement>(_font, "Hi", new Vector2(1920f, 1080f), e => e.anchoredPosition = new Vector2(0.2f, 0.45f));
        var point = new Vector2(x, y);
        Assert.Equal(point, label.SnapToPixel(point));

        label.Canvas!.pixelPerfect = true;
        float s = label.Canvas.ScaleFactor;
        var snapped = label.SnapToPixel(point);
        var device = (label.MeshOrigin + snapped) * s;
        Assert.Equal(MathF.Round(device.X), device.X, 3);
        Assert.Equal(MathF.Round(device.Y), device.Y, 3);
        // A move of at most half a pixel on each axis shows that the pixel found is the nearest;
        // the small extra allows for float error.
        Assert.True(MathF.Abs(snapped.X - x) * s <= 0.5f + 1e-4f && MathF.Abs(snapped.Y - y) * s <= 0.5f + 1e-4f);
        host.Step();
    }

    [Fact]
    public void A_pixel_perfect_mesh_puts_every_glyph_corner_on_a_window_pixel()
    {
        var (host, label) = Show<TextElement>(_font, "Snap me", new Vector2(1920f, 1080f), e => e.anchoredPosition = new Vector2(0.2f, 0.45f));
        float s = label.PixelsPerUnit;

        static bool AllOnPixels(TextElement e, float s)
        {
            var mesh = e.GetMesh();
            foreach (var v in mesh.Vertices)
            {
                var d = (e.MeshOrigin + new Vector2(v.position.X, v.position.Y)) * s;
                if (MathF.Abs(d.X - MathF.Round(d.X)) > 1e-3f || MathF.Abs(d.Y - MathF.Round(d.Y)) > 1e-3f)
                    return false;
            }
            // An empty mesh fails, since a loop over no vertices would otherwise pass.
            return mesh.VertexCount > 0;
        }

        // Must be off the grid first, or the checks after it would prove nothing. Turning
        // pixelPerfect on has to rebuild the mesh by itself, as no step comes between.
        Assert.False(AllOnPixels(label, s));
        label.Canvas!.pixelPerfect = true;
        Assert.True(AllOnPixels(label, s));
        // On a pixel-perfect canvas a move changes the snap, so it rebuilds.
        label.anchoredPosition = new Vector2(0.7f, 0.1f);
        host.Step();
        Assert.True(AllOnPixels(label, s));
    }

    [Fact]
    public void An_atlas_rebuild_marks_the_other_labels_of_the_font_but_not_the_one_laying_out()
    {
        using var font = TestFonts.RegularWithAtlas(64, 2048);
        TextElement small = null!, big = null!;
        var host = new HeadlessHost().Use(scene =>
        {
            var root = scene.CreateObject("Canvas");
            root.AddComponent<Canvas>();
            small = scene.CreateObject("Small", parent: root).AddComponent<TextElement>();
            small.font = font;
            small.text = "b";
            big = scene.CreateObject("Big", parent: root).AddComponent<TextElement>();
            big.font = font;
            big.text = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
            big.fontSize = 60;
            big.sizeDelta = new Vector2(2000f, 400f);
        });
        host.Step();
        // The small label is built first, so its texture coordinates belong to the atlas before it
        // grows.
        small.GetMesh();
        int generation = font.Atlas.Generation;
        int smallVersion = small.MeshVersion;

        big.GetMesh();
        Assert.True(font.Atlas.Generation > generation, "the big label grew the atlas");
        int bigVersion = big.MeshVersion;
        // The big label's own layout grew the atlas, yet it must not have been marked by that.
        big.GetMesh();
        Assert.Equal(bigVersion, big.MeshVersion);

        small.GetMesh();
        Assert.Equal(smallVersion + 1, small.MeshVersion);
        var glyph = font.GetGlyph('b', small.fontSize);
        // Vertex 1 is on the glyph's left side, so its u times the atlas size is the glyph's left
        // column. A stale value would miss: column 8 of 64 is 0.125, which would read as column 16
        // if the atlas had doubled.
        var uv = small.GetMesh().Vertices[1].uv0;
        Assert.Equal(glyph.AtlasX, uv.X * font.Atlas.Size, 3);
    }

    /// <summary>
    /// Without the flag the first build grows the atlas and marks its own label, so the second
    /// GetMesh builds again. By then the glyphs are in the atlas, and the third call finds nothing
    /// to do.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void The_notice_flag_spares_a_second_build_after_a_layout_that_grew_the_atlas(bool raise, int builds)
    {
        using var font = TestFonts.RegularWithAtlas(64, 2048);
        var (_, label) = Show<CarelessText>(font, "ABCDEFGHIJKLMNOPQRSTUVWXYZ", Screen, e =>
        {
            e.RaiseFlag = raise;
            e.fontSize = 60;
            e.sizeDelta = new Vector2(2000f, 400f);
        });
        int before = label.MeshVersion;
        label.GetMesh();
        label.GetMesh();
        label.GetMesh();
        Assert.Equal(builds, label.MeshVersion - before);
    }

    [Fact]
    public void A_failed_build_is_logged_once_and_leaves_the_mesh_as_it_was()
    {
        var log = new RecordingLogSink();
        var (host, label) = Show<ProbeText>(_font, "Hello", Screen);
        host.Runtime.Log.AddSink(log);
        int vertices = label.GetMesh().VertexCount;
        int version = label.MeshVersion;

        label.Fail = true;
        // The new text is what asks for the build that fails. Six letters instead of five would
        // change the vertex count if the old mesh were replaced.
        label.text = "World!";
        Assert.Equal(vertices, label.GetMesh().VertexCount);
        // Neither this call nor the steps may try the failed build again, or the log would hold
        // more than one line.
        label.GetMesh();
        host.Step(2);

        Assert.Equal(version, label.MeshVersion);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("ProbeText", line.Line);
        Assert.Contains("bad text", line.Line);
        Assert.False(label.FlagRaised);

        label.Fail = false;
        // Another change of text makes the element try again. The version is one higher in all, as
        // the failed build did not raise it.
        label.text = "Again";
        label.GetMesh();
        Assert.True(label.FlagWasDown, "every build starts with the flag down");
        Assert.Equal(version + 1, label.MeshVersion);
    }

    [Fact]
    public void Without_a_font_the_mesh_is_empty()
    {
        var (_, label) = Show<TextElement>(_font, "Hello", Screen);
        Assert.True(label.GetMesh().VertexCount > 0);
        // Losing the font empties the mesh, whereas a failed build keeps the old one.
        label.font = null;
        Assert.Equal(0, label.GetMesh().VertexCount);
        Assert.False(label.raycastTarget);
    }

    [Fact]
    public void Rebuilding_for_a_text_of_the_same_length_and_idle_frames_allocate_nothing()
    {
        var (host, label) = Show<TextElement>(_font, "Score 10", Screen);
        string a = "Score 10", b = "Score 11";
        // Warms up with both strings, so that their glyphs are in the atlas and the buffers have
        // reached their size before bytes are counted.
        for (int i = 0; i < 3; i++)
        {
            label.text = a;
            label.GetMesh();
            label.text = b;
            label.GetMesh();
            host.Step();
        }
        int version = label.MeshVersion;

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            label.text = a;
            label.GetMesh();
            label.text = b;
            label.GetMesh();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Frames in which nothing changes only check.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            label.GetMesh();
        }
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // Ten rounds of two texts are 20 builds. This shows that the zero bytes do not come from
        // skipped work, and that the idle frames built nothing.
        Assert.Equal(version + 20, label.MeshVersion);
        Assert.Equal(0, allocated);
        Assert.Equal(0, idle);
    }
}
