using System.Net;
using System.Net.Sockets;
using System.Text;
using Splitfire.Testing;

namespace Splitfire.TimeServer.Tests;

/// <summary>
/// One client that opens a thousand connections at once, idle or sending its request a byte at a
/// time, must not lock other players out. The flood comes from 127.0.0.2 and the player from
/// 127.0.0.3 (Linux answers the whole 127.0.0.0/8 on loopback), against a real server on 127.0.0.1
/// with the standalone server's limits.
/// </summary>
public sealed class ClientFloodTests
{
    private const int FloodConnections = 1000;
    private const int PlayerRequests = 20;
    private static readonly IPAddress Flooder = IPAddress.Parse("127.0.0.2"), Player = IPAddress.Parse("127.0.0.3");
    private static readonly TimeSpan HangGuard = Patience.Limit;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task One_clients_flood_of_idle_or_trickling_connections_does_not_starve_another_client(bool trickle)
    {
        await using var host = await TimeServerHost.StartAsync(new TimeServerOptions { Urls = ["http://127.0.0.1:0"]});
        var server = new IPEndPoint(IPAddress.Loopback, host.BaseAddress.Port);
        var flood = new List<Socket>(FloodConnections);
        try
        {
            for (var i = 0; i < FloodConnections; i++) flood.Add(await Connect(Flooder, server));
            using var stop = new CancellationTokenSource();
            var trickling = trickle ? Trickle(flood, stop.Token) : Task.CompletedTask;

            // The player asks as the game does: a fresh connection, one GET.
            var failures = new List<string>();
            for (var i = 0; i < PlayerRequests; i++)
            {
                using var http = PlayerClient();
                try
                {
                    using var response = await http.GetAsync(host.TimeAddress);
                    if (response.StatusCode != HttpStatusCode.OK) failures.Add($"status {(int)response.StatusCode}");
                }
                catch (HttpRequestException ex)
                {
                    failures.Add(ex.Message);
                }
            }
            stop.Cancel();
            await trickling;

            Assert.True(failures.Count == 0, $"{failures.Count} of {PlayerRequests} requests failed: {string.Join("; ", failures.Distinct())}");
            // The flood itself got no more than its share: the rest of its connections were closed.
            var open = flood.Count(s => !ClosedByServer(s));
            Assert.InRange(open, 0, TimeServerOptions.DefaultMaxConnectionsPerClient);
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
    }

    private static async Task<Socket> Connect(IPAddress from, IPEndPoint to)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(from, 0));
        await s.ConnectAsync(to).WaitAsync(HangGuard);
        return s;
    }

    /// <summary>Sends each connection's request a byte at a time, a round every 200 ms, never finishing it.</summary>
    private static async Task Trickle(List<Socket> flood, CancellationToken ct)
    {
        var request = Encoding.ASCII.GetBytes("GET /Quarrion/get.php HTTP/1.1\r\nHost: x\r\nX-Pad: " + new string('p', 4000));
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
    private static bool ClosedByServer(Socket s)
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

    private static HttpClient PlayerClient() => new(new SocketsHttpHandler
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
    }) { Timeout = HangGuard };
}
