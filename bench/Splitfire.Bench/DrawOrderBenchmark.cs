using BenchmarkDotNet.Attributes;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Bench;

/// <summary>
/// The renderer's world drawing order on the stress level (150 balls, each a sorting group of
/// its body, shadow and number, with the volleys and the playfield): what one frame's sort costs.
/// </summary>
[MemoryDiagnoser]
public class DrawOrderBenchmark
{
    private HeadlessHost _host = null!;
    private readonly WorldDrawOrder _order = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = GameScenes.Stress().Host;
        _order.Collect(_host.Scene);
    }

    [Benchmark]
    public int Collect() => _order.Collect(_host.Scene).Count;
}
