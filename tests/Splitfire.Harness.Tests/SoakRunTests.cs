namespace Splitfire.Harness.Tests;

public class SoakRunTests
{
    [Fact]
    public void Five_simulated_minutes_of_autoplay_clear_levels_with_no_exception_no_nan_and_no_growth()
    {
        var (exit, output) = HarnessProcess.Run(TimeSpan.FromMinutes(5), "soak", "--seeds", "1", "--first-seed", "3", "--minutes", "5");

        Assert.True(exit == 0, output);
        Assert.Contains("== soak: passed", output);
        Assert.DoesNotMatch(@"levels cleared\s+0\b", output);
    }
}
