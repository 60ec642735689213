using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Splitfire.TimeServer;

/// <summary>
/// The time server running inside another program (the desktop game, tests).
/// It answers <c>GET /Quarrion/get.php</c> with the current time in ISO 8601 round-trip form
/// until it is disposed; it never touches the process's console input or signals.
/// </summary>
public sealed class TimeServerHost : IAsyncDisposable
{
    /// <summary>The path the server answers; every other path is 404.</summary>
    public const string TimePath = TimeServerApp.TimePath;

    private readonly WebApplication _app;
    private int _disposed;

    private TimeServerHost(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the server listens, with port 0 resolved to the bound port; no trailing path.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The full address of the time, <see cref="BaseAddress"/> + <see cref="TimePath"/>.</summary>
    public Uri TimeAddress => new(BaseAddress, TimePath);

    /// <summary>
    /// Builds and starts a server listening on <paramref name="url"/> (an http address; port 0 picks a
    /// free port). All the work runs on the thread pool, so the caller's thread is not held up.
    /// Throws when the address cannot be bound (in use, not an address of this machine, not http).
    /// </summary>
    /// <param name="url">Where to listen, e.g. <c>http://127.0.0.1:0</c>.</param>
    /// <param name="time">Where the answered time comes from; the system clock when null.</param>
    /// <param name="ct">Cancels the start.</param>
    public static Task<TimeServerHost> StartAsync(
        string url = "http://127.0.0.1:0", TimeProvider? time = null, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        return StartAsync(new TimeServerOptions { Urls = [url] }, time, ct);
    }

    /// <summary>A server with the given options (tests use the standalone server's limits and drain this way).</summary>
    internal static Task<TimeServerHost> StartAsync(TimeServerOptions options, TimeProvider? time = null, CancellationToken ct = default)
    {
        return Task.Run(async () =>
        {
            var app = TimeServerApp.Build(options, time ?? TimeProvider.System);
            try
            {
                await app.StartAsync(ct).ConfigureAwait(false);
                return new TimeServerHost(app, BoundAddress(app));
            }
            catch
            {
                await app.DisposeAsync().ConfigureAwait(false);
                throw;
            }
        }, ct);
    }

    private static Uri BoundAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault()
            ?? throw new InvalidOperationException("the time server reports no bound address");
        return new Uri(first.TrimEnd('/') + "/", UriKind.Absolute);
    }

    /// <summary>Stops listening, lets answers in flight finish (2 s at most) and frees the port.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
        }
    }
}
