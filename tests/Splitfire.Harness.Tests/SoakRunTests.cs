using Splitfire.Harness.Soak;

namespace Splitfire.Harness.Tests;

public class SoakRunTests
{
    [Fact]
    public void Five_simulated_minutes_of_autoplay_clear_levels_with_no_exception_no_nan_and_no_growth()
    {
        var report = SoakRun.Run(new SoakOptions { Seeds = 1, FirstSeed = 3, Minutes = 5 }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.True(long.Parse(report["levels cleared"]!, System.Globalization.CultureInfo.InvariantCulture) > 0, report.ToString());
    }
}
