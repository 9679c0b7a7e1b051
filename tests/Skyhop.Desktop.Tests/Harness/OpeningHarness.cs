using System.Text.Json;
using Raylib_cs;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests.Harness;

/// <summary>
/// Opens the window while the runtime is built on another core, one way a process (the graphics library
/// does not take a second window after the first has closed): a build that gives no runtime, one that
/// throws, or one that gives the test level; writes what it saw.
/// </summary>
public static class OpeningHarness
{
    public const string Refused = "opening-refused";
    public const string Thrown = "opening-thrown";
    public const string Built = "opening-built";

    public static bool Handles(string kind) => kind is Refused or Thrown or Built;

    public static int Run(string kind, string output)
    {
        var report = new Dictionary<string, object>();
        var options = new BackendOptions
        {
            Width = TestLevel.Width,
            Height = TestLevel.Height,
            ContentRoot = output,
            Audio = false,
            VSync = false,
        };
        switch (kind)
        {
            case Refused:
                report["backend"] = DesktopBackend.OpenWhileBuilding(options, () => null) is not null;
                report["windowLeftOpen"] = (bool)Raylib.IsWindowReady();
                break;
            case Thrown:
                try
                {
                    DesktopBackend.OpenWhileBuilding(options, () => throw new FileNotFoundException("no such content"));
                    report["thrown"] = "";
                }
                catch (FileNotFoundException e)
                {
                    report["thrown"] = e.Message;
                }
                report["windowLeftOpen"] = (bool)Raylib.IsWindowReady();
                break;
            default:
                Build(options, report);
                break;
        }
        File.WriteAllText(Path.Combine(output, "report.json"), JsonSerializer.Serialize(report));
        return 0;
    }

    private static void Build(BackendOptions options, Dictionary<string, object> report)
    {
        int windowThread = Environment.CurrentManagedThreadId;
        int buildThread = 0;
        int atlasAfterBuild = 0;
        Skyhop.Engine.Font? font = null;
        var backend = DesktopBackend.OpenWhileBuilding(options, () =>
        {
            buildThread = Environment.CurrentManagedThreadId;
            var runtime = new Runtime(log: new Log());
            SoundBank.Register(runtime.Assets);
            new HeadlessHost(runtime).Use(TestLevel.Build);
            font = TestLevel.TitleFont;
            atlasAfterBuild = font.Atlas.Version;
            return runtime;
        })!;
        report["builtOnAnotherThread"] = buildThread != 0 && buildThread != windowThread;
        // The first scene was run in a throwaway runtime before the window was handed back.
        report["warmedUp"] = font!.Atlas.Version != atlasAfterBuild;
        report["open"] = backend.IsOpen;
        var runtime = backend.Runtime;
        report["rendererPlugged"] = runtime.Renderer is not null;
        report["sceneUntouched"] = runtime.Scenes.Active is null;
        runtime.Scenes.Load(0);
        runtime.RunFrame(backend.NextFrameTime());
        report["texts"] = backend.Renderer!.Ui.TextsDrawn;
        backend.Close();
    }
}
