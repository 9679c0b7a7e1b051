/*
 * Checks one real run of the window program on the test level, from its saved screenshots and its
 * report. WindowRun starts that run through its base class and loads the main frame; xUnit hands
 * the same WindowRun to every WindowTests instance, so the tests read shared results and must not
 * change them. The Frame property stops on a failed run, and some tests read it for that check
 * alone. Positions come from TestLevel.Project or the canvas layout, and colours are mostly
 * compared with tolerances.
 */
using Skyhop.Desktop.Backend;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Skyhop.Desktop.Tests.Harness;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens the real window once on the test level and keeps what it drew.</summary>
public sealed class WindowRun : HarnessRun
{
    /// <summary>
    /// The base constructor finishes first, so ExitCode and Directory can be read here. This body
    /// does not throw on a failed run; it leaves Frame null, and RequireSuccess reports the failure
    /// later.
    /// </summary>
    public WindowRun()
        : base("window")
    {
        if (ExitCode == 0)
            Frame = Screenshot.Load(Path.Combine(Directory, "frame.png"));
    }

    internal Screenshot? Frame { get; }
}

public sealed class WindowTests : IClassFixture<WindowRun>
{
    private readonly WindowRun _run;

    public WindowTests(WindowRun run)
    {
        _run = run;
    }

    private Screenshot Frame
    {
        get
        {
            // RequireSuccess has to come before the null-forgiving read: Frame is null after a
            // failed run, and the test would otherwise end in a null reference that hides the
            // cause.
            _run.RequireSuccess();
            return _run.Frame!;
        }
    }

    [WindowFact]
    public void Anti_aliasing_defaults_to_off_on_a_software_renderer_and_smooths_only_edges_when_switched_on()
    {
        var frame = Frame;
        string renderer = _run.Report.GetProperty("glRenderer").GetString()!;
        Assert.False(string.IsNullOrEmpty(renderer));
        var log = _run.Report.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        bool software = AntiAliasingNames.IsSoftwareRenderer(renderer);
        Assert.Equal(software ? "off" : "4x", _run.Report.GetProperty("antiAliasing").GetString());
        Assert.Equal(software ? 1 : 0, log.Count(l => l.Contains("Anti-aliasing is off", StringComparison.Ordinal)));
        Assert.Equal(["4x:True:4x", "2x:True:2x"], _run.Report.GetProperty("switched").EnumerateArray().Select(e => e.GetString()));

        foreach (var name in new[] { "4x", "2x" })
        {
            var smooth = Screenshot.Load(Path.Combine(_run.Directory, $"frame-{name}.png"));
            // A count of 0 fails too, since it would mean the switch never reached the picture.
            int differ = frame.CountDiffering(smooth, 24);
            // Edges change, flat areas do not: a few pixels in a hundred at most.
            Assert.InRange(differ, 1, frame.Width * frame.Height / 50);
        }
    }

    [WindowFact]
    public void The_sky_runs_from_the_cameras_sky_colour_at_the_top_to_its_horizon_colour_at_the_bottom()
    {
        var frame = Frame;
        Assert.Equal(TestLevel.Width, frame.Width);
        Assert.Equal(TestLevel.Height, frame.Height);
        Assert.True(Screenshot.Near(frame.At(1200, 0), TestLevel.SkyColor, 4), $"top: {frame.At(1200, 0)}");
        Assert.True(Screenshot.Near(frame.At(1200, TestLevel.Height - 1), TestLevel.HorizonColor, 4), $"bottom: {frame.At(1200, 719)}");
        var middle = frame.At(1200, TestLevel.Height / 2);
        Assert.InRange(middle.B, 235, 255);
        // Red has to sit at least 20 steps inside both ends, so a hard split between the two
        // colours or a flat sky fails. This relies on the horizon being redder than the sky
        // colour.
        Assert.InRange(middle.R, (int)(TestLevel.SkyColor.r * 255) + 20, (int)(TestLevel.HorizonColor.r * 255) - 20);
    }

