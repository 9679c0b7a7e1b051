/*
 * Follows figures from the analytics file to the statistics card. Each test registers a
 * FileAnalytics over its own temporary folder, then plays a level, and opens the card by clicking
 * the settings button and the statistics button in that order. The file is filled either by
 * playing or by hand before the game is built. The remaining tests cover analytics switched off,
 * the ways to close the card, and where its button sits in the panel.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Ui;

/// <summary>The menu's "Statistics" line and its card, over the player's own analytics file.</summary>
[Collection(LevelFlowCollection.Name)]
public sealed class StatisticsCardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees events recorded by
    /// another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("skyhop-card").FullName;

    /// <summary>
    /// Runs after the test method, by which time its "using" has already disposed the game.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Registers one object under both the interface and its concrete type, so a lookup by either
    /// reaches the same file. Call it before Play: the services must be in place when the level's
    /// components start.
    /// </summary>
    private UiGame WithAnalytics(bool allowed = true)
    {
        var game = new UiGame();
        var analytics = new FileAnalytics(_data, allowed);
        game.Runtime.Services.Set<IAnalytics>(analytics);
        game.Runtime.Services.Set(analytics);
        return game;
    }

    private static string Text(UiGame game, string name) =>
        game.Named("StatisticsCard").FindInChildren(name)!.GetComponent<TextElement>()!.text;

    [Fact]
    public async Task The_card_shows_this_levels_attempts_wins_rate_and_best_time()
    {
        using var game = WithAnalytics();
        // Level 4 is the fall: one attempt, lost.
        game.Play(4);
        // The ball's analytics start up as a task; waiting for it keeps the frames stepped next
        // from racing it.
        await game.Ball.AnalyticsStartup!;
        game.Host.Fire();
        for (int i = 0; i < 600 && !game.Shown("GameOver"); i++)
            game.Host.Step();
        Assert.True(game.Shown("GameOver"));
        // Try again; the card then reads the fall from the file.
        game.Host.Fire();
        game.Host.Step(2);
        Assert.False(game.Shown("GameOver"));

        game.Click("SettingsButton");
        game.Click("StatisticsButton");

        Assert.True(game.Named("StatisticsCard").ActiveInHierarchy);
        Assert.Equal("Level 4", Text(game, "Title"));
        // No wins in one attempt gives 0%, and without a win there is no best time, hence the
        // dash.
        Assert.Equal(("1", "0", "0%", "-"), (Text(game, "Attempts"), Text(game, "Wins"), Text(game, "WinRate"), Text(game, "BestTime")));
        Assert.Equal("Kept on this computer only.", Text(game, "Note"));
        // The same figures the levels screen can ask for.
        var row = PlayStatistics.ForPlayer(game.Runtime)!.Level(4);
        // The retry counts as a restart, while the attempts stay at one.
        Assert.Equal((1, 0, 1, 1), (row.Attempts, row.Won, row.Lost, row.Restarts));
        Assert.Single(row.Falls);
        var shown = game.Component<statisticsCard>("StatisticsButton").Shown!;
        Assert.Equal((row.Level, row.Attempts, row.Won), (shown.Level, shown.Attempts, shown.Won));
    }

    [Fact]
    public void A_won_level_shows_its_best_time_beside_the_levels_par()
    {
        // Three starts and two wins give 2 / 3 = 66.7%, shown as 67%. The best time is the smaller
        // of 7.25 and 6.5, although it comes later in the file. The third start has no ending and
        // still counts as an attempt.
        File.WriteAllText(Path.Combine(_data, FileAnalytics.FileName), string.Join("\n",
            """{"event":"level_started","level":1}""",
            """{"event":"level_won","level":1,"seconds":7.25}""",
            """{"event":"level_started","level":1}""",
            """{"event":"level_won","level":1,"seconds":6.5}""",
            """{"event":"level_started","level":1}""") + "\n");
        using var game = WithAnalytics();
        game.Play(1);

        game.Click("SettingsButton");
        game.Click("StatisticsButton");

        Assert.Equal(("3", "2", "67%", "6.5 s  ·  par 4.5 s"), (Text(game, "Attempts"), Text(game, "Wins"), Text(game, "WinRate"), Text(game, "BestTime")));
    }

    [Fact]
    public void With_analytics_off_the_card_says_nothing_is_recorded()
    {
        using var game = WithAnalytics(allowed: false);
        game.Play(1);
        game.Click("SettingsButton");
        game.Click("StatisticsButton");

        // Dashes, not zeros: with analytics off there are no figures at all, and ForPlayer returns
        // null instead of an empty set.
        Assert.Equal(("-", "-", "-", "-"), (Text(game, "Attempts"), Text(game, "Wins"), Text(game, "WinRate"), Text(game, "BestTime")));
        Assert.Equal("Nothing is recorded while analytics is off.", Text(game, "Note"));
        Assert.Null(PlayStatistics.ForPlayer(game.Runtime));
        Assert.False(File.Exists(Path.Combine(_data, FileAnalytics.FileName)));
    }

    [Fact]
    public void The_card_closes_with_its_button_and_with_the_panel_and_stays_closed_when_the_panel_opens_again()
    {
        using var game = WithAnalytics();
        game.Play(1);
        game.Click("SettingsButton");
        game.Click("StatisticsButton");
        game.Click("StatisticsClose");
        Assert.False(game.Named("StatisticsCard").ActiveInHierarchy);

        game.Click("StatisticsButton");
        Assert.True(game.Named("StatisticsCard").ActiveInHierarchy);
        // This time the card is left open and the whole panel is closed over it; reopening the
        // panel must not bring the card back.
        game.Click("SettingsButton");
        Assert.False(game.Shown("ButtonsPanel"));
        game.Click("SettingsButton");
        Assert.True(game.Shown("ButtonsPanel"));
        Assert.False(game.Named("StatisticsCard").ActiveInHierarchy);
        // None of these clicks reached the playing field.
        Assert.False(game.Ball.IsJumping);
        Assert.True(game.Shown("MainScreen"));
    }

    [Fact]
    public void The_line_sits_inside_the_panel_below_its_last_button()
    {
        using var game = WithAnalytics();
        game.Play(1);
        game.Click("SettingsButton");
        var panel = game.Tagged("ButtonsPanel").GetComponent<UiElement>()!.Rect;
        // Y is the lower edge, so Y + Height is the top. A line at 60 with height 40 reaches 100
        // and may just touch a share button that starts at 100.
        var line = game.Component<UiElement>("StatisticsButton").Rect;
        var share = game.Component<UiElement>("ShareButton").Rect;

        // Canvas y points up.
        Assert.True(line.Y + line.Height <= share.Y, "below the share button");
        Assert.True(line.Y >= panel.Y, "inside the panel");
        Assert.True(line.X >= panel.X && line.X + line.Width <= panel.X + panel.Width);
    }
}
