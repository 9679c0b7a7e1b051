/*
 * Checks what one click does while a level-complete or game-over card covers the buttons. Each
 * test plays the level twice: a first run finds the frame on which the card appears, and a second
 * repeats the same opening and adds a click ten frames later. This works only because equal
 * scripts give equal runs. The results are read from the trace, where scene loads, shown elements,
 * analytics and log entries are separate events.
 */
using System.Text.Json;

namespace Skyhop.Desktop.Tests.Program;

/// <summary>
/// A click while a result screen shows, through the real program: it advances or restarts, and the
/// button under the screen's shade (the restart button, the gear) is not pressed with it.
/// </summary>
public sealed class ResultScreenClickTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder, deleted in
    /// Dispose. The field is set before the constructor body runs, which needs it through Content.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("skyhop-results").FullName;

    public ResultScreenClickTests()
    {
        UiSceneContent.Write(Content);
    }

    private string Content => Path.Combine(_root, "content");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("RestartLevel")]
    [InlineData("SettingsButton")]
    public void A_click_on_a_button_behind_the_level_complete_card_only_advances_to_the_next_levels_main_screen(string button)
    {
        int shown = FirstFrameShown(1, "LevelText");
        // If the card shows at frame 120, the click comes at 130 and the run ends after 160
        // frames, leaving time for the next level to load.
        var trace = Play(1, $"1 fire\n{shown + 10} click {button}\n", shown + 40, "click-" + button);

        // Loads up to the click are left out, among them the one that opened the level.
        var loads = trace.Where(e => e.Type == "scene" && e.Frame > shown + 10).ToList();
        // Scene indexes count from 0, so level 1 is index 0 and the one load expected here, index
        // 1, is level 2. A second load would mean that the click also pressed something else.
        Assert.Equal([1], loads.Select(e => e.Json.GetProperty("index").GetInt32()));
        int loadFrame = loads[0].Frame;
        // The load is expected on the very next frame after the click.
        Assert.Equal(shown + 11, loadFrame);
        // The next level opens on its main screen: a press of the restart button would have skipped it.
        Assert.True(ShownAt(trace, "MainScreen", loadFrame), "the next level opened without its main screen");
        Assert.DoesNotContain(trace, e => e.Type == "analytics" && e.Json.GetProperty("name").GetString() == "restart_level");
        Assert.Contains(trace, e => e.Type == "analytics" && e.Json.GetProperty("name").GetString() == "next_level");
        // ButtonsPanel being shown would mean that the click reached the gear.
        Assert.DoesNotContain(trace, e => e.Type == "shown" && e.Tag == "ButtonsPanel" && e.Value);
        Assert.DoesNotContain(trace, e => e.Type == "log" && e.Json.GetProperty("level").GetString() == "error");
    }

    [Fact]
    public void A_click_on_the_gear_behind_the_game_over_card_restarts_without_opening_the_panel()
    {
        int shown = FirstFrameShown(3, "GameOver");
        var trace = Play(3, $"1 fire\n{shown + 10} click SettingsButton\n", shown + 40, "gear-over");

        var loads = trace.Where(e => e.Type == "scene" && e.Frame > shown + 10).Select(e => e.Json.GetProperty("index").GetInt32()).ToList();
        // Index 2 is level 3 itself: the level is loaded again, once, and not left for another.
        Assert.Equal([2], loads);
        Assert.Contains(trace, e => e.Type == "analytics" && e.Json.GetProperty("name").GetString() == "restart_level");
        Assert.DoesNotContain(trace, e => e.Type == "shown" && e.Tag == "ButtonsPanel" && e.Value);
        Assert.DoesNotContain(trace, e => e.Type == "log" && e.Json.GetProperty("level").GetString() == "error");
    }

    /// <summary>
    /// Plays with the single opening tap and returns the first frame on which the tagged element is
    /// reported as shown. The test fails here if that does not happen within 400 frames.
    /// </summary>
    private int FirstFrameShown(int level, string tag)
    {
        var trace = Play(level, "1 fire\n", 400, "find-" + tag);
        var e = trace.FirstOrDefault(x => x.Type == "shown" && x.Tag == tag && x.Value);
        Assert.True(e is not null, $"{tag} never showed on level {level}");
        return e!.Frame;
    }

    /// <summary>
    /// Runs one script and returns its trace as events in file order. The name selects a folder for
    /// the script, trace and player data, so two runs within a test need different names or the
    /// second would start from the first one's saved data.
    /// </summary>
    private List<TraceEvent> Play(int level, string script, int frames, string name)
    {
        string dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        string scriptPath = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        string trace = Path.Combine(dir, "trace.jsonl");
        var (code, _, err) = ProgramRun.Run([
            "--content", Content, "--data-dir", Path.Combine(dir, "data"), "--headless", "--level", level.ToString(),
            "--frames", frames.ToString(), "--script", scriptPath, "--trace", trace,
        ]);
        Assert.True(code == 0, err);
        // Clone detaches the element from its JsonDocument, so the event does not depend on the
        // document's lifetime.
        return File.ReadAllLines(trace).Select(l => new TraceEvent(JsonDocument.Parse(l).RootElement.Clone())).ToList();
    }

    /// <summary>Whether the tagged element was last reported shown at or before the frame.</summary>
    private static bool ShownAt(List<TraceEvent> trace, string tag, int frame) =>
        trace.LastOrDefault(e => e.Type == "shown" && e.Tag == tag && e.Frame <= frame)?.Value ?? false;

    /// <summary>
    /// A view over one trace line. Every line must have a frame and a type, or reading them throws;
    /// the remaining fields depend on the type.
    /// </summary>
    private sealed record TraceEvent(JsonElement Json)
    {
        public int Frame => Json.GetProperty("frame").GetInt32();

        public string Type => Json.GetProperty("type").GetString()!;

        /// <summary>
        /// Null for events without a tag, so filters can compare it without checking the type
        /// first.
        /// </summary>
        public string? Tag => Json.TryGetProperty("tag", out var t) ? t.GetString() : null;

        /// <summary>
        /// True only for a JSON true. A missing value, or one of another kind, counts as false.
        /// </summary>
        public bool Value => Json.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.True;
    }
}
