using System.Net;
using System.Net.Sockets;
using Splitfire.Testing;

namespace Splitfire.TimeServer.Tests;

/// <summary>
/// One client that opens a thousand connections at once, idle or sending its request a byte at a
/// time, must not lock other players out (<see cref="LoopbackFlood"/>), against a real server on
/// 127.0.0.1 with the standalone server's limits.
/// </summary>
public sealed class ClientFloodTests
{
    private const int FloodConnections = 1000;
    private const int PlayerRequests = 20;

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
            for (var i = 0; i < FloodConnections; i++) flood.Add(await LoopbackFlood.Connect(LoopbackFlood.Flooder, server));
            using var stop = new CancellationTokenSource();
            var trickling = trickle ? LoopbackFlood.Trickle(flood, host.TimeAddress.AbsolutePath, stop.Token) : Task.CompletedTask;

            // The player asks as the game does: a fresh connection, one GET.
            var failures = new List<string>();
            for (var i = 0; i < PlayerRequests; i++)
            {
                using var http = LoopbackFlood.PlayerClient(Patience.Limit);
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
            var open = flood.Count(s => !LoopbackFlood.ClosedByServer(s));
            Assert.InRange(open, 0, TimeServerOptions.DefaultMaxConnectionsPerClient);
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
    }
}
