namespace Splitfire.TimeServer;

/// <summary>How a time server runs: where it listens, how many connections one client may hold, what the standalone program adds.</summary>
internal sealed record TimeServerOptions
{
    /// <summary>
    /// One player's game holds one connection for one request, so a client holding more than a
    /// few dozen at once is a fault or a flood. Behind a proxy every connection comes from the
    /// proxy's address: there the proxy limits clients and the server is told 0 (no limit).
    /// </summary>
    public const int DefaultMaxConnectionsPerClient = 32;

    /// <summary>Time to let requests in flight finish once the listener has closed.</summary>
    public static readonly TimeSpan InFlightGrace = TimeSpan.FromSeconds(2);

    public required IReadOnlyList<string> Urls { get; init; }

    /// <summary>Standalone: JSON log lines on stdout, signals handled. Otherwise the host program keeps its console and signals.</summary>
    public bool Standalone { get; init; }

    /// <summary>
    /// What the standalone program adds (its drain, <c>/metrics</c>, its start line). The game's
    /// own server has none, and since only that program makes them, the game carries none of their code.
    /// </summary>
    public IReadOnlyList<IServerAddOn> AddOns { get; init; } = [];

    /// <summary>Connections one remote address may hold at once; 0 for no limit.</summary>
    public int MaxConnectionsPerClient { get; init; } = DefaultMaxConnectionsPerClient;
}
