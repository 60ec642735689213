using System.Diagnostics;
using System.Numerics;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The device on the desktop: the platform from the command line, a vibration shown as a short
/// jolt of the drawn view (the blit moves, the camera object does not), web addresses opened in
/// the player's browser.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    /// <summary>How long a jolt lasts, in real seconds.</summary>
    public const float JoltSeconds = 0.25f;

    private readonly DevLog _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _joltStart = double.NegativeInfinity;

    public DesktopDevice(RuntimePlatform platform, DevLog log)
    {
        Platform = platform;
        _log = log;
    }

    public RuntimePlatform Platform { get; }

    /// <summary>The time server the game talks to; a server on this machine is always reachable.</summary>
    public Uri? TimeServer { get; set; } = new("http://127.0.0.1/");

    public bool IsNetworkReachable => NetworkReachability.IsReachable(TimeServer);

    public int Vibrations { get; private set; }

    public void Vibrate()
    {
        Vibrations++;
        _joltStart = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>True while the player asks for reduced motion: a vibration then counts but does not jolt the view.</summary>
    public Func<bool>? ReducedMotion { get; set; }

    /// <summary>Offset of the drawn view now, as a fraction of the viewport height (zero when no jolt runs).</summary>
    public Vector2 JoltOffset() => ReducedMotion?.Invoke() == true ? Vector2.Zero : Jolt(_clock.Elapsed.TotalSeconds - _joltStart);

    /// <summary>A decaying shake: strongest at the start, back at rest after <see cref="JoltSeconds"/>.</summary>
    public static Vector2 Jolt(double sinceStart)
    {
        if (sinceStart < 0 || sinceStart >= JoltSeconds) return Vector2.Zero;
        var t = (float)sinceStart;
        var fade = 1f - t / JoltSeconds;
        var amp = 0.018f * fade * fade;
        return new Vector2(amp * MathF.Sin(t * 2 * MathF.PI * 22f), 0.5f * amp * MathF.Sin(t * 2 * MathF.PI * 17f + 1f));
    }

    public void OpenUrl(string url)
    {
        if (!HttpAddress.TryParse(url, out _))
        {
            _log.Warn($"device: refused to open '{url}' (only http and https addresses)");
            return;
        }
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", url) { UseShellExecute = false };
            using var _ = Process.Start(psi);
        }
        catch (Exception ex)
        {
            _log.Warn($"device: could not open '{url}': {ex.Message}");
        }
    }
}
