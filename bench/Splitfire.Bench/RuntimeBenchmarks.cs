using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;

namespace Splitfire.Bench;

/// <summary>
/// One frame of the runtime stress scene (input, one fixed step with its contact events, starts,
/// per-frame steps, routines, delayed calls, after-updates, destroys; no drawing) against one bare
/// Aether step of the same bodies. Frames are 0.02 s, so each frame holds exactly one step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RuntimeFrameBenchmarks
{
    private World _world = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(BareAetherStep))]
    public void SetupBare() => _world = RuntimeStressScene.BareWorld();

    [GlobalSetup(Target = nameof(RuntimeFrame))]
    public void SetupRuntime() => _host = RuntimeStressScene.Host();

    [Benchmark(Baseline = true)]
    public void BareAetherStep() => _world.Step(GameClock.FixedDeltaTime);

    [Benchmark]
    public void RuntimeFrame() => _host.Frame();
}
