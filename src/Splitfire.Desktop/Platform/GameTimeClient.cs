using Splitfire.Game;
using Splitfire.Runtime.Platform;
using Splitfire.TimeServer;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The time client the desktop game uses: the server given by <c>--time-server</c>, or a time
/// server hosted in this process on 127.0.0.1 at a free port. The embedded server starts on the
/// thread pool, so the first frame never waits for it; an exchange asked for before it is up
/// waits for the start (within the exchange's own time limit).
/// </summary>
public sealed class GameTimeClient : ITimeClient, IAsyncDisposable
{
    private readonly Task<(TimeServerHost? Host, TimeClient? Client)> _ready;

    private GameTimeClient(Task<(TimeServerHost?, TimeClient?)> ready) => _ready = ready;

    /// <summary>The named server's client, made on the thread pool: an https client loads the TLS library (a few milliseconds the first frame need not wait for).</summary>
    public static GameTimeClient ForServer(Uri baseAddress) =>
        new(Task.Run(() => ((TimeServerHost?)null, (TimeClient?)new TimeClient(baseAddress, GameOptions.TimePath, TimeProvider.System))));

    public static GameTimeClient Embedded(DevLog log) => new(Task.Run(async () =>
    {
        try
        {
            var host = await TimeServerHost.StartAsync("http://127.0.0.1:0").ConfigureAwait(false);
            log.Debug($"time server: embedded at {host.BaseAddress}");
            return ((TimeServerHost?)host, (TimeClient?)new TimeClient(host.BaseAddress, GameOptions.TimePath, TimeProvider.System));
        }
        catch (Exception ex)
        {
            log.Warn($"time server: the embedded server did not start ({ex.Message}); offline earnings wait for the next start");
            return ((TimeServerHost?)null, (TimeClient?)null);
        }
    }));

    public async Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default)
    {
        try
        {
            var (_, client) = await _ready.WaitAsync(TimeClient.DefaultTimeout, ct).ConfigureAwait(false);
            return client is null
                ? TimeAnswer.Failed(TimeFailure.Transport, "no time server")
                : await client.GetTimeAsync(ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return TimeAnswer.Failed(TimeFailure.Canceled, "canceled");
        }
        catch (TimeoutException)
        {
            return TimeAnswer.Failed(TimeFailure.TimedOut, "the embedded time server did not start in time");
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_ready.IsCompleted) return; // still starting at exit: the process ends it
        var (host, client) = await _ready.ConfigureAwait(false);
        client?.Dispose();
        if (host is not null) await host.DisposeAsync().ConfigureAwait(false);
    }
}
