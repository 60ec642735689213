using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;

namespace Splitfire.TimeServer;

/// <summary>
/// Caps the connections one remote address holds at once. Kestrel's own cap counts every client
/// together, so one client that opens a thousand idle connections would lock every other player
/// out until they time out; with this, its connections past the cap are closed as they arrive
/// and the others are served. A concurrency limiter per address (System.Threading.RateLimiting)
/// does the counting; limiters of addresses gone quiet are dropped by the limiter itself.
/// </summary>
internal sealed class ClientConnectionLimit : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress> _limiter;

    public ClientConnectionLimit(int perClient)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perClient, 1);
        _limiter = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
            RateLimitPartition.GetConcurrencyLimiter(address, _ => new ConcurrencyLimiterOptions { PermitLimit = perClient, QueueLimit = 0 }));
    }

    /// <summary>Connections closed at once because their client already held its share.</summary>
    public long Refused => Interlocked.Read(ref _refused);
    private long _refused;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        if (connection.RemoteEndPoint is not IPEndPoint remote)
        {
            await next(connection).ConfigureAwait(false);
            return;
        }
        var address = remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4() : remote.Address;
        using var lease = _limiter.AttemptAcquire(address);
        if (!lease.IsAcquired)
        {
            // Returning without running the connection closes it: no request of it is read.
            Interlocked.Increment(ref _refused);
            return;
        }
        await next(connection).ConfigureAwait(false);
    };

    public void Dispose() => _limiter.Dispose();
}
