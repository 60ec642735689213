namespace Splitfire.TimeServer;

/// <summary>How a time server runs: where it listens, how it drains on a stop, how many connections one client may hold.</summary>
internal sealed record TimeServerOptions
{
    /// <summary>Where the standalone server listens when no <c>--urls</c> is given: loopback only.</summary>
    public const string DefaultStandaloneUrl = "http://127.0.0.1:5080";

    /// <summary>How long a stopping standalone server keeps answering the time while <c>/healthz</c> says 503.</summary>
    public static readonly TimeSpan DefaultDrain = TimeSpan.FromSeconds(5);

    /// <summary>
    /// One player's game holds one connection for one request, so a client holding more than a
    /// few dozen at once is a fault or a flood. Behind a proxy every connection comes from the
    /// proxy's address: there the proxy limits clients and the server is told 0 (no limit).
    /// </summary>
    public const int DefaultMaxConnectionsPerClient = 32;

    /// <summary>Time to let requests in flight finish once the listener has closed.</summary>
    public static readonly TimeSpan InFlightGrace = TimeSpan.FromSeconds(2);

    public IReadOnlyList<string> Urls { get; init; } = [DefaultStandaloneUrl];

    /// <summary>Standalone: JSON log lines on stdout, signals handled. Otherwise the host program keeps its console and signals.</summary>
    public bool Standalone { get; init; }

    /// <summary>After a stop is asked: readiness answers 503 at once, the time is answered for this long, then the listener closes.</summary>
    public TimeSpan Drain { get; init; } = TimeSpan.Zero;

    /// <summary>
    /// <c>/metrics</c>, which the standalone program adds. The game's own server has none, and since
    /// only the standalone program creates one, a game compiled ahead of time carries none of its code.
    /// </summary>
    public IServerAddOn? Metrics { get; init; }

    /// <summary>Connections one remote address may hold at once; 0 for no limit.</summary>
    public int MaxConnectionsPerClient { get; init; } = DefaultMaxConnectionsPerClient;
}

/// <summary>Something the standalone program adds to the server: services before it is built, endpoints after.</summary>
internal interface IServerAddOn
{
    void AddServices(Microsoft.Extensions.DependencyInjection.IServiceCollection services, string version);

    void Map(Microsoft.AspNetCore.Builder.WebApplication app);
}
