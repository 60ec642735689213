using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Splitfire.TimeServer.Standalone;

/// <summary>
/// <c>GET /metrics</c> in Prometheus form, through OpenTelemetry's exporter. Nothing here runs per
/// request: the request count, latency histogram and requests in flight are the ones ASP.NET Core's
/// hosting layer records anyway (meter Microsoft.AspNetCore.Hosting), connections come from
/// Kestrel's meter, process and collector figures from the runtime's (System.Runtime), and the
/// server's own figures are observed only when scraped. The exporter caches a scrape for 300 ms,
/// so a busy scraper does not cost more than one rendering in that time.
/// </summary>
internal sealed class ServerMetrics : IServerAddOn
{
    public const string Path = "/metrics";
    public const string MeterName = "Splitfire.TimeServer";

    public void AddServices(IServiceCollection services, string version) =>
        services.AddOpenTelemetry()
            .ConfigureResource(r => r.AddService("splitfire-timeserver", serviceVersion: version, autoGenerateServiceInstanceId: false))
            .WithMetrics(m =>
            {
                m.AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "System.Runtime", MeterName)
                    .AddPrometheusExporter();
                // Meters are matched by name across the whole process: another server in it (a
                // test's, the game's own) would add its requests and connections to this one's.
                // Only this server's meters count, and those of the process as a whole.
                ((IDeferredMeterProviderBuilder)m).Configure((provider, builder) =>
                {
                    var own = provider.GetRequiredService<IMeterFactory>();
                    builder.AddView(instrument => OwnOrProcessWide(instrument.Meter, own) ? null : MetricStreamConfiguration.Drop);
                });
            });

    /// <summary>A meter made by this server's factory, or one of no server's (the runtime's own).</summary>
    internal static bool OwnOrProcessWide(Meter meter, IMeterFactory own) => meter.Scope is null || ReferenceEquals(meter.Scope, own);

    /// <summary>The server's own instruments, read at scrape time: connections refused per client and whether it drains.</summary>
    public void Map(WebApplication app)
    {
        var meter = app.Services.GetRequiredService<IMeterFactory>().Create(MeterName);
        var stop = app.Services.GetRequiredService<StopState>();
        meter.CreateObservableGauge("timeserver.draining", () => stop.Stopping ? 1 : 0, description: "1 from the moment a stop is asked, while the time is still answered");
        if (app.Services.GetService<ClientConnectionLimit>() is { } perClient)
            meter.CreateObservableCounter("timeserver.connections.refused", () => perClient.Refused, unit: "{connection}",
                description: "Connections closed on arrival because their client already held its share");
        app.MapPrometheusScrapingEndpoint(Path);
    }
}
