/*
 * Opens the game in a window, steps it through its screens in a fixed order, and returns 1 if
 * folding the shades changed any screen's picture by more than 2 in a colour channel, else 0. Run
 * lets each screen settle through Frames, counts its last frame with DrawProbe, then saves it
 * twice with no game frame between, so only FoldShades differs. Compare reads the two files back
 * and measures the gap. The screens share one running game, so each starts from the state the one
 * before it left.
 */
using System.Globalization;
using Raylib_cs;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// The game's screens, most of them under a window-wide shade, each saved twice from the same moment: with the
/// shade folded into the draws beneath it, and drawn over them as a plain panel of its own, as the frame
/// was drawn before the fold. Prints how far the two pictures are apart, and how many
/// shader programs and draw calls the first frame and a frame of each screen drew with.
/// </summary>
internal static class ShadeShots
{
    public static int Run(string[] args)
    {
        string dir = Path.GetFullPath(args.Length > 1 ? args[1] : "shade-shots");
        Directory.CreateDirectory(dir);
        // An optional window size, WIDTHxHEIGHT.
        int? width = null, height = null;
        // "1280x720" splits into exactly two parts and sets both; text of any other shape leaves
        // both null, while two parts that aren't whole numbers throw.
        if (args.Length > 2 && args[2].Split('x') is [var w, var h])
        {
            width = int.Parse(w, CultureInfo.InvariantCulture);
            height = int.Parse(h, CultureInfo.InvariantCulture);
        }
        using var game = new DesktopPlay.WindowGame(width, height);
        var runtime = game.Runtime;
        var renderer = game.Backend.Renderer!;
        // Wraps the source already in place, so it must be read before the next line replaces it.
        var escape = new EscapeInput(runtime.InputSource);
        runtime.InputSource = escape;
        bool probed = DrawProbe.Install();
        Frames(game, 1);
        // Read before the next 119 frames run, so the figures stay those of the first frame alone.
        string first = probed ? $"{DrawProbe.Programs} programs, {DrawProbe.DrawCalls} draw calls" : "not counted";
        Frames(game, 119);
        var menu = FindPauseMenu(runtime);

        // Order matters: "win" hides the GameOver object that "missed" showed, and "pause" hides
        // the LevelText that "win" showed.
        var screens = new (string Name, Action Show)[]
        {
            ("main", () => { }),
            ("play", () => runtime.Scenes.FindByTag("MainScreen")!.SetActive(false)),
            ("missed", () => runtime.Scenes.FindByTag("GameOver")!.SetActive(true)),
            ("win", () =>
            {
                runtime.Scenes.FindByTag("GameOver")!.SetActive(false);
                runtime.Scenes.FindByTag("LevelText")!.SetActive(true);
            }),
            ("pause", () =>
            {
                runtime.Scenes.FindByTag("LevelText")!.SetActive(false);
                // Only asks for the press; the next poll delivers it, in the first of the frames
                // run after this action.
                escape.Pending = true;
            }),
            ("settings", menu.ShowSettings),
            ("levels", menu.ShowLevels),
        };
        int failed = 0;
        var size = runtime.ScreenSize;
        Console.WriteLine($"{size.X}x{size.Y} window on {game.Backend.GlRenderer}; pictures in {dir}");
        Console.WriteLine($"the first frame drew with {first}");
        Console.WriteLine("screen      shades folded   images drawn   largest difference   pixels more than 2 apart   programs   draw calls");
        foreach (var (name, show) in screens)
        {
            show();
            Frames(game, 59);
            // Resetting after 59 frames leaves the counters holding just the 60th, and they are
            // read before the screenshots can add to them.
            DrawProbe.Reset();
            Frames(game, 1);
            int programs = DrawProbe.Programs, draws = DrawProbe.DrawCalls;
            renderer.Ui.FoldShades = true;
            string folded = Path.Combine(dir, name + "-folded.png");
            game.Backend.SaveScreenshot(folded);
            // Taken between the two saves, while the counts still belong to the folded picture.
            int shades = renderer.Ui.ShadesFolded;
            int images = renderer.Ui.ImagesDrawn;
            renderer.Ui.FoldShades = false;
            string drawn = Path.Combine(dir, name + "-as-a-pass.png");
            game.Backend.SaveScreenshot(drawn);
            renderer.Ui.FoldShades = true;
            var (largest, apart) = Compare(folded, drawn);
            if (apart > 0)
                failed = 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-11} {shades,13} {images,14} {largest,20} {apart,26} {programs,10} {draws,12}"));
        }
        DrawProbe.Uninstall();
        return failed;
    }

    private static void Frames(DesktopPlay.WindowGame game, int count)
    {
        for (int f = 0; f < count; f++)
        {
            game.Backend.NextFrameTime();
            game.Runtime.RunFrame(HeadlessHost.DefaultFrameTime);
        }
    }

    private static PauseMenu FindPauseMenu(Runtime runtime)
    {
        var menus = new List<PauseMenu>();
        runtime.CollectComponents(menus);
        // Throws unless the runtime holds exactly one pause menu.
        return menus.Single();
    }

    private static (int Largest, int Apart) Compare(string a, string b)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            if (first.Width != second.Width || first.Height != second.Height)
                return (255, first.Width * first.Height);
            int largest = 0, apart = 0;
            for (int y = 0; y < first.Height; y++)
            {
                for (int x = 0; x < first.Width; x++)
                {
                    var p = Raylib.GetImageColor(first, x, y);
                    var q = Raylib.GetImageColor(second, x, y);
                    // The widest gap of the three colour channels; alpha is left out. (10, 20, 30)
                    // against (12, 25, 30) gives 5 and counts as apart, while a gap of exactly 2
                    // does not.
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    largest = Math.Max(largest, d);
                    if (d > 2)
                        apart++;
                }
            }
            return (largest, apart);
        }
        finally
        {
            // The images hold native memory that the garbage collector doesn't free, so they are
            // released on the early return too.
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    /// <summary>The window's input, with one press of Escape when asked for.</summary>
    private sealed class EscapeInput(IInputSource? window) : IInputSource
    {
        public bool Pending;

        public void Poll(Input input, long frame)
        {
            // The window is polled first, so the Escape set below isn't overwritten by it.
            window?.Poll(input, frame);
            if (Pending)
                input.SetKey(Key.Escape, down: true, pressed: true);
            // Cleared at each poll, so one request gives one frame's press.
            Pending = false;
        }
    }
}
