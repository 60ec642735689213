using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Splitfire.TimeServer.Standalone;

/// <summary>
/// The drain of a stopping server. A rolling update sends SIGTERM while load balancers still send
/// traffic: from that moment the server reads as stopping (<see cref="StopState"/>: readiness 503,
/// every answer closes its connection), while the time is still answered for <see cref="Period"/>.
/// Only then does the host stop Kestrel, which closes the listener and lets requests in flight finish.
/// </summary>
internal sealed class Drain(TimeSpan period) : IServerAddOn
{
    /// <summary>How long a stopping standalone server keeps answering the time while <c>/healthz</c> says 503.</summary>
    public static readonly TimeSpan DefaultPeriod = TimeSpan.FromSeconds(5);

    public TimeSpan Period => period;

    public void AddServices(IServiceCollection services, string version)
    {
        // The drain comes out of the host's shutdown budget, then requests in flight have theirs.
        services.Configure<HostOptions>(o => o.ShutdownTimeout = period + TimeServerOptions.InFlightGrace);
        services.AddHostedService(sp => new Wait(period, sp.GetRequiredService<StopState>(), sp.GetRequiredService<ILoggerFactory>()));
    }

    public void Map(WebApplication app) { }

    /// <summary>Holds the host's stop for the period, before Kestrel's listener closes.</summary>
    private sealed class Wait(TimeSpan period, StopState stop, ILoggerFactory logs) : IHostedLifecycleService
    {
        private readonly ILogger _log = logs.CreateLogger("Splitfire.TimeServer");

        public async Task StoppingAsync(CancellationToken ct)
        {
            stop.Mark();
            if (period <= TimeSpan.Zero) return;
            _log.LogInformation("time server draining for {DrainSeconds} s: readiness answers 503, the time is still answered", period.TotalSeconds);
            try
            {
                await Task.Delay(period, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The host's shutdown budget ran out: stop now.
            }
        }

        public Task StartingAsync(CancellationToken ct) => Task.CompletedTask;
        public Task StartAsync(CancellationToken ct) => Task.CompletedTask;
        public Task StartedAsync(CancellationToken ct) => Task.CompletedTask;
        public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
        public Task StoppedAsync(CancellationToken ct) => Task.CompletedTask;
    }
}
