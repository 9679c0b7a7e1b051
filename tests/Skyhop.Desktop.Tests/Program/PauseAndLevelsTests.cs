/*
 * Plays scripted runs of the program and checks the trace and the JSON files they leave. Each test
 * makes a Run, which owns a temporary data folder, may write preferences or settings into it
 * first, and then calls Play. Play returns the trace as a list of events, which OfType,
 * BallByFrame and FirstShown search by type and frame. Calling Play again on the same Run acts as
 * a restart, because the data folder is kept until Dispose.
 */
using System.Text.Json;

namespace Skyhop.Desktop.Tests.Program;

/// <summary>
/// The pause, the levels screen, the kept records and the settings file, through the real program run
/// headless on the repository's levels with a script and a trace.
/// </summary>
public class PauseAndLevelsTests
{
    private sealed class Run : IDisposable
    {
        public Run()
        {
            Data = Directory.CreateTempSubdirectory("skyhop-pause").FullName;
        }

        public string Data { get; }

        public string TracePath => Path.Combine(Data, "trace.jsonl");

        public void Write(string name, string text) => File.WriteAllText(Path.Combine(Data, name), text);

        /// <summary>
        /// Writes the script, runs the program for the given number of frames and parses each trace
        /// line into an element of its own. A run that exits with anything but 0 fails the test
        /// here, with its error output.
        /// </summary>
        public List<JsonElement> Play(int frames, string script, params string[] more)
        {
            string scriptPath = Path.Combine(Data, "script.txt");
            File.WriteAllText(scriptPath, script);
            var args = new List<string>
            {
                "--content", ProgramRun.RepositoryContent(), "--data-dir", Data, "--headless",
                "--frames", frames.ToString(), "--script", scriptPath, "--trace", TracePath, "--trace-ball",
            };
            args.AddRange(more);
            var (code, _, err) = ProgramRun.Run(args);
            Assert.True(code == 0, err);
            // Cloning frees each element from its JsonDocument, so the list can be used after the
            // trace file is gone.
            return File.ReadAllLines(TracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        }

        public JsonElement Json(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, name))).RootElement.Clone();

