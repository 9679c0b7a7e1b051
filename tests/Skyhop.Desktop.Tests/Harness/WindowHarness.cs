/*
 * Entry point of the harness process: the first argument picks the run, the second the folder that
 * receives its results. Three kinds of run are handed to their own harnesses, and the "window" run
 * is done here. That run is one long sequence on a single backend, in which each step changes one
 * renderer setting or the scene, takes a screenshot or runs a frame, and reads the counters. The
 * order matters, because the counters and the scene carry over from step to step.
 */
using System.Text.Json;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests.Harness;

/// <summary>
/// Opens the real window on the code-built test level, runs a few frames, saves a screenshot and writes
/// what the renderer counted. The window tests start it in a child process under a virtual screen.
/// </summary>
public static class WindowHarness
{
    /// <summary>
    /// Returns 2 for wrong arguments or no display, and 0 once a run has finished; 0 says nothing
    /// about whether the picture is right, which has to be judged from the report.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length != 2 || (args[0] != "window" && args[0] != "richtext" && args[0] != "panels" && !OpeningHarness.Handles(args[0])))
        {
            Console.Error.WriteLine("usage: window|richtext|panels|opening-refused|opening-thrown|opening-built OUTPUT_DIR");
            return 2;
        }
        string output = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(output);
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("no display");
            return 2;
        }
        if (args[0] == "richtext")
            return RichTextHarness.Run(output);
        if (args[0] == "panels")
            return PanelsHarness.Run(output);
        if (OpeningHarness.Handles(args[0]))
            return OpeningHarness.Run(args[0], output);

        var log = new Log(new RecordingLogSink());
        // The sink and the report share this one list, so lines logged after the report is put
        // together still reach the file.
        var lines = new List<string>();
        log.AddSink(new ListSink(lines));
        var runtime = new Runtime(log: log);
        SoundBank.Register(runtime.Assets);
        var host = new HeadlessHost(runtime);
        host.Use(TestLevel.Build);
        using var backend = new DesktopBackend(runtime, new BackendOptions
        {
            Width = TestLevel.Width,
            Height = TestLevel.Height,
            ContentRoot = output,
            WindowSettingsPath = Path.Combine(output, "window.json"),
        });
        backend.Open();
        // The probe is in place for the first frame alone, and its program ids are read before it
        // is removed.
        bool probed = DrawProbe.Install();
        runtime.RunFrame(backend.NextFrameTime());
        int[] firstFramePrograms = DrawProbe.ProgramIds;
        DrawProbe.Uninstall();
        int warmUpsInFirstFrame = backend.Renderer!.Ui.PictureSamplingWarmUps;
        // Starts at 1 because one frame has already run: at most four more follow, five in all,
        // fewer if the window is asked to close.
        for (int i = 1; i < 5 && !backend.ShouldClose; i++)
            runtime.RunFrame(backend.NextFrameTime());
        backend.SaveScreenshot(Path.Combine(output, "frame.png"));
        var renderer = backend.Renderer!;
        // Read before the atlas mode is switched, so uploads caused by the comparison draws below
        // are not counted.
        int atlasUploads = renderer.Ui.AtlasUploads;
        // The same frame with the font atlas sent the other way.
        bool coverageAtlases = renderer.Ui.CoverageAtlases;
        renderer.Ui.CoverageAtlases = !coverageAtlases;
        backend.SaveScreenshot(Path.Combine(output, "frame-other-atlas.png"));
        renderer.Ui.CoverageAtlases = coverageAtlases;
        // The same frame with the pictures' sampling drawn ahead in it once more.
        int warmUps = renderer.Ui.PictureSamplingWarmUps;
        renderer.Ui.WarmPictureSamplingAgain();
        backend.SaveScreenshot(Path.Combine(output, "frame-picture-sampling.png"));
        // The counter runs on from earlier frames, so only the difference shows what this one
        // screenshot added.
        int warmUpsAgain = renderer.Ui.PictureSamplingWarmUps - warmUps;
        var startingAntiAliasing = backend.AntiAliasing;
        var antiAliasing = startingAntiAliasing.Name();
        // The same frame again with each anti-aliasing, drawn while the game runs.
        var switched = new List<string>();
        // Each entry joins the setting asked for, whether the call accepted it, and the setting
        // then in force, so a refused switch can be told from one that took effect.
        foreach (var setting in new[] { AntiAliasing.FourX, AntiAliasing.TwoX })
        {
            bool set = backend.SetAntiAliasing(setting);
            switched.Add($"{setting.Name()}:{set}:{backend.AntiAliasing.Name()}");
            backend.SaveScreenshot(Path.Combine(output, $"frame-{setting.Name()}.png"));
        }
        // The numbers are copied here, before the shades and the new text change the scene, so
        // they describe the plain test level.
        var report = new Dictionary<string, object>
        {
            ["drawnLooks"] = renderer.Scene.DrawnLooks,
            ["lookDrawCalls"] = renderer.Scene.LookDrawCalls,
            ["shadows"] = renderer.Scene.ShadowsDrawn,
            ["images"] = renderer.Ui.ImagesDrawn,
            ["texts"] = renderer.Ui.TextsDrawn,
            ["atlasUploads"] = atlasUploads,
            ["pictureSamplingWarmUpsInFirstFrame"] = warmUpsInFirstFrame,
            ["pictureSamplingWarmUps"] = warmUps,
            ["pictureSamplingWarmUpsAgain"] = warmUpsAgain,
            ["coverageAtlases"] = coverageAtlases,
            ["screenWidth"] = runtime.ScreenSize.X,
            ["screenHeight"] = runtime.ScreenSize.Y,
            ["hasAudio"] = backend.HasAudio,
            ["focused"] = runtime.Input.HasFocus,
            ["clock"] = runtime.Clock.Time,
            ["log"] = lines,
            ["glRenderer"] = backend.GlRenderer ?? "",
            ["antiAliasing"] = antiAliasing,
            ["switched"] = switched,
            ["probed"] = probed,
            ["firstFramePrograms"] = firstFramePrograms,
            ["boxProgram"] = renderer.Scene.ProgramIds.Boxes,
            ["sphereProgram"] = renderer.Scene.ProgramIds.Spheres,
            ["batchProgram"] = renderer.Batch.ProgramId,
            ["skyProgram"] = renderer.Batch.SkyProgramId,
        };
        // The level under two stacked window-wide shades: folded into the draws beneath them, and drawn
        // as passes of their own.
        backend.SetAntiAliasing(startingAntiAliasing);
        // Needs the test level to be active already, since it hangs its picture under that level's
        // root named "Canvas". The starting anti-aliasing is put back first, so these frames match
        // the earliest ones.
        ShadedLevel.Add(runtime.Scenes.Active!);
        runtime.RunFrame(backend.NextFrameTime());
        backend.SaveScreenshot(Path.Combine(output, "frame-shaded.png"));
        // Read right after its own screenshot, before the unfolded draw can change it.
        int shadesFolded = renderer.Ui.ShadesFolded;
        renderer.Ui.FoldShades = false;
        backend.SaveScreenshot(Path.Combine(output, "frame-shaded-unfolded.png"));
        int shadesFoldedWhenOff = renderer.Ui.ShadesFolded;
        renderer.Ui.FoldShades = true;
        report["shadesFolded"] = shadesFolded;
        report["shadesFoldedWhenOff"] = shadesFoldedWhenOff;
        // A text that needs glyphs the atlas does not have yet: the frame sends the atlas before it draws.
        int uploadsBefore = renderer.Ui.AtlasUploads;
        // The title and the badge text use the same font, so whichever comes first, the new
        // letters go into the same atlas. Neither "Skyhop" nor "After" contains any of them.
        TextsOf(runtime)[0].text = TestLevel.NewGlyphs;
        runtime.RunFrame(backend.NextFrameTime());
        report["newGlyphUploads"] = renderer.Ui.AtlasUploads - uploadsBefore;
        report["lateAtlasUploads"] = renderer.Ui.LateAtlasUploads;
        // Closed before the report is written, so whatever closing logs is in it too.
        backend.Close();
        File.WriteAllText(Path.Combine(output, "report.json"), JsonSerializer.Serialize(report));
        return 0;
    }

    private static List<TextElement> TextsOf(Runtime runtime)
    {
        var texts = new List<TextElement>();
        runtime.CollectComponents(texts);
        return texts;
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string line) => lines.Add($"{level}: {line}");
    }
}
