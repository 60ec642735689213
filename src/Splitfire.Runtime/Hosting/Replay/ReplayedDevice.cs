using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Hosting.Replay;

/// <summary>The device of a replay: the recorded platform, the recorded answers about the network in order (then reachable); vibrations and addresses are counted, not acted on.</summary>
public sealed class ReplayedDevice(RuntimePlatform platform, IEnumerable<bool> reachability) : IDevice
{
    private readonly Queue<bool> _reachability = new(reachability);

    public RuntimePlatform Platform => platform;

    public bool IsNetworkReachable => _reachability.Count == 0 || _reachability.Dequeue();

    public int Vibrations { get; private set; }

    public void Vibrate() => Vibrations++;

    public void OpenUrl(string url) { }
}
