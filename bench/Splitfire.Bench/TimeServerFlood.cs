using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Splitfire.Testing;

namespace Splitfire.Bench;

/// <summary>
/// `-- timeserver-flood URL`: another player's latency while one client floods a running time
/// server with 1,000 connections, idle or sending their requests a byte at a time. The flood comes
/// from 127.0.0.2, the player from 127.0.0.3 (one fresh connection and one GET per request, as the
/// game asks), so a per-client limit can tell them apart; the server must be on loopback. Prints the
/// player's p50 / p99 / worst latency and failures without a flood and during each, and exits 1 when a
/// player's request failed during a flood. bench/timeserver-flood.sh starts the server.
/// </summary>
public static class TimeServerFlood
{
    private const int FloodConnections = 1000;
    private const int PlayerRequests = 300;

    public static int Run(string? url)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var baseUri) || !IPAddress.TryParse(baseUri.Host, out var host) || !IPAddress.IsLoopback(host))
        {
            Console.Error.WriteLine("timeserver-flood: give the server's loopback address, e.g. http://127.0.0.1:5080");
            return 2;
        }
        var server = new IPEndPoint(host, baseUri.Port);
        var time = new Uri(baseUri, "/Quarrion/get.php");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load {Load()}; server {baseUri}");
        Report("no flood", Player_(time));
        var failed = false;
        foreach (var trickle in new[] { false, true })
        {
            var flood = new List<Socket>(FloodConnections);
            using var stop = new CancellationTokenSource();
            try
            {
                var opening = Stopwatch.StartNew();
                for (var i = 0; i < FloodConnections; i++) flood.Add(LoopbackFlood.Connect(LoopbackFlood.Flooder, server).GetAwaiter().GetResult());
                var opened = opening.Elapsed.TotalSeconds;
                var trickling = trickle ? Task.Run(() => LoopbackFlood.Trickle(flood, time.AbsolutePath, stop.Token)) : Task.CompletedTask;
                var result = Player_(time);
                stop.Cancel();
                trickling.Wait();
                var open = flood.Count(s => !LoopbackFlood.ClosedByServer(s));
                Report(string.Create(CultureInfo.InvariantCulture, $"{FloodConnections} {(trickle ? "trickling" : "idle")} connections opened in {opened:0.00} s ({open} left open by the server)"), result);
                failed |= result.Failures > 0;
            }
            finally
            {
                foreach (var s in flood) s.Dispose();
            }
            Thread.Sleep(500);
        }
        if (failed) Console.WriteLine("timeserver-flood: FAIL: the player was refused during a flood");
        return failed ? 1 : 0;
    }

    private sealed record Result(List<double> Millis, int Failures, string? FirstError);

    private static Result Player_(Uri time)
    {
        var millis = new List<double>(PlayerRequests);
        var failures = 0;
        string? first = null;
        for (var i = 0; i < PlayerRequests; i++)
        {
            using var http = LoopbackFlood.PlayerClient(TimeSpan.FromSeconds(30));
            var sw = Stopwatch.StartNew();
            try
            {
                using var response = http.GetAsync(time).GetAwaiter().GetResult();
                response.EnsureSuccessStatusCode();
                millis.Add(sw.Elapsed.TotalMilliseconds);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                failures++;
                first ??= ex.GetBaseException().Message;
            }
        }
        return new Result(millis, failures, first);
    }

    private static void Report(string what, Result r)
    {
        r.Millis.Sort();
        double P(double q) => r.Millis.Count == 0 ? double.NaN : r.Millis[Math.Min(r.Millis.Count - 1, (int)(q * r.Millis.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: player p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, worst {(r.Millis.Count == 0 ? double.NaN : r.Millis[^1]):0.00} ms; {r.Failures} of {PlayerRequests} failed{(r.FirstError is null ? "" : $" ({r.FirstError})")}"));
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }
}