    [WindowFact]
    public void The_ball_shows_its_colour_and_its_light_stripes_where_the_camera_sees_it()
    {
        var frame = Frame;
        var center = TestLevel.Project(TestLevel.BallPosition);
        // A point half a unit beside the centre is projected too, which turns the ball's size in
        // the world into pixels at its distance from the camera.
        float radius = Vector2.Distance(center, TestLevel.Project(TestLevel.BallPosition + new Vector3(0.5f, 0f, 0f)));
        var inside = frame.Around(center, (int)(radius * 0.6f)).ToList();
        // One matching pixel of each kind is enough, so the test does not depend on where the
        // stripes lie. The 0.6 of the radius keeps the samples off the blended outline.
        Assert.Contains(inside, c => c.R > 170 && c.R - c.B > 110 && c.R - c.G > 50);
        Assert.Contains(inside, c => c.R > 200 && c.G > 190 && c.B > 170);
        Assert.DoesNotContain(inside, c => IsSky(c));
        // Just beside the ball there is sky again.
        Assert.True(IsSky(frame.At(center + new Vector2(radius * 1.6f, 0f))), $"beside the ball: {frame.At(center + new Vector2(radius * 1.6f, 0f))}");
    }

    [WindowFact]
    public void The_platform_shows_its_colour_lit_on_top_and_shaded_in_front()
    {
        var frame = Frame;
        var front = frame.At(TestLevel.Project(new Vector3(1f, 0f, TestLevel.PlatformScale.Z / 2f)));
        var top = frame.At(TestLevel.Project(new Vector3(2f, TestLevel.PlatformScale.Y / 2f, -0.5f)));
        Assert.True(IsPlatform(front), $"front: {front}");
        Assert.True(IsPlatform(top), $"top: {top}");
        Assert.True(Screenshot.Brightness(top) > Screenshot.Brightness(front), $"top {top} should be lit more than front {front}");
    }

    [WindowFact]
    public void A_soft_shadow_darkens_the_platform_straight_below_the_ball()
    {
        var frame = Frame;
        float topY = TestLevel.PlatformScale.Y / 2f;
        var under = frame.At(TestLevel.Project(new Vector3(TestLevel.BallPosition.X, topY, 0f)));
        // The mirrored x gives a point on the same face at the same depth, so the ball's shadow is
        // what should separate the two brightnesses.
        var clear = frame.At(TestLevel.Project(new Vector3(-TestLevel.BallPosition.X, topY, 0f)));
        Assert.True(IsPlatform(clear), $"away from the ball: {clear}");
        Assert.True(Screenshot.Brightness(under) < Screenshot.Brightness(clear) - 20, $"under the ball {under}, away {clear}");
    }

    [WindowFact]
    public void The_title_panel_is_drawn_with_rounded_corners_at_its_canvas_place()
    {
        var frame = Frame;
        var c = TestLevel.PanelCenter;
        var half = TestLevel.PanelSize / 2f;
        // Canvas units are window pixels here (the reference size), y up from the bottom.
        Vector2 Window(float x, float y) => new(x, TestLevel.Height - y);
        // Left of the middle, clear of the title text.
        var inside = Window(c.X - half.X + 60f, c.Y);
        Assert.True(Screenshot.Near(frame.At(inside), TestLevel.PanelColor, 3), $"inside: {frame.At(inside)}");
        var edgeMiddle = Window(c.X, c.Y + half.Y - 2f);
        Assert.True(Screenshot.Near(frame.At(edgeMiddle), TestLevel.PanelColor, 3), $"top edge: {frame.At(edgeMiddle)}");
        // Three pixels in from both edges lies outside the curve just when its radius r meets (r -
        // 3) * 1.414 > r, so from a radius of about 10.3 pixels up.
        var corner = Window(c.X - half.X + 3f, c.Y + half.Y - 3f);
        Assert.True(IsSky(frame.At(corner)), $"the corner is cut away: {frame.At(corner)}");
        Assert.True(IsSky(frame.At(Window(c.X, c.Y + half.Y + 4f))), "above the panel");
    }

    [WindowFact]
    public void Only_what_is_in_view_is_drawn_and_looks_of_one_shape_share_a_draw()
    {
        // Read for its check alone: a failed run then reports itself instead of a missing report
        // entry.
        _ = Frame;
        Assert.Equal(2, _run.Report.GetProperty("drawnLooks").GetInt32());
        Assert.Equal(2, _run.Report.GetProperty("lookDrawCalls").GetInt32());
        Assert.Equal(1, _run.Report.GetProperty("shadows").GetInt32());
        Assert.Equal(1, _run.Report.GetProperty("images").GetInt32());
    }

