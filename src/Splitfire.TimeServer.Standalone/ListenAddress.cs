using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Splitfire.TimeServer.Standalone;

/// <summary>
/// A listening address as <c>--urls</c> gives it, looked at before Kestrel sees it: Kestrel throws
/// from deep inside its start for a port out of range, and takes any host name other than
/// localhost as "every interface", so a misspelt or foreign name would open the server to every
/// network the machine is on. A name is therefore resolved here, and the server listens on the
/// addresses it resolves to, which must be this machine's.
/// </summary>
internal static partial class ListenAddress
{
    /// <summary>What is wrong with the shape of <paramref name="url"/> (a plain sentence), or null when it is an address like http://127.0.0.1:5080.</summary>
    public static string? Problem(string url)
    {
        var m = Shape().Match(url);
        if (!m.Success)
            return $"'{url}' is not an address like http://127.0.0.1:5080 (http, a host or IP address, a port)";
        if (!int.TryParse(m.Groups["port"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            return $"'{url}': port {m.Groups["port"].Value} is not between 0 and 65535";
        return null;
    }

    /// <summary>
    /// The addresses Kestrel is to listen on for <paramref name="url"/>: an IP address, localhost
    /// and the wildcards (*, +) as they are; a name as each of this machine's addresses it resolves
    /// to. The problem instead when the url is malformed, the name does not resolve, or it resolves
    /// to no address of this machine.
    /// </summary>
    public static (IReadOnlyList<string> Urls, string? Problem) Resolve(string url, Func<string, IPAddress[]> resolve, Func<IPAddress, bool> isLocal)
    {
        if (Problem(url) is { } shape) return ([], shape);
        var m = Shape().Match(url);
        var host = m.Groups["host"].Value;
        var port = m.Groups["port"].Value;
        if (host is "*" or "+" || host.StartsWith('[') || IPAddress.TryParse(host, out _)
            || string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
            return ([url], null);

        IPAddress[] addresses;
        try
        {
            addresses = resolve(host);
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or OperationCanceledException)
        {
            return ([], $"'{url}': the name {host} does not resolve ({ex.Message})");
        }
        var local = addresses.Where(isLocal).Distinct().ToList();
        if (local.Count == 0)
            return ([], addresses.Length == 0
                ? $"'{url}': the name {host} resolves to no address"
                : $"'{url}': {host} resolves to {string.Join(", ", addresses.Select(a => a.ToString()))}, no address of this machine");
        return (local.Select(a => a.AddressFamily == AddressFamily.InterNetworkV6 ? $"http://[{a}]:{port}" : $"http://{a}:{port}").ToList(), null);
    }

    /// <summary>A name resolved through the system's resolver, waiting 5 s at most.</summary>
    public static IPAddress[] SystemResolve(string host)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            return Dns.GetHostAddressesAsync(host, limit.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            throw new OperationCanceledException("no answer from the resolver within 5 s");
        }
    }

    /// <summary>Whether this machine can listen on <paramref name="address"/>: a loopback address or one of its interfaces'.</summary>
    public static bool IsLocal(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address)) return true;
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces()
                .SelectMany(n => n.GetIPProperties().UnicastAddresses)
                .Any(u => u.Address.Equals(address));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    // http only (the time server carries no certificate); an IPv6 address in brackets, a name, or * / +.
    [GeneratedRegex(@"^http://(?<host>\[[0-9A-Fa-f:.]+\]|[A-Za-z0-9.*+-]+):(?<port>[0-9]+)/?$", RegexOptions.CultureInvariant)]
    private static partial Regex Shape();
}
