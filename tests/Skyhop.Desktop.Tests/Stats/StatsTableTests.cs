/*
 * Checks that the gap to par is taken from the printed, rounded time: 4.35 against 4.8 reads 4.4
 * and -0.4, not -0.5.
 */
using Skyhop.Desktop.Stats;

namespace Skyhop.Desktop.Tests.Stats;

public sealed class StatsTableTests
{
    [Theory]
    [InlineData(null, 5f, "-")]
    [InlineData(12.34, null, "12.3 s")]
    [InlineData(12.34, 10f, "12.3 s (+2.3)")]
    [InlineData(4.35, 4.8f, "4.4 s (-0.4)")]
    [InlineData(5.0, 5f, "5.0 s (±0.0)")]
    [InlineData(3.42, 5.1f, "3.4 s (-1.7)")]
    public void A_time_reads_against_par_as_printed(double? seconds, float? par, string expected) =>
        Assert.Equal(expected, StatsTable.AgainstPar(seconds, par));
}
