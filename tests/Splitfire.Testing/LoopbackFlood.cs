using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Splitfire.Testing;

/// <summary>
/// One client flooding a server on the loopback with connections while another asks it: the
/// flood comes from 127.0.0.2 and the player from 127.0.0.3 (Linux answers the whole 127.0.0.0/8
/// on loopback), so a per-client limit can tell them apart. The time server's tests prove its
/// limits with these and the bench measures the player's latency with them.
/// </summary>
public static class LoopbackFlood
{
    public static readonly IPAddress Flooder = IPAddress.Parse("127.0.0.2"), Player = IPAddress.Parse("127.0.0.3");

    /// <summary>A connection from <paramref name="from"/> to <paramref name="to"/>, within the tests' patience.</summary>
    public static async Task<Socket> Connect(IPAddress from, IPEndPoint to)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            s.Bind(new IPEndPoint(from, 0));
            await s.ConnectAsync(to).WaitAsync(Patience.Limit);
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    /// <summary>Sends each connection a request for <paramref name="path"/> a byte at a time, a round every 200 ms, never finishing it.</summary>
    public static async Task Trickle(IReadOnlyList<Socket> flood, string path, CancellationToken ct)
    {
        var request = Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: x\r\nX-Pad: " + new string('p', 4000));
        for (var k = 0; k < request.Length && !ct.IsCancellationRequested; k++)
        {
            foreach (var s in flood)
            {
                try { s.Send(request.AsSpan(k, 1), SocketFlags.None, out _); }
                catch (ObjectDisposedException) { }
            }
            try { await Task.Delay(200, ct); }
            catch (OperationCanceledException) { }
        }
    }

    /// <summary>Whether the server has closed this connection: a read finds its end (or a reset).</summary>
    public static bool ClosedByServer(Socket s)
    {
        try
        {
            if (!s.Poll(TimeSpan.FromMilliseconds(10), SelectMode.SelectRead)) return false;
            Span<byte> one = stackalloc byte[1];
            return s.Receive(one, SocketFlags.None, out var error) == 0 || error != SocketError.Success;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    /// <summary>An HTTP client whose every connection comes from <see cref="Player"/>: one per request, as the game asks.</summary>
    public static HttpClient PlayerClient(TimeSpan timeout) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                s.Bind(new IPEndPoint(Player, 0));
                await s.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(s, ownsSocket: true);
            }
            catch
            {
                s.Dispose();
                throw;
            }
        },
    }) { Timeout = timeout };
}
