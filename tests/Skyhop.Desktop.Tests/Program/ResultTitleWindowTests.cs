using Raylib_cs;

namespace Skyhop.Desktop.Tests.Program;

/// <summary>The level-complete title in the real window: its letters are drawn, and they move.</summary>
public sealed class ResultTitleWindowTests : IDisposable
{
    private const int Height = 720;

    // The title's box in window pixels at 1280 × 720 (canvas units are pixels there): centred on the
    // card, 62 units below its top, 560 × 72.
    private const int Left = 640 - 280, Right = 640 + 280;
    private const int Top = Height - (360 + 10 + 190 - 62), Bottom = Top + 72;

    // The time line under the stars (226 to 270 units below the card's top) stands still; it tells a
    // moving title from a frame drawn differently as a whole.
    private const int TimeTop = Height - (360 + 10 + 190 - 226);

    private readonly string _work = Directory.CreateTempSubdirectory("skyhop-title").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SKYHOP_KEEP_SCREENSHOTS") is null)
            Directory.Delete(_work, recursive: true);
    }

    [WindowFact]
    public void Two_frames_of_the_level_complete_screen_show_the_titles_letters_drawn_and_moved()
    {
        string content = Path.Combine(_work, "content");
        UiSceneContent.Write(content);
        string script = Path.Combine(_work, "win.txt");
        File.WriteAllText(script, "1 fire\n");

        // The quick win shows its result well within a second; both frames come after it.
        var early = Shot(content, script, 80);
        var late = Shot(content, script, 88);

        static bool Green(Color c) => c.G > c.R + 50 && c.G > c.B + 40 && c.G < 200;
        int greenEarly = Count(early, Left, Right, Top, Bottom, (x, y) => Green(early.At(x, y)));
        int greenLate = Count(late, Left, Right, Top, Bottom, (x, y) => Green(late.At(x, y)));
        // "Level complete!" at 56 units is some thousands of green pixels.
        Assert.True(greenEarly > 2000 && greenLate > 2000, $"{greenEarly} and {greenLate} green pixels in the title's box");

        int moved = Count(early, Left, Right, Top, Bottom, (x, y) => Green(early.At(x, y)) != Green(late.At(x, y)));
        Assert.True(moved > 200, $"only {moved} pixels of the title changed between the two frames");
        int still = Count(early, Left, Right, TimeTop, TimeTop + 44, (x, y) => !Same(early.At(x, y), late.At(x, y)));
        Assert.True(still < 20, $"{still} pixels of the still time line changed");
    }

    private Screenshot Shot(string content, string script, int frames)
    {
        string shot = Path.Combine(_work, $"frame-{frames}.png");
        var (code, output) = VirtualScreen.Run(VirtualScreen.DotnetHost(), [
            ProgramRun.Assembly, "--content", content, "--data-dir", Path.Combine(_work, "data-" + frames), "--level", "1",
            "--windowed", "--no-audio", "--frames", frames.ToString(), "--script", script, "--screenshot", shot,
        ], TimeSpan.FromSeconds(90));
        Assert.True(code == 0, output);
        var image = Screenshot.Load(shot);
        Assert.Equal((1280, Height), (image.Width, image.Height));
        return image;
    }

    private static int Count(Screenshot image, int left, int right, int top, int bottom, Func<int, int, bool> counts)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (counts(x, y))
                    n++;
            }
        }
        return n;
    }

    private static bool Same(Color a, Color b) =>
        Math.Abs(a.R - b.R) <= 8 && Math.Abs(a.G - b.G) <= 8 && Math.Abs(a.B - b.B) <= 8;
}