    [WindowFact]
    public void The_first_frame_draws_boxes_spheres_the_sky_and_everything_else_each_with_one_program()
    {
        _ = Frame;
        Assert.True(_run.Report.GetProperty("probed").GetBoolean(), "the draw probe could not be put in place");
        // Sorting both lists leaves the drawing order free, while a fifth program or one listed
        // twice still fails because the lengths would differ.
        var programs = _run.Report.GetProperty("firstFramePrograms").EnumerateArray().Select(p => p.GetInt64()).Order();
        long[] own = [.. new[] { "boxProgram", "sphereProgram", "batchProgram", "skyProgram" }.Select(n => _run.Report.GetProperty(n).GetInt64())];
        // OpenGL uses 0 for no program, so a 0 here would mean a missing one; the distinct count
        // rules out two names for the same program.
        Assert.DoesNotContain(0L, own);
        Assert.Equal(4, own.Distinct().Count());
        // Shadow, rounded panel and text all draw with one program, the sky with its own, the platform and
        // the ball each with theirs; the library's own is not used.
        Assert.Equal(own.Order(), programs);
    }

    [WindowFact]
    public void The_title_text_is_drawn_in_white_across_the_middle_of_its_panel_from_one_atlas_upload()
    {
        var frame = Frame;
        var c = TestLevel.PanelCenter;
        var half = TestLevel.PanelSize / 2f;
        int left = (int)(c.X - half.X), right = (int)(c.X + half.X);
        // Canvas y grows upwards and image rows grow downwards, so the panel's upper edge, c.Y +
        // half.Y, becomes the smaller row.
        int top = (int)(TestLevel.Height - c.Y - half.Y), bottom = (int)(TestLevel.Height - c.Y + half.Y);
        // The extremes start reversed so that the first white pixel sets all four. With none found
        // they stay meaningless, which is why the count is asserted before the ranges.
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue, count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                var p = frame.At(x, y);
                if (p.R > 240 && p.G > 240 && p.B > 235)
                {
                    count++;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }
        Assert.True(count > 800, $"{count} white pixels in the panel");
        // Six letters at 64 units span well over a third of the panel and sit around its middle.
        Assert.InRange(maxX - minX, 150, (int)(half.X * 2f) - 40);
        Assert.InRange((minX + maxX) / 2f, c.X - 12f, c.X + 12f);
        Assert.InRange((minY + maxY) / 2f, TestLevel.Height - c.Y - 12f, TestLevel.Height - c.Y + 12f);
        Assert.Equal(1, _run.Report.GetProperty("texts").GetInt32());
        // Six frames and a screenshot drew the same text; its atlas went to the graphics card once.
        Assert.Equal(1, _run.Report.GetProperty("atlasUploads").GetInt32());
    }

    [WindowFact]
    public void A_text_with_new_glyphs_sends_its_atlas_before_the_frame_draws_anything()
    {
        // Sent between the draws, an atlas the frame had drawn from already would make the renderer
        // finish and wait for those draws first.
        Assert.Equal(1, _run.Report.GetProperty("newGlyphUploads").GetInt32());
        // The upload count of 1 above keeps this 0 from passing just because nothing was sent.
        Assert.Equal(0, _run.Report.GetProperty("lateAtlasUploads").GetInt32());
    }

    [WindowFact]
    public void The_pictures_sampling_is_drawn_ahead_once_in_a_quiet_frame_and_shows_nothing()
    {
        // Not in the first frame, which has enough to do; once in the frames after, when nothing was left to prepare.
        Assert.Equal(0, _run.Report.GetProperty("pictureSamplingWarmUpsInFirstFrame").GetInt32());
        Assert.Equal(1, _run.Report.GetProperty("pictureSamplingWarmUps").GetInt32());
        // A second reading that is still 1 shows the warm-up is not repeated.
        Assert.Equal(1, _run.Report.GetProperty("pictureSamplingWarmUpsAgain").GetInt32());
        var warmed = Screenshot.Load(Path.Combine(_run.Directory, "frame-picture-sampling.png"));
        Assert.Equal(0, Frame.CountDiffering(warmed, 0));
    }

