/*
 * Checks the command line's plant handling by starting the harness as its own process and
 * comparing its output with the Plants lists of the run classes, read here in process.
 */
using Splitfire.Harness.AdStorm;
using Splitfire.Harness.Corrupt;
using Splitfire.Harness.Crash;
using Splitfire.Harness.Determinism;
using Splitfire.Harness.Soak;
using Splitfire.Harness.TimeFaults;
using Splitfire.Testing;

namespace Splitfire.Harness.Tests;

public class PlantListTests
{
    public static TheoryData<string> RunNames => new() { "corrupt", "soak", "time-faults", "crash", "determinism", "ad-storm" };

    /// <summary>
    /// The last arm serves "ad-storm", but also catches unknown names: a run added to RunNames
    /// without its own arm would be compared with the advert storm's plants.
    /// </summary>
    private static IReadOnlyList<Plant> PlantsOf(string run) => run switch
    {
        "corrupt" => CorruptRun.Plants,
        "soak" => SoakRun.Plants,
        "time-faults" => TimeFaultsRun.Plants,
        "crash" => CrashRun.Plants,
        "determinism" => DeterminismRun.Plants,
        _ => AdStormRun.Plants,
    };

    [Theory]
    [MemberData(nameof(RunNames))]
    public void Every_run_has_plants_and_lists_them_one_a_line(string run)
    {
        var (exit, output) = HarnessProcess.Run(Patience.Limit, run, "--plant", "list");

        Assert.Equal(0, exit);
        var names = PlantsOf(run).Select(p => p.Name).ToArray();
        // Two empty lists would compare as equal below.
        Assert.NotEmpty(names);
        // The output joins stdout and stderr, so a stray line on either fails this. Trimming
        // removes the carriage return of Windows line ends.
        Assert.Equal(names, output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void An_unknown_plant_is_a_usage_error()
    {
        var (exit, output) = HarnessProcess.Run(Patience.Limit, "corrupt", "--plant", "no-such-fault");

        Assert.Equal(2, exit);
        // The error must also name a real plant of the run.
        Assert.Contains("drops-a-value", output);
    }
}
