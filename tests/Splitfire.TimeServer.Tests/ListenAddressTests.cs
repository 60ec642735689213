using System.Net;
using System.Net.Sockets;
using Splitfire.TimeServer.Standalone;

namespace Splitfire.TimeServer.Tests;

/// <summary>A name in <c>--urls</c> is listened on where it resolves, and only when that is this machine.</summary>
public sealed class ListenAddressTests
{
    // A resolver of a few made-up names; 127.0.0.0/8 and ::1 are this machine's, the documentation ranges are not.
    private static IPAddress[] Resolve(string host) => host switch
    {
        "here.test" => [IPAddress.Parse("127.0.0.7")],
        "both.test" => [IPAddress.Parse("192.0.2.10"), IPAddress.IPv6Loopback],
        "away.test" => [IPAddress.Parse("192.0.2.10"), IPAddress.Parse("2001:db8::1")],
        "empty.test" => [],
        _ => throw new SocketException((int)SocketError.HostNotFound),
    };

    private static bool IsLocal(IPAddress a) => IPAddress.IsLoopback(a);

    // --urls entry | what to listen on ("" when refused) | words of the refusal
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080", "")]
    [InlineData("http://0.0.0.0:8080", "http://0.0.0.0:8080", "")]
    [InlineData("http://[::]:8080", "http://[::]:8080", "")]
    [InlineData("http://*:8080", "http://*:8080", "")]
    [InlineData("http://localhost:5080", "http://localhost:5080", "")]
    [InlineData("http://here.test:5080", "http://127.0.0.7:5080", "")]
    [InlineData("http://both.test:5080", "http://[::1]:5080", "")]
    [InlineData("http://away.test:5080", "", "away.test resolves to 192.0.2.10, 2001:db8::1, no address of this machine")]
    [InlineData("http://empty.test:5080", "", "the name empty.test resolves to no address")]
    [InlineData("http://nosuchhost.invalid:5390", "", "the name nosuchhost.invalid does not resolve")]
    [InlineData("http://here.test:70000", "", "port 70000 is not between 0 and 65535")]
    public void A_name_is_listened_on_at_its_local_addresses_or_refused(string url, string listen, string refusal)
    {
        var (urls, problem) = ListenAddress.Resolve(url, Resolve, IsLocal);
        if (refusal.Length == 0)
        {
            Assert.Null(problem);
            Assert.Equal(listen, string.Join(";", urls));
        }
        else
        {
            Assert.Empty(urls);
            Assert.Contains(refusal, problem);
        }
    }
}
