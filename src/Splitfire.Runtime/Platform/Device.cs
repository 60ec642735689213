namespace Splitfire.Runtime.Platform;

/// <summary>The platform the game reports; the desktop is "other" unless a setting says otherwise.</summary>
public enum RuntimePlatform { Other, IPhone, Android }

/// <summary>What the game asks of the device.</summary>
public interface IDevice
{
    RuntimePlatform Platform { get; }
    bool IsNetworkReachable { get; }
    void Vibrate();
    /// <summary>Opens an http or https address in the browser; anything else is refused.</summary>
    void OpenUrl(string url);
}

/// <summary>A device that remembers what it was asked; the headless host and tests use it.</summary>
public sealed class RecordingDevice : IDevice
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Other;
    public bool IsNetworkReachable { get; set; } = true;
    public int Vibrations { get; private set; }
    public List<string> OpenedUrls { get; } = new();

    public void Vibrate() => Vibrations++;

    public void OpenUrl(string url)
    {
        if (HttpAddress.TryParse(url, out _)) OpenedUrls.Add(url);
    }
}
