using Microsoft.Extensions.Hosting;

namespace Splitfire.TimeServer;

/// <summary>
/// Whether a stop has been asked. From that moment readiness answers 503 (so load balancers take
/// the server out) and every answer asks its client to close the connection (so keep-alive
/// clients move on), while the time is still answered until the listener closes.
/// </summary>
internal sealed class StopState
{
    private volatile bool _stopping;

    public StopState(IHostApplicationLifetime lifetime) =>
        // SIGTERM raises ApplicationStopping before the host's stop begins: readiness turns at once.
        lifetime.ApplicationStopping.Register(Mark);

    public bool Stopping => _stopping;

    public void Mark() => _stopping = true;
}
