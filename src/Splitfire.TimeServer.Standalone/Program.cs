using System.CommandLine;
using System.Globalization;

namespace Splitfire.TimeServer.Standalone;

/// <summary>
/// The standalone time server: <c>--urls</c> sets where it listens (several separated by ";"),
/// loopback port 5080 by default. SIGTERM or Ctrl+C drains it and exits 0. <c>--probe URL</c> asks a
/// running server's health and exits 0 when it answers (a container's health check needs no curl).
/// Exit codes: 0 stopped cleanly, 1 could not listen, 2 a bad command line.
/// </summary>
internal static class Program
{
    public const int Usage = 2;

    /// <summary>Where the server listens when no <c>--urls</c> is given: loopback only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static int Main(string[] args)
    {
        var result = Build().Parse(args);
        if (result.Errors.Count == 0) return result.Invoke();
        foreach (var e in result.Errors) Console.Error.WriteLine($"timeserver: {e.Message} (--help lists the options)");
        return Usage;
    }

    public static RootCommand Build()
    {
        var urls = new Option<string>("--urls")
        {
            Description = "Where to listen, several separated by \";\": http, an IP address or a name of this machine, a port (0 picks a free one)",
            HelpName = "URLS",
            DefaultValueFactory = _ => DefaultUrl,
        };
        var drain = new Option<double>("--drain-seconds")
        {
            Description = "On SIGTERM: seconds to keep answering the time while /healthz answers 503, before the listener closes",
            HelpName = "S",
            DefaultValueFactory = _ => Drain.DefaultPeriod.TotalSeconds,
        };
        Check(drain, v => v is >= 0 and <= 300, "--drain-seconds must be 0 to 300");
        var perClient = new Option<int>("--max-connections-per-client")
        {
            Description = "Connections one client address may hold at once; 0 for no limit (behind a proxy, which limits clients itself)",
            HelpName = "N",
            DefaultValueFactory = _ => TimeServerOptions.DefaultMaxConnectionsPerClient,
        };
        Check(perClient, v => v is >= 0 and <= (int)TimeServerApp.MaxConnections, $"--max-connections-per-client must be 0 to {TimeServerApp.MaxConnections}");
        var probe = new Option<string?>("--probe")
        {
            Description = "Ask the server at URL for its health instead of serving: exit 0 when it answers \"ok\", 1 otherwise",
            HelpName = "URL",
        };

        var root = new RootCommand("Splitfire's time server: answers GET /Quarrion/get.php with the current time (ISO 8601), GET or HEAD /healthz with \"ok\", GET /metrics in Prometheus form.")
        {
            urls, drain, perClient, probe,
        };
        root.SetAction(r =>
        {
            if (r.GetValue(probe) is { } probeUrl) return HealthProbe.RunAsync(probeUrl).GetAwaiter().GetResult();
            var listen = new List<string>();
            foreach (var url in (r.GetValue(urls) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var (resolved, problem) = ListenAddress.Resolve(url, ListenAddress.SystemResolve, ListenAddress.IsLocal);
                if (problem is not null)
                {
                    Console.Error.WriteLine($"timeserver: --urls {problem}");
                    return Usage;
                }
                listen.AddRange(resolved);
            }
            if (listen.Count == 0)
            {
                Console.Error.WriteLine("timeserver: --urls names no address");
                return Usage;
            }
            var options = new TimeServerOptions
            {
                Urls = listen.Distinct(StringComparer.OrdinalIgnoreCase).ToList(),
                Standalone = true,
                MaxConnectionsPerClient = r.GetValue(perClient),
            };
            var draining = new Drain(TimeSpan.FromSeconds(r.GetValue(drain)));
            var metrics = new ServerMetrics();
            return Serve(options with { AddOns = [draining, metrics, new StartLine(options, draining, metrics)] });
        });
        return root;
    }

    /// <summary>A range check that leaves a value that is no number at all to the parser's own message.</summary>
    private static void Check<T>(Option<T> option, Func<T, bool> ok, string message) => option.Validators.Add(r =>
    {
        T value;
        try { value = r.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return; }
        if (!ok(value)) r.AddError(message);
    });

    private static int Serve(TimeServerOptions options)
    {
        using var app = TimeServerApp.Build(options, TimeProvider.System);
        try
        {
            app.Run();
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or FormatException or UriFormatException
                                   or System.Net.Sockets.SocketException or ArgumentException)
        {
            // An address this machine does not have, a port in use or one it may not take.
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"timeserver: cannot listen on {string.Join(", ", options.Urls)}: {ex.GetBaseException().Message}"));
            return 1;
        }
    }
}
