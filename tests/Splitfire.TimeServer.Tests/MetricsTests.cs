using System.Net;
using Splitfire.TimeServer.Standalone;

namespace Splitfire.TimeServer.Tests;

/// <summary><c>/metrics</c>: what a site-reliability engineer scrapes, in Prometheus text form.</summary>
public sealed class MetricsTests
{
    /// <summary>The families a dashboard of the time server reads; every one must be in a scrape after some traffic.</summary>
    public static readonly string[] Families =
    [
        "http_server_request_duration_seconds_bucket{", // latency histogram, per route and status
        "http_server_request_duration_seconds_count{",  // request count
        "http_server_active_requests{",                 // in flight
        "kestrel_active_connections{",
        "dotnet_process_cpu_time_seconds_total{",
        "dotnet_process_memory_working_set_bytes{",
        "timeserver_draining{",
        "timeserver_connections_refused_total{",
    ];

    /// <summary>
    /// The figures are this server's alone: another server in the same process (here one asked five
    /// times; in a test run, the other tests' servers at the same moment) adds nothing to them.
    /// </summary>
    [Fact]
    public async Task A_scrape_holds_requests_latency_in_flight_connections_and_process_figures()
    {
        await using var host = await TimeServerHost.StartAsync(new TimeServerOptions { Urls = ["http://127.0.0.1:0"], AddOns = [new ServerMetrics()] });
        await using var other = await TimeServerHost.StartAsync();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        for (var i = 0; i < 3; i++) (await http.GetAsync(host.TimeAddress)).Dispose();
        for (var i = 0; i < 5; i++) (await http.GetAsync(other.TimeAddress)).Dispose();

        using var scrape = await http.GetAsync(new Uri(host.BaseAddress, ServerMetrics.Path));
        var text = await scrape.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
        Assert.StartsWith("text/plain", scrape.Content.Headers.ContentType?.ToString());
        Assert.All(Families, f => Assert.Contains(f, text));
        var timeRequests = text.Split('\n').Single(l => l.StartsWith("http_server_request_duration_seconds_count{", StringComparison.Ordinal)
                                                         && l.Contains("http_route=\"/Quarrion/get.php\"") && l.Contains("http_response_status_code=\"200\""));
        Assert.EndsWith(" 3", timeRequests.Split(" # ")[0]);
    }

    [Fact]
    public async Task The_games_own_server_has_no_metrics()
    {
        await using var host = await TimeServerHost.StartAsync();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var scrape = await http.GetAsync(new Uri(host.BaseAddress, ServerMetrics.Path));
        Assert.Equal(HttpStatusCode.NotFound, scrape.StatusCode);
    }
}
