/*
 * Logs the standalone server's start and stop through callbacks on the host's lifetime. Map only
 * registers them; the lines are written later, as the host reaches each stage. The figures come
 * from the options, drain and metrics handed to the constructor, and no service or route is added.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Splitfire.TimeServer.Standalone;

/// <summary>The standalone server's lines about itself: once listening, the version, every address with its resolved port, the limits and the process; then its stop.</summary>
internal sealed class StartLine(TimeServerOptions options, Drain drain, ServerMetrics? metrics) : IServerAddOn
{
    public void AddServices(IServiceCollection services, string version) { }

    public void Map(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Splitfire.TimeServer");
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            // Read inside the callback because Kestrel fills in the real port only when it binds:
            // an address asked for with port 0 shows the picked port here. Without the feature the
            // list is empty.
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
            log.LogInformation(
                "time server {Version} listening on {Addresses} (asked for {Urls}); paths {TimePath}, {HealthPath} and {MetricsPath}; at most {MaxConnections} connections, {MaxConnectionsPerClient} per client (0: no limit); drain {DrainSeconds} s; process {ProcessId}, {Cores} cores",
                TimeServerApp.Version,
                string.Join(", ", addresses), string.Join(", ", options.Urls), TimeServerApp.TimePath, TimeServerApp.HealthPath,
                metrics is not null ? ServerMetrics.Path : "(no metrics)", TimeServerApp.MaxConnections, options.MaxConnectionsPerClient,
                drain.Period.TotalSeconds, Environment.ProcessId, Environment.ProcessorCount);
        });
        // SIGTERM raises this before the host's own stop begins, so the line comes ahead of the
        // drain's wait.
        app.Lifetime.ApplicationStopping.Register(() => log.LogInformation("time server stopping: readiness answers 503 from now"));
        app.Lifetime.ApplicationStopped.Register(() => log.LogInformation("time server stopped"));
    }
}
