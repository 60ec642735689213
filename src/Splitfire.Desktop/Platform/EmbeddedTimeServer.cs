using System.Diagnostics.CodeAnalysis;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// Whether this build can host a time server inside the game. A release names its time server,
/// so it never runs one of its own: its build turns the switch off and the compiler leaves the
/// web server out of the executable (a third smaller, and less of it paged in at start).
/// </summary>
public static class EmbeddedTimeServer
{
    public const string Switch = "Splitfire.EmbeddedTimeServer";

    [FeatureSwitchDefinition(Switch)]
    public static bool IsSupported => !AppContext.TryGetSwitch(Switch, out var on) || on;
}
