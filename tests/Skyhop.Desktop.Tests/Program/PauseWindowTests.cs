namespace Skyhop.Desktop.Tests.Program;

/// <summary>The pause card and the levels screen in a real window: their cards drawn over the level, their titles' letters there.</summary>
public class PauseWindowTests
{
    [WindowFact]
    public void ThePauseCardAndTheLevelsScreenShowTheirTitles()
    {
        string work = Directory.CreateTempSubdirectory("skyhop-pausewin").FullName;
        try
        {
            string Shot(string name, string script)
            {
                string shot = Path.Combine(work, name + ".png");
                string scriptPath = Path.Combine(work, name + ".txt");
                File.WriteAllText(scriptPath, script);
                var (code, output) = VirtualScreen.Run(VirtualScreen.DotnetHost(), new[]
                {
                    ProgramRun.Assembly, "--content", ProgramRun.RepositoryContent(), "--data-dir", Path.Combine(work, "data"),
                    "--windowed", "--no-audio", "--frames", "60", "--script", scriptPath, "--screenshot", shot,
                }, TimeSpan.FromSeconds(90));
                Assert.True(code == 0, output);
                return shot;
            }

            var pause = Screenshot.Load(Shot("pause", "20 key Escape\n"));
            var levels = Screenshot.Load(Shot("levels", "20 key Escape\n30 click Levels\n"));
            foreach (var (image, what) in new[] { (pause, "pause card"), (levels, "levels screen") })
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                // The title: dark ink letters on the white card, at the top of the card.
                Assert.True(Count(image, 480, 800, 135, 205, IsInk) > 300, $"no title letters on the {what}");
                Assert.True(Count(image, 480, 800, 135, 205, IsCard) > 2000, $"no white card behind the {what}'s title");
            }
            // The two screens differ where the levels grid begins: a tile there, open shade on the narrower pause card.
            Assert.True(Count(levels, 160, 300, 215, 340, IsButton) > 2000, "no level tile at the top left of the grid");
            Assert.True(Count(pause, 160, 300, 215, 340, IsButton) < 100, "the pause card is as wide as the levels screen");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("SKYHOP_KEEP_SCREENSHOTS") is null)
                Directory.Delete(work, true);
        }
    }

    private static bool IsInk(Raylib_cs.Color c) => c.R < 70 && c.G < 80 && c.B < 90;

    private static bool IsCard(Raylib_cs.Color c) => c.R > 240 && c.G > 240 && c.B > 240;

    // The tiles' pale blue.
    private static bool IsButton(Raylib_cs.Color c) => c.B > 240 && c.R > 215 && c.R < 235 && c.G > 235;

    private static int Count(Screenshot image, int x0, int x1, int y0, int y1, Func<Raylib_cs.Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(image.At(x, y)))
                    n++;
            }
        }
        return n;
    }
}

/// <summary>The stored fullscreen setting opens the window over the whole screen; the flags override it for one run.</summary>
public class FullscreenSettingTests
{
    [WindowFact]
    public void TheStoredFullscreenHoldsUnlessAFlagSaysOtherwiseForThisRun()
    {
        string work = Directory.CreateTempSubdirectory("skyhop-fullscreen").FullName;
        try
        {
            (int, int) Open(bool stored, string? flag)
            {
                string data = Path.Combine(work, $"{stored}-{flag}");
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"version\":1,\"fullscreen\":{(stored ? "true" : "false")}}}");
                string shot = Path.Combine(data, "shot.png");
                var args = new List<string> { ProgramRun.Assembly, "--content", ProgramRun.RepositoryContent(), "--data-dir", data, "--no-audio", "--frames", "3", "--screenshot", shot };
                if (flag is not null)
                    args.Add(flag);
                var (code, output) = VirtualScreen.Run(VirtualScreen.DotnetHost(), args, TimeSpan.FromSeconds(90));
                Assert.True(code == 0, output);
                // A run that only followed the stored setting or a flag leaves the setting as it was.
                Assert.Contains($"\"fullscreen\":{(stored ? "true" : "false")}", File.ReadAllText(Path.Combine(data, "settings.json")).Replace(" ", ""));
                var image = Screenshot.Load(shot);
                return (image.Width, image.Height);
            }

            Assert.Equal((1920, 1080), Open(true, null));
            Assert.Equal((1280, 720), Open(true, "--windowed"));
            Assert.Equal((1280, 720), Open(false, null));
            Assert.Equal((1920, 1080), Open(false, "--fullscreen"));
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }
}

/// <summary>The settings panel's anti-aliasing row in a real window: the pick is drawn and kept for the next start.</summary>
public class AntiAliasingSettingTests
{
    [WindowFact]
    public void APickInTheSettingsIsKeptAndTheNextStartOpensWithIt()
    {
        string work = Directory.CreateTempSubdirectory("skyhop-aa-setting").FullName;
        try
        {
            string data = Path.Combine(work, "data");
            string Run(string name, string script)
            {
                string scriptPath = Path.Combine(work, name + ".txt");
                File.WriteAllText(scriptPath, script);
                var (code, output) = VirtualScreen.Run(VirtualScreen.DotnetHost(), new[]
                {
                    ProgramRun.Assembly, "--content", ProgramRun.RepositoryContent(), "--data-dir", data,
                    "--windowed", "--no-audio", "--frames", "50", "--script", scriptPath,
                }, TimeSpan.FromSeconds(90));
                Assert.True(code == 0, output);
                return output;
            }

            // The virtual screen's renderer draws on the processor, so the game starts with it off and says why.
            Assert.Contains("Anti-aliasing is off", Run("first", "20 key Escape\n30 click Settings\n40 click AntiAliasing\n"));
            // The log file is opened beside the window's opening, and still in time for the window's first line.
            string logFile = Directory.GetFiles(data, "skyhop.log", SearchOption.AllDirectories).Single();
            Assert.Contains("info Anti-aliasing is off", File.ReadAllText(logFile));
            string stored = Directory.GetFiles(data, "display.json", SearchOption.AllDirectories).Single();
            Assert.Contains("\"2x\"", File.ReadAllText(stored));
            // The next start takes the player's pick and does not fall back to the renderer's default.
            Assert.DoesNotContain("Anti-aliasing is off", Run("second", "20 key Escape\n"));
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }
}
