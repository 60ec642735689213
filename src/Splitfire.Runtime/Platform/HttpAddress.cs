using System.Diagnostics.CodeAnalysis;

namespace Splitfire.Runtime.Platform;

/// <summary>
/// The one rule for an address the game may ask or open (a time server, a store page): absolute,
/// http or https, with a host. Anything else (a bare host and port, a path, another scheme)
/// is refused, so nothing read from an option, a build setting or the game can reach a file or a program.
/// </summary>
public static class HttpAddress
{
    /// <summary>Reads <paramref name="text"/> (spaces around it ignored); false for anything but an http or https address.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || !Is(uri)) return false;
        address = uri;
        return true;
    }

    public static bool Is(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps) && address.Host.Length > 0;
}