    [WindowFact]
    public void A_font_atlas_sent_as_one_coverage_byte_a_pixel_draws_the_same_picture_as_one_widened_to_white_pixels()
    {
        var frame = Frame;
        // The graphics library's OpenGL 3.3 routes texture channels, so the smaller form is the one in use.
        Assert.True(_run.Report.GetProperty("coverageAtlases").GetBoolean());
        var other = Screenshot.Load(Path.Combine(_run.Directory, "frame-other-atlas.png"));
        int differ = 0, text = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                var p = frame.At(x, y);
                if (p.R > 240 && p.G > 240 && p.B > 235)
                    text++;
                var q = other.At(x, y);
                // One step per channel is allowed for rounding between the two atlas forms; 2 or
                // more counts as a difference.
                if (Math.Abs(p.R - q.R) > 1 || Math.Abs(p.G - q.G) > 1 || Math.Abs(p.B - q.B) > 1)
                    differ++;
            }
        }
        // Without this, two pictures lacking the text would agree and pass.
        Assert.True(text > 800, $"{text} white text pixels");
        Assert.Equal(0, differ);
    }

    [WindowFact]
    public void Closing_remembers_the_window_size_and_a_missing_sound_device_is_one_log_line()
    {
        _ = Frame;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_run.Directory, "window.json")));
        Assert.Equal(TestLevel.Width, doc.RootElement.GetProperty("width").GetInt32());
        Assert.Equal(TestLevel.Height, doc.RootElement.GetProperty("height").GetInt32());
        var log = _run.Report.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).ToList();
        // With a sound device there is nothing to count; without one, a repeated line fails as
        // well as a missing one.
        if (!_run.Report.GetProperty("hasAudio").GetBoolean())
            Assert.Single(log, l => l.Contains("sound device", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_focused_window_runs_the_game_clock_on_real_time_capped_per_frame()
    {
        _ = Frame;
        Assert.True(_run.Report.GetProperty("focused").GetBoolean());
        double clock = _run.Report.GetProperty("clock").GetDouble();
        // Real time differs from run to run, so a range is checked: the lower bound shows that the
        // clock moved, and five frames at the cap is the most it may reach.
        Assert.InRange(clock, 1e-4, 5 * DesktopBackend.MaxFrameTime);
    }

    [WindowFact]
    public void Window_wide_shades_folded_into_the_draws_beneath_them_draw_the_picture_they_draw_as_passes_of_their_own()
    {
        _ = Frame;
        var folded = Screenshot.Load(Path.Combine(_run.Directory, "frame-shaded.png"));
        var drawn = Screenshot.Load(Path.Combine(_run.Directory, "frame-shaded-unfolded.png"));
        // The two counts show that the pictures came by different ways; with folding silently off,
        // both would be drawn alike and the comparison would say nothing.
        Assert.Equal(2, _run.Report.GetProperty("shadesFolded").GetInt32());
        Assert.Equal(0, _run.Report.GetProperty("shadesFoldedWhenOff").GetInt32());
        int differ = 0, worst = 0;
        for (int y = 0; y < folded.Height; y++)
        {
            for (int x = 0; x < folded.Width; x++)
            {
                var p = folded.At(x, y);
                var q = drawn.At(x, y);
                // The largest of the three channel gaps decides, so (10, 20, 30) against (11, 20,
                // 33) gives 3 and counts as differing.
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                worst = Math.Max(worst, d);
                // Drawn as a pass, the picture beneath is rounded to 8 bits once more before the shade.
                if (d > 2)
                    differ++;
            }
        }
        Assert.True(differ == 0, $"{differ} pixels differ by more than 2 (worst {worst})");

        // Both shades are there: the top of the sky under one and then the other...
        var veil = Veil.Of(UiRenderer.ToColor(ShadedLevel.UnderShade)).Then(Veil.Of(UiRenderer.ToColor(ShadedLevel.OverShade)));
        // The veil works on channels from 0 to 1, so the sky colour is shaded in floats here and
        // scaled by 255 just for the message.
        var sky = veil.Apply(new Vector3(TestLevel.SkyColor.r, TestLevel.SkyColor.g, TestLevel.SkyColor.b));
        Assert.True(Screenshot.Near(folded.At(1200, 0), new FloatColor(sky.X, sky.Y, sky.Z), 4), $"top: {folded.At(1200, 0)}, expected {sky * 255f}");
        // ...and what comes after the last shade has none over it.
        Assert.True(Screenshot.Near(folded.At(965, TestLevel.Height - 200), ShadedLevel.BadgeColor, 3), $"badge: {folded.At(965, 520)}");
        // Guards against shades too faint to matter: the shaded top must be clearly unlike the
        // unshaded one.
        Assert.False(Screenshot.Near(folded.At(1200, 0), Frame.At(1200, 0), 20));
    }

    /// <summary>
    /// Tests relations between channels rather than one colour, because the sky changes from top to
    /// bottom. White fails: its blue does not lead red by 20.
    /// </summary>
    private static bool IsSky(Color c) => c.B > 200 && c.B - c.R >= 20 && c.B >= c.G;

    /// <summary>
    /// Green must lead red by more than 40 and blue by more than 20, without a rule on brightness,
    /// so lit and shaded faces can both pass.
    /// </summary>
    private static bool IsPlatform(Color c) => c.G > c.R + 40 && c.G > c.B + 20;
}
