using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Hosting.Replay;

/// <summary>The device of a recorded run: the host's, with each answer about the network noted.</summary>
public sealed class RecordedDevice(IDevice inner, InputRecorder recorder) : IDevice
{
    public RuntimePlatform Platform => inner.Platform;

    public bool IsNetworkReachable
    {
        get
        {
            var reachable = inner.IsNetworkReachable;
            recorder.Reachability(reachable);
            return reachable;
        }
    }

    public void Vibrate() => inner.Vibrate();

    public void OpenUrl(string url) => inner.OpenUrl(url);
}
