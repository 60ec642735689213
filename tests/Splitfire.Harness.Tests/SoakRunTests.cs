using Splitfire.Testing;
namespace Splitfire.Harness.Tests;

/// <summary>
/// The soak as its own process, so the test host's allocations stay out of its memory figures.
/// Offline offers come when the screen loads, so the seed is one whose ten minutes end runs
/// (seed 1: five runs end, four offers are taken, seven rewarded videos watched). Each time answer
/// is waited for before the next frame, so the offers are the seed's on any machine; and memory is
/// looked at once the adverts in flight have come in (one still loading held the screen it was
/// asked for, a third of a megabyte, and made this seed's ten minutes read +22 %).
/// </summary>
public class SoakRunTests
{
    private static (int Exit, string Output) Soak(params string[] more) =>
        HarnessProcess.Run(Patience.Limit, ["soak", "--seeds", "1", "--first-seed", "1", "--minutes", "10", .. more]);

    [Fact]
    public void Ten_simulated_minutes_with_adverts_and_the_time_server_clear_levels_with_no_exception_no_nan_and_no_growth()
    {
        var (exit, output) = Soak();

        Assert.True(exit == 0, output);
        Assert.Contains("== soak: passed", output);
        Assert.DoesNotMatch(@"levels cleared\s+0\b", output);
        Assert.DoesNotMatch(@"full-screen adverts shown / closed\s+0 ", output);
        // Any number of offers made with none taken is refused: 12 / 0 matches the pattern, 12 / 3
        // does not.
        Assert.DoesNotMatch(@"offline offers made / taken\s+\d+ / 0\b", output);
    }

    // plant, words of the failure it must cause
    [Theory]
    [InlineData("leaks-a-megabyte-a-minute", "managed memory grew")]
    [InlineData("leaks-native-memory", "resident memory grew")]
    [InlineData("no-adverts", "no full-screen advert was shown")]
    [InlineData("no-time-server", "no offline offer was taken")]
    [InlineData("collect-keeps-last-date", "offline offers were taken in 300 minutes of the server's time; at most 10 can be")]
    public void The_run_fails_under_each_of_its_plants_naming_what_broke(string plant, string words)
    {
        var (exit, output) = Soak("--plant", plant);

        // Exactly 1 is asked for, so a timeout (-1) or a usage error (2) cannot pass for a
        // detected fault.
        Assert.True(exit == 1, output);
        Assert.Contains("== soak: FAILED", output);
        Assert.Contains(words, output);
    }
}
