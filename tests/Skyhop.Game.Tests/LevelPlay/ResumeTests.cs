namespace Skyhop.Game.Tests.LevelPlay;

[Collection(LevelFlowCollection.Name)]
public sealed class ResumeTests
{
    public static TheoryData<int, int?, int?, int, int> KeepsItsScreens => new()
    {
        // levels, stored "level", stored "levels_completed", index loaded, index requested
        { 5, null, null, 0, -1 },
        { 5, 0, 0, 0, -1 },
        { 6, 5, 0, 0, 5 },
        { 5, 4, 0, 4, -1 },
        // no scene of level 12: the first resume step does nothing
        { 5, 0, 12, 0, -1 },
        { 5, 3, 12, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(KeepsItsScreens))]
    public void Resuming_the_stored_level_still_sets_up_the_loaded_scene(int levels, int? level, int? completed, int index, int requested)
    {
        var stored = Stored(level, completed);
        var game = new LevelGame(levels, stored).Start(index);

        Assert.Equal(requested, game.PendingIndex);
        Assert.Equal(level ?? 0, game.Ball.CurrentLevel);
        Assert.Equal(stored, game.Store.Saved);
        AssertSetUp(game);
        Assert.Equal(0, game.Errors);

        if (requested >= 0)
        {
            game.Step();
            Assert.Equal(requested, game.ActiveIndex);
            Assert.Equal(-1, game.PendingIndex);
            AssertSetUp(game);
        }
    }

    [Theory]
    [InlineData(5, 0, 3, 2)]
    [InlineData(15, 3, 12, 11)]
    [InlineData(5, 4, 1, 0)]
    public void Levels_completed_naming_a_scene_that_now_exists_goes_there_and_ends_the_load_step(
        int levels, int level, int completed, int target)
    {
        var game = new LevelGame(levels, Stored(level, completed));
        // A press in that very frame finds a controller that stands aside.
        game.TapField();
        game.Start(0);

        Assert.Equal(target, game.PendingIndex);
        Assert.Equal(new Dictionary<string, int> { ["level"] = target, ["levels_completed"] = 0 }, game.Store.Saved);
        // The rest of the load step never ran: the screens are as the scene left them, all shown, and the
        // frame update stood aside rather than reach for screens it does not have.
        foreach (var tag in new[] { "LevelText", "GameOver", "MainScreen", "RestartLevel" })
            Assert.True(game.Shown(tag), tag);
        Assert.Equal(0, game.Ball.CurrentLevel);
        Assert.Equal(0, game.Errors);
        Assert.Empty(game.Analytics.Events);

        game.Step();

        Assert.Equal(target, game.ActiveIndex);
        AssertSetUp(game);
        Assert.Equal(-1, game.PendingIndex);
    }

    [Fact]
    public void A_fresh_device_starts_on_the_first_level_with_its_main_screen_and_sound()
    {
        var game = new LevelGame(5, layout: new LevelLayout { BallAt = new(0f, -1f, 0f), PlatformUnderBall = false }).Start();

        Assert.Equal(0, game.ActiveIndex);
        Assert.Equal(-1, game.PendingIndex);
        Assert.True(game.Shown("MainScreen"));
        Assert.Equal(1, game.Played(LevelGame.GameOverClip));
    }

    private static Dictionary<string, int> Stored(int? level, int? completed)
    {
        var stored = new Dictionary<string, int>();
        if (level is { } l)
            stored["level"] = l;
        if (completed is { } c)
            stored["levels_completed"] = c;
        return stored;
    }

    private static void AssertSetUp(LevelGame game)
    {
        Assert.False(game.Shown("LevelText"));
        Assert.False(game.Shown("GameOver"));
        Assert.True(game.Shown("MainScreen"));
        Assert.False(game.Shown("RestartLevel"));
    }
}
