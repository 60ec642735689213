using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// Which time server a run asks: <c>--time-server</c> first; in a window, then the address the
/// build was made with; with neither, a server inside the game. A headless run asks only the
/// one it is given.
/// </summary>
public readonly record struct TimeServerChoice(Uri? Server, bool Embedded, string? Warning)
{
    public static TimeServerChoice Choose(Uri? option, string buildAddress, bool window)
    {
        if (option is not null) return new(option, false, null);
        if (!window) return new(null, false, null);
        if (string.IsNullOrWhiteSpace(buildAddress)) return new(null, true, null);
        if (HttpAddress.TryParse(buildAddress, out var u)) return new(u, false, null);
        return new(null, true, $"time server: this build's address '{buildAddress}' is not an http or https address; using one inside the game");
    }
}
