namespace Skyhop.Game.Tests.Stats;

/// <summary>
/// The table over two players' files whose figures are worked out by hand. Player A falls once on
/// level 1 and wins it; on level 2 restarts from the menu (no event, so the next start shows the attempt
/// was given up), falls, wins; starts level 3 and quits. Player B wins 1 and 2, falls on 3, and the
/// game died while writing the next line.
/// </summary>
public sealed class PlayStatisticsTests
{
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Stats", "Fixtures", name);

    private static readonly PlayStatistics Both = PlayStatistics.Read(Fixture("player-a.jsonl"), Fixture("player-b.jsonl"));

    public static TheoryData<int, int, int, int, int, int, int> Rows => new()
    {
        // level, reached, attempts, won, lost, gave up, restarts
        { 1, 2, 3, 2, 1, 0, 1 },
        { 2, 2, 4, 2, 1, 1, 1 },
        { 3, 2, 2, 0, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_level_counts_what_the_two_players_did(int level, int reached, int attempts, int won, int lost, int gaveUp, int restarts)
    {
        var row = Both.Level(level);
        Assert.Equal((reached, attempts, won, lost, gaveUp, restarts), (row.Reached, row.Attempts, row.Won, row.Lost, row.GaveUp, row.Restarts));
    }

    [Fact]
    public void Win_rates_and_times_come_from_the_wins()
    {
        Assert.Equal(2.0 / 3, Both.Level(1).WinRate!.Value, 1e-9);
        Assert.Equal((11.0, 10.0), (Both.Level(1).MedianSeconds, Both.Level(1).BestSeconds));
        Assert.Equal(0.5, Both.Level(2).WinRate);
        Assert.Equal((17.0, 14.0), (Both.Level(2).MedianSeconds, Both.Level(2).BestSeconds));
        Assert.Equal(0.0, Both.Level(3).WinRate);
        Assert.Null(Both.Level(3).MedianSeconds);
        Assert.Null(Both.Level(3).BestSeconds);
        // A level nobody reached has no rate at all, rather than a rate of nothing.
        Assert.Null(Both.Level(9).WinRate);
        Assert.Equal(0, Both.Level(9).Reached);
    }

    [Fact]
    public void Falls_keep_where_the_ball_went_below_and_where_it_set_off()
    {
        Assert.Equal([new FallPoint(2, -0.1, 1.5, 1)], Both.Level(1).Falls);
        Assert.Equal([new FallPoint(5, -0.05, 4, 2)], Both.Level(2).Falls);
        Assert.Equal([new FallPoint(7, -0.1, 6.5, 1.2)], Both.Level(3).Falls);
    }

    [Fact]
    public void The_two_files_are_two_players_and_the_half_written_line_is_counted_not_read()
    {
        Assert.Equal(2, Both.Players);
        Assert.Equal([1, 2, 3], Both.Levels.Select(l => l.Level));
        Assert.Equal((2, 27, 1, 0), (Both.Log.Files, Both.Log.Lines, Both.Log.Damaged, Both.Log.Other));

        var one = PlayStatistics.Read(Fixture("player-a.jsonl"));
        Assert.Equal(1, one.Players);
        var two = one.Level(2);
        Assert.Equal((1, 3, 1, 1, 1), (two.Reached, two.Attempts, two.Won, two.Lost, two.GaveUp));
    }

    [Theory]
    [InlineData(new double[0], null)]
    [InlineData(new[] { 4.0 }, 4.0)]
    [InlineData(new[] { 1.0, 2.0, 10.0 }, 2.0)]
    [InlineData(new[] { 1.0, 2.0, 4.0, 10.0 }, 3.0)]
    public void The_median_is_the_middle_or_the_mean_of_the_two_middle_times(double[] sorted, double? median) =>
        Assert.Equal(median, PlayStatistics.Median(sorted));
}
