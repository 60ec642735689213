namespace Splitfire.Runtime.Platform;

/// <summary>The device the game sees: the host's, with each vibration noted in the journal.</summary>
internal sealed class JournaledDevice(IDevice inner, FeedbackJournal journal) : IDevice
{
    public RuntimePlatform Platform => inner.Platform;

    public bool IsNetworkReachable => inner.IsNetworkReachable;

    public void Vibrate()
    {
        journal.Vibrated();
        inner.Vibrate();
    }

    public void OpenUrl(string url) => inner.OpenUrl(url);
}
