using System.Globalization;
using System.Text.RegularExpressions;

namespace Splitfire.TimeServer;

/// <summary>
/// A listening address as <c>--urls</c> gives it, looked at before Kestrel sees it: Kestrel throws
/// from deep inside its start for a port out of range, which would end the program with a trace.
/// </summary>
internal static partial class ListenAddress
{
    /// <summary>What is wrong with <paramref name="url"/> (a plain sentence), or null when Kestrel may try it.</summary>
    public static string? Problem(string url)
    {
        var m = Shape().Match(url);
        if (!m.Success)
            return $"'{url}' is not an address like http://127.0.0.1:5080 (http, a host or IP address, a port)";
        if (!int.TryParse(m.Groups["port"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            return $"'{url}': port {m.Groups["port"].Value} is not between 0 and 65535";
        return null;
    }

    // http only (the time server carries no certificate); an IPv6 address in brackets, a name, or * / +.
    [GeneratedRegex(@"^http://(\[[0-9A-Fa-f:.]+\]|[A-Za-z0-9.*+-]+):(?<port>[0-9]+)/?$", RegexOptions.CultureInvariant)]
    private static partial Regex Shape();
}