        public void Dispose() => Directory.Delete(Data, true);
    }

    private static IEnumerable<JsonElement> OfType(List<JsonElement> trace, string type) =>
        trace.Where(e => e.GetProperty("type").GetString() == type);

    /// <summary>
    /// Positions stay as raw JSON text, so comparing two of them is exact to the digit.
    /// ToDictionary throws if a frame has two ball events.
    /// </summary>
    private static Dictionary<long, string> BallByFrame(List<JsonElement> trace) =>
        OfType(trace, "ball").ToDictionary(e => e.GetProperty("frame").GetInt64(), e => e.GetProperty("position").GetRawText());

    /// <summary>
    /// Gives the greatest frame in which the tag was traced with this value, or -1 if there is
    /// none: events in frames 1 and 80 give 80.
    /// </summary>
    private static long FirstShown(List<JsonElement> trace, string tag, bool value) =>
        OfType(trace, "shown").Where(e => e.GetProperty("tag").GetString() == tag && e.GetProperty("value").GetBoolean() == value)
            .Select(e => e.GetProperty("frame").GetInt64()).DefaultIfEmpty(-1).Max();

    [Fact]
    public void EscapeStopsTheBallUntilEscapeAgainAndThePauseIsTraced()
    {
        using var run = new Run();
        var trace = run.Play(200, "60 fire\n100 key Escape\n150 key Escape\n");
        var paused = OfType(trace, "paused").Select(e => (e.GetProperty("frame").GetInt64(), e.GetProperty("value").GetBoolean())).ToList();
        // A key scripted for frame 100 shows as a pause in frame 101, so frame 100 holds the last
        // position before the stop and frames 101 to 150 must repeat it.
        Assert.Equal(new[] { (101L, true), (151L, false) }, paused);
        var ball = BallByFrame(trace);
        for (long f = 101; f <= 150; f++)
            Assert.Equal(ball[100], ball[f]);
        // The two inequalities prove that the ball moves before and after the pause; a ball that
        // never moved would pass the loop above.
        Assert.NotEqual(ball[151], ball[155]);
        Assert.NotEqual(ball[90], ball[100]);
    }

    [Fact]
    public void TheClickThatBringsTheFocusBackOnlyResumes()
    {
        using var run = new Run();
        const string lose = "60 fire\n100 focus false\n120 focus true\n";
        var withClick = run.Play(220, lose + "130 fire\n");
        var paused = OfType(withClick, "paused").Select(e => (e.GetProperty("frame").GetInt64(), e.GetProperty("value").GetBoolean())).ToList();
        // The focus is back in frame 120, yet the game stays paused until the click in frame 130,
        // which is traced in 131.
        Assert.Equal(new[] { (101L, true), (131L, false) }, paused);
        var clicked = BallByFrame(withClick);

        // The same run with the resume from a key that is no slam: the ball flies the same way.
        var withKey = BallByFrame(run.Play(220, lose + "130 key Escape\n"));
        // If the click had also slammed the ball, the two flights would part somewhere in these
        // frames.
        for (long f = 131; f <= 220; f++)
            Assert.Equal(withKey[f], clicked[f]);
        Assert.Equal(clicked[100], clicked[130]);
    }

    [Fact]
    public void AnEarlierLevelFromTheLevelsScreenIsPlayedWithoutLoweringTheStoredLevel()
    {
        using var run = new Run();
        // Levels count from zero in this file, so 2 is level 3, while the keys under "levels" in
        // progress.json count from one.
        run.Write("preferences.json", """{"version":1,"values":{"level":2}}""");
        // Level 3 is the stored one; the levels screen replays level 1, wins it and goes on to level 2.
        var trace = run.Play(420, "10 key Escape\n20 click Levels\n30 click Level1\n91 fire\n380 fire\n");
        var scenes = OfType(trace, "scene").Select(e => e.GetProperty("index").GetInt32()).ToList();
        // Scene indices count from zero as well: 0 at launch, 2 for the stored level, 0 for level
        // 1 picked on the levels screen and 1 for level 2 after the win.
        Assert.Equal(new[] { 0, 2, 0, 1 }, scenes);
        var prefs = run.Json("preferences.json").GetProperty("values");
        Assert.Equal(2, prefs.GetProperty("level").GetInt32());
        var progress = run.Json("progress.json");
        Assert.Equal(2, progress.GetProperty("furthest").GetInt32());
        Assert.True(progress.GetProperty("levels").TryGetProperty("1", out _));

        // The next launch resumes at level 3 as before.
        var again = run.Play(5, "# nothing\n");
        // The last scene is the one to check, as a launch loads index 0 before the stored level.
        Assert.Equal(2, OfType(again, "scene").Select(e => e.GetProperty("index").GetInt32()).Last());
    }

    [Fact]
    public void BestTimeAndStarsAreKeptAcrossARestartAndTheParClockStartsAtTheFirstTap()
    {
        using var run = new Run();
        var first = run.Play(300, "60 fire\n");
        long won = FirstShown(first, "LevelText", true);
        Assert.True(won > 60, "level 1 was not won");
        var level1 = run.Json("progress.json").GetProperty("levels").GetProperty("1");
        // A win in frame 240 would be 180 frames after the tap, or 3000 ms at 60 frames a second,
        // and 2960 to 3040 would pass. Counting from frame 1 would add some 983 ms and fall
        // outside.
        int best = level1.GetProperty("best_ms").GetInt32();
        // Counted from the tap in frame 60, not from the load in frame 1.
        Assert.InRange(best, (won - 60) * 1000 / 60 - 40, (won - 60) * 1000 / 60 + 40);
        int stars = level1.GetProperty("stars").GetInt32();
        Assert.InRange(stars, 1, 3);

        // A later, slower win (waiting on the title screen costs nothing, so wait mid-air instead) keeps the better record.
        run.Play(400, "60 fire\n70 hold\n160 release\n");
        var kept = run.Json("progress.json").GetProperty("levels").GetProperty("1");
        Assert.Equal(best, kept.GetProperty("best_ms").GetInt32());
        Assert.Equal(stars, kept.GetProperty("stars").GetInt32());
    }

    [Fact]
    public void ARemappedSlamKeyFiresAndTheOldOneNoLonger()
    {
        using var run = new Run();
        run.Write("settings.json", """{"version":1,"fire":"K"}""");
        var trace = run.Play(120, "40 key Space\n41 key Enter\n80 key K\n");
        // The main screen goes away in the frame of the K press; Space and Enter come earlier, in
        // frames 40 and 41, to have their chance to do it first.
        Assert.Equal(80, FirstShown(trace, "MainScreen", false));
    }

    [Fact]
    public void ADamagedSettingsValueFallsBackAloneAndTheOthersStay()
    {
        using var run = new Run();
        // Two values are bad, a volume of 250 and an unknown key name, and each stands beside a
        // good one of the same sort.
        run.Write("settings.json", """{"version":1,"effects_volume":250,"music_volume":20,"fire":"K","hold":"NoSuchKey"}""");
        var trace = run.Play(120, "80 key K\n");
        var errors = OfType(trace, "log").Where(e => e.GetProperty("level").GetString() == "error").Select(e => e.GetProperty("text").GetString()!).ToList();
        Assert.Contains(errors, e => e.Contains("\"effects_volume\" = 250"));
        Assert.Contains(errors, e => e.Contains("\"hold\""));
        Assert.DoesNotContain(errors, e => e.Contains("music_volume") || e.Contains("\"fire\""));
        // K still starts the play, so the good "fire" value was applied in spite of the errors
        // around it.
        Assert.Equal(80, FirstShown(trace, "MainScreen", false));
    }
}
