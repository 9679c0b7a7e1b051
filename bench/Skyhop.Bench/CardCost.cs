using System.Diagnostics;
using System.Globalization;
using Skyhop.Engine;

namespace Skyhop.Bench;

/// <summary>
/// What a result card costs a frame in the window, part by part: level 1's still picture with no screen
/// up, then with the "Missed!" card and the win's card whole and without some of their parts (the
/// window-wide shade, the card's soft shadow), and the whole card and the shade alone once more with the
/// shade drawn as a pass of its own instead of folded into the draws beneath it, and play and the win's
/// card drawn with the library's own program instead of the batch program (square corners, the same
/// pixels otherwise): what the batch program costs a frame. Each picture is drawn
/// for a while in turn, several rounds alternating, so that a drift of the machine hits them alike.
/// </summary>
internal static class CardCost
{
    private const int Warm = 30;
    private const int Measured = 240;
    private const int Rounds = 3;

    private sealed record Picture(string Name, string? Card, string[] Hidden, bool Unfolded = false, bool LibraryProgram = false);

    private static readonly Picture[] Pictures =
    [
        new("play, no screen up", null, []),
        new("\"Missed!\" card whole", "GameOver", []),
        new("\"Missed!\" card without the window-wide shade", "GameOver", ["Shade"]),
        new("\"Missed!\" card without shade and card shadow", "GameOver", ["Shade", "Shadow"]),
        new("\"Missed!\" shade alone", "GameOver", ["Shadow", "Card"]),
        new("\"Missed!\" card whole, shade as its own pass", "GameOver", [], Unfolded: true),
        new("\"Missed!\" shade alone, as its own pass", "GameOver", ["Shadow", "Card"], Unfolded: true),
        new("win card whole", "LevelText", []),
        new("win card without the window-wide shade", "LevelText", ["Shade"]),
        new("win card whole, shade as its own pass", "LevelText", [], Unfolded: true),
        new("play, the library's program, square corners", null, [], LibraryProgram: true),
        new("win card whole, the library's program", "LevelText", [], LibraryProgram: true),
    ];

    public static int Run()
    {
        using var game = new DesktopPlay.WindowGame();
        var runtime = game.Runtime;
        var renderer = game.Backend.Renderer!;
        // Past the load and the first frames' preparing.
        for (int f = 0; f < 120; f++)
            Frame(game);
        runtime.Scenes.FindByTag("MainScreen")!.SetActive(false);

        var totals = new List<double>[Pictures.Length];
        var presents = new List<double>[Pictures.Length];
        for (int i = 0; i < Pictures.Length; i++)
        {
            totals[i] = new List<double>();
            presents[i] = new List<double>();
        }
        var frame = new double[Measured];
        var still = new List<double>();
        var present = new double[Measured];
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < Pictures.Length; i++)
            {
                Show(runtime, Pictures[i]);
                renderer.Ui.FoldShades = !Pictures[i].Unfolded;
                renderer.Batch.Enabled = !Pictures[i].LibraryProgram;
                for (int f = 0; f < Warm; f++)
                    Frame(game);
                for (int f = 0; f < Measured; f++)
                {
                    frame[f] = Frame(game);
                    var s = renderer.LastStages;
                    present[f] = Stopwatch.GetElapsedTime(s.Drawn, s.Presented).TotalMilliseconds;
                }
                totals[i].Add(Stats.Median(frame));
                presents[i].Add(Stats.Median(present));
                if (i == 0)
                    still.AddRange(frame);
            }
        }
        renderer.Ui.FoldShades = true;
        renderer.Batch.Enabled = true;
        var size = runtime.ScreenSize;
        Console.WriteLine($"level 1 in a {size.X}x{size.Y} window on {game.Backend.GlRenderer}; median of {Rounds} rounds of {Measured} frames each (ms)");
        Console.WriteLine("picture                                              frame   present   frame - play");
        double play = Stats.Median(totals[0]);
        for (int i = 0; i < Pictures.Length; i++)
        {
            double t = Stats.Median(totals[i]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Pictures[i].Name,-50} {t,7:F2} {Stats.Median(presents[i]),9:F2} {t - play,12:F2}"));
        }
        // The same picture frame after frame: how much the frame time spreads with nothing changing.
        still.Sort();
        double p50 = still[still.Count / 2], p99 = still[(int)(still.Count * 0.99)];
        int over = still.Count(t => t > 2 * p50);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the still picture of play over {still.Count} frames: p50 {p50:F2}, p99 {p99:F2} ({p99 / p50:F2}x), max {still[^1]:F2} ({still[^1] / p50:F2}x), {over} frames over 2x"));
        // The batch program against the library's, frame by frame in turn: closer than rounds apart on a busy machine.
        foreach (var picture in new[] { Pictures[0], Pictures[7] })
        {
            Show(runtime, picture);
            var ours = new List<double>();
            var library = new List<double>();
            for (int f = 0; f < Warm + 2 * Measured * Rounds; f++)
            {
                bool batch = f % 2 == 0;
                renderer.Batch.Enabled = batch;
                double t = Frame(game);
                if (f >= Warm)
                    (batch ? ours : library).Add(t);
            }
            renderer.Batch.Enabled = true;
            double o = Stats.Median(ours), l = Stats.Median(library);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{picture.Name}, frame by frame in turn: the batch program {o:F3} ms, the library's {l:F3} ms, ratio {o / l:F3}"));
        }
        return 0;
    }

    /// <summary>
    /// The spread of this machine under an unchanging picture: level 1 at rest with no screen up, each of
    /// <paramref name="frames"/> frames timed as the pacing run times them. What the pacing run shows
    /// beyond this is the game's.
    /// </summary>
    public static int Still(int frames)
    {
        using var game = new DesktopPlay.WindowGame();
        for (int f = 0; f < 120; f++)
            Frame(game);
        game.Runtime.Scenes.FindByTag("MainScreen")!.SetActive(false);
        for (int f = 0; f < Warm; f++)
            Frame(game);
        var times = new double[frames];
        for (int f = 0; f < frames; f++)
            times[f] = Frame(game);
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"still {times[frames / 2]:F4} {times[(int)(frames * 0.99)]:F4} {times[^1]:F4}"));
        return 0;
    }

    private static double Frame(DesktopPlay.WindowGame game)
    {
        long start = Stopwatch.GetTimestamp();
        game.Backend.NextFrameTime();
        game.Runtime.RunFrame(HeadlessHost.DefaultFrameTime);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Show(Runtime runtime, Picture picture)
    {
        foreach (string card in new[] { "GameOver", "LevelText" })
        {
            var go = runtime.Scenes.FindByTag(card)!;
            go.SetActive(card == picture.Card);
            foreach (string part in new[] { "Shade", "Shadow", "Card" })
                go.FindInChildren(part)?.SetActive(Array.IndexOf(picture.Hidden, part) < 0);
        }
    }
}
