namespace Skyhop.Desktop.Tests.Program;

/// <summary>The hold guide of level 2 answered from the keyboard alone, through the real program.</summary>
public sealed class GuideKeyTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("skyhop-guide-keys").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Fact]
    public void Space_or_Enter_alone_dismisses_the_guide_for_good()
    {
        // Presses without a pointer, as Space and Enter make; the first opens the guide.
        string script = Path.Combine(_work, "keys.txt");
        File.WriteAllText(script, "60 fire\n100 fire\n140 fire\n180 fire\n");
        string data = Path.Combine(_work, "data");

        string first = Run(script, data, "first.jsonl");
        int opened = FrameOf(first, "\"tag\":\"SensorGuide\",\"value\":true");
        int closed = FrameOf(first, "\"tag\":\"SensorGuide\",\"value\":false", after: opened);
        Assert.True(opened > 0 && closed > opened, "the guide did not open and close");
        Assert.Contains("\"key\":\"finished_guide\",\"value\":1", first);

        // The next time the level loads, the guide stays away.
        string second = Run(script, data, "second.jsonl");
        Assert.Equal(-1, FrameOf(second, "\"tag\":\"SensorGuide\",\"value\":true"));
    }

    private string Run(string script, string data, string name)
    {
        string trace = Path.Combine(_work, name);
        var (code, _, err) = ProgramRun.Run([
            "--content", ProgramRun.RepositoryContent(), "--data-dir", data, "--headless", "--level", "2",
            "--frames", "240", "--script", script, "--trace", trace,
        ]);
        Assert.True(code == 0, err);
        return File.ReadAllText(trace);
    }

    /// <summary>The frame of the first trace line holding the text after the given frame, or -1.</summary>
    private static int FrameOf(string trace, string text, int after = 0)
    {
        foreach (var line in trace.Split('\n'))
        {
            if (!line.Contains(text, StringComparison.Ordinal))
                continue;
            int frame = int.Parse(line.AsSpan(9, line.IndexOf(',') - 9));
            if (frame > after)
                return frame;
        }
        return -1;
    }
}
