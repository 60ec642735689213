using Splitfire.Balance.Report;

namespace Splitfire.Balance.Tests;

/// <summary>The interval over seeds tells a real difference from the seeds' noise, the same way every time.</summary>
public sealed class BootstrapTests
{
    // 40 runs of a figure with seed-to-seed spread (3 to 12, in a fixed shuffle)
    private static readonly double[] Runs = Enumerable.Range(0, 40).Select(i => 3.0 + (i * 7 % 10)).ToArray();

    // shift of the other report's runs | whether the interval must leave out 0
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.5, false)]
    [InlineData(6.0, true)]
    [InlineData(-6.0, true)]
    public void A_shift_well_past_the_spread_is_clear_and_one_within_it_is_not(double shift, bool clear)
    {
        var other = Runs.Select(v => v + shift).ToArray();
        var d = Bootstrap.Of(other, Runs, Bootstrap.Median);

        Assert.Equal(shift, d.Value, 9);
        Assert.True(d.HasInterval);
        Assert.InRange(shift, d.Low, d.High);
        Assert.Equal(clear, d.Clear);
        Assert.Equal(d, Bootstrap.Of(other, Runs, Bootstrap.Median));
    }

    [Fact]
    public void A_figure_most_resamples_cannot_reach_has_no_interval()
    {
        // Half the runs never got there: the median is "not reached" in about half the resamples.
        var times = Runs.Select((v, i) => i % 2 == 0 ? double.PositiveInfinity : v).ToArray();
        var d = Bootstrap.Of(times, Runs, Bootstrap.Median);
        Assert.False(d.HasInterval);
        Assert.EndsWith("(no interval)", IndexPage.DifferenceText(d with { Value = 1 }, share: false));
    }
}
