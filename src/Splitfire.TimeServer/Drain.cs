using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Splitfire.TimeServer;

/// <summary>
/// The drain of a stopping server. A rolling update sends SIGTERM while load balancers still send
/// traffic: from that moment readiness answers 503 (so they take the replica out) and every answer
/// asks the client to close its connection (so keep-alive clients move on), while the time is still
/// answered for <see cref="TimeServerOptions.Drain"/>. Only then does the host stop Kestrel, which
/// closes the listener and lets requests in flight finish.
/// </summary>
internal sealed class Drain(TimeSpan period, IHostApplicationLifetime lifetime, ILoggerFactory logs) : IHostedLifecycleService
{
    private readonly ILogger _log = logs.CreateLogger("Splitfire.TimeServer");
    private volatile bool _draining;

    /// <summary>True from the moment a stop is asked.</summary>
    public bool Draining => _draining;

    public TimeSpan Period => period;

    public Task StartingAsync(CancellationToken ct)
    {
        // SIGTERM raises ApplicationStopping before the host's stop begins: readiness turns at once.
        lifetime.ApplicationStopping.Register(() => _draining = true);
        return Task.CompletedTask;
    }

    public async Task StoppingAsync(CancellationToken ct)
    {
        _draining = true;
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

    public Task StartAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken ct) => Task.CompletedTask;
}
