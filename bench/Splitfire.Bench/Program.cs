using BenchmarkDotNet.Running;
using Splitfire.Bench;

// `-- game-stress`, `-- autoplay-speed [runs] [profile]`, `-- autoplay-parallel [games] [rounds]`, `-- fingerprint [file]`, `-- recording-cost`, `-- store-latency`, `-- alloc`, `-- alloc-types` and
// `-- timeserver-flood URL` (bench/timeserver-flood.sh), `-- letterbox [WxH] [frames]`, `-- rims [WxH] [frames] [PNG]` (need a display) print measurements that the benchmark table
// does not (percentiles, bytes per frame, simulation speed, drawing cost); everything else goes to BenchmarkDotNet
// (`-- --filter '*Runtime*'` runs the runtime stress scene against the bare Aether step).
switch (args.FirstOrDefault())
{
    case "game-stress":
        AutoplayMeasure.StressPercentiles();
        return;
    case "autoplay-speed":
        AutoplayMeasure.AutoplaySpeed(args.Length > 1 && int.TryParse(args[1], out var runs) && runs > 0 ? runs : 3, only: args.ElementAtOrDefault(2));
        return;
    case "autoplay-parallel":
        Environment.ExitCode = ParallelGames.Run(args.Length > 1 && int.TryParse(args[1], out var games) && games > 0 ? games : 8,
            args.Length > 2 && int.TryParse(args[2], out var rounds) && rounds > 0 ? rounds : 3);
        return;
    case "alloc-types":
        AllocTypes.Run();
        return;
    case "store-latency":
        StoreLatency.Run();
        return;
    case "recording-cost":
        RecordingCost.Run();
        return;
    case "fingerprint":
        PlayFingerprint.Run(args.ElementAtOrDefault(1));
        return;
    case "alloc":
        Environment.ExitCode = RuntimeAllocation.Run();
        return;
    case "timeserver-flood":
        Environment.ExitCode = TimeServerFlood.Run(args.ElementAtOrDefault(1));
        return;
    case "rims":
        Environment.ExitCode = RimCost.Run(args.ElementAtOrDefault(1) ?? "540x960", args.Length > 2 && int.TryParse(args[2], out var rimFrames) && rimFrames > 0 ? rimFrames : 400, args.ElementAtOrDefault(3));
        return;
    case "letterbox":
        Environment.ExitCode = LetterboxCost.Run(args.ElementAtOrDefault(1) ?? "2560x1080", args.Length > 2 && int.TryParse(args[2], out var drawn) && drawn > 0 ? drawn : 600);
        return;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(GameScenes).Assembly).Run(args);
        return;
}
