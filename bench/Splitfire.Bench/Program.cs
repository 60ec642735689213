using BenchmarkDotNet.Running;
using Splitfire.Bench;

// `-- game-stress` and `-- autoplay-speed` print measurements that the benchmark table does not
// (percentiles, bytes per frame, simulation speed); everything else goes to BenchmarkDotNet.
switch (args.FirstOrDefault())
{
    case "game-stress":
        AutoplayMeasure.StressPercentiles();
        return;
    case "autoplay-speed":
        AutoplayMeasure.AutoplaySpeed();
        return;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(GameScenes).Assembly).Run(args);
        return;
}
