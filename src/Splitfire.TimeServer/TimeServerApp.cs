using System.Buffers;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Hosting.Internal;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Splitfire.TimeServer;

/// <summary>
/// Builds the time server: one endpoint, tight Kestrel limits, no per-request logging.
/// Both the standalone program and <see cref="TimeServerHost"/> go through here so they behave alike.
/// </summary>
internal static class TimeServerApp
{
    /// <summary>The one path the game asks (its own options name it too; the game's tests ask this server there).</summary>
    public const string TimePath = "/Quarrion/get.php";

    /// <summary>For load balancers and orchestrators: 200 "ok" while the server takes requests.</summary>
    public const string HealthPath = "/healthz";

    // A game asks once per screen load and once per collection, so a thousand open
    // connections is far beyond real use; past it Kestrel refuses new ones instead of
    // letting idle sockets pile up.
    public const long MaxConnections = 1000;

    /// <summary>The release number and commit, as --version shows them.</summary>
    public static string Version { get; } =
        typeof(TimeServerApp).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "?";

    public static WebApplication Build(TimeServerOptions options, TimeProvider time)
    {
        var urls = options.Urls;
        var standalone = options.Standalone;
        // The empty builder reads no appsettings, environment variables or command line:
        // an in-process server must not pick up whatever lies in the desktop's working folder.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });

        var perClient = options.MaxConnectionsPerClient > 0 ? new ClientConnectionLimit(options.MaxConnectionsPerClient) : null;
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => ConfigureLimits(o, perClient));
        builder.WebHost.UseUrls([.. urls]);
        builder.Services.AddRoutingCore();
        if (perClient is not null) builder.Services.AddSingleton(perClient);
        // Requests in flight have this long once the listener closes (a drain adds its own time before).
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeServerOptions.InFlightGrace);
        builder.Services.AddSingleton<StopState>();
        foreach (var addOn in options.AddOns) addOn.AddServices(builder.Services, Version);

        // Warnings and errors only: the hosting layer's per-request lines sit at Information
        // and would cost more than the answer itself.
        // A failed start is reported once, by whoever started the server, not also as a stack trace here.
        builder.Logging.AddFilter((category, level) => category switch
        {
            "Microsoft.Hosting.Lifetime" or "Splitfire.TimeServer" => level >= (standalone ? LogLevel.Information : LogLevel.Warning),
            "Microsoft.Extensions.Hosting.Internal.Host" => level >= LogLevel.Critical,
            _ => level >= LogLevel.Warning,
        });
        if (standalone)
        {
            // One JSON object a line on stdout: what a container platform's log collector reads.
            builder.Logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
                o.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
            });
            // SIGTERM and Ctrl+C drain (see Drain), stop taking connections, let requests in flight finish (2 s at most) and exit 0.
            builder.Services.AddSingleton<IHostLifetime, ConsoleLifetime>();
        }
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            // Inside the game the server must leave stdout to the game and must not take
            // over Ctrl+C and SIGTERM: the game saves its store on those.
            builder.Services.Configure<ConsoleLoggerOptions>(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }

        var app = builder.Build();
        var stop = app.Services.GetRequiredService<StopState>();
        app.MapGet(TimePath, context => WriteTime(context, time, stop));
        app.MapMethods(HealthPath, ["GET", "HEAD"], context => WriteHealth(context, stop));
        foreach (var addOn in options.AddOns) addOn.Map(app);
        return app;
    }

    /// <summary>
    /// Limits for a one-request protocol: a game opens a connection, sends one small GET at once
    /// and reads about 40 bytes. So no body, small headers that must all arrive within 3 s, a
    /// connection idle for 5 s is closed (longer than a proxy's 4 s keep-alive to the replicas, so
    /// the proxy closes first and never sends into a closing connection), and one client holds at
    /// most its share of the connections.
    /// </summary>
    private static void ConfigureLimits(KestrelServerOptions o, ClientConnectionLimit? perClient)
    {
        o.AddServerHeader = false;
        o.AllowSynchronousIO = false;
        var limits = o.Limits;
        limits.MaxConcurrentConnections = MaxConnections;
        limits.MaxConcurrentUpgradedConnections = 0;
        limits.MaxRequestBodySize = 0;          // a GET of the time carries no body
        limits.MaxRequestHeadersTotalSize = 8 * 1024;
        limits.MaxRequestHeaderCount = 32;
        limits.MaxRequestLineSize = 1024;
        limits.MaxRequestBufferSize = 16 * 1024;
        limits.MaxResponseBufferSize = 16 * 1024;
        limits.KeepAliveTimeout = TimeSpan.FromSeconds(5);
        limits.RequestHeadersTimeout = TimeSpan.FromSeconds(3);
        limits.MinRequestBodyDataRate = null; // there is no body to time
        o.ConfigureEndpointDefaults(e =>
        {
            e.Protocols = HttpProtocols.Http1;
            if (perClient is not null) e.Use(perClient.Wrap);
        });
    }

    private static Task WriteTime(HttpContext context, TimeProvider time, StopState stop)
    {
        var response = context.Response;
        response.ContentType = "text/plain; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        // While stopping (a drain), keep-alive clients are sent away after this answer, to a replica that stays.
        if (stop.Stopping) response.Headers.Connection = "close";

        // "o" is culture-invariant and Gregorian: it reads back the same under any
        // language and region settings (and the client tries exactly this form first).
        Span<byte> text = stackalloc byte[64];
        if (!time.GetUtcNow().TryFormat(text, out var written, "o", CultureInfo.InvariantCulture))
            throw new InvalidOperationException("the time does not fit its buffer");
        response.ContentLength = written;
        response.BodyWriter.Write(text[..written]);
        return response.BodyWriter.FlushAsync(context.RequestAborted).AsTask();
    }

    /// <summary>Readiness and liveness: 200 "ok" while serving, 503 "draining" from the moment a stop is asked.</summary>
    private static Task WriteHealth(HttpContext context, StopState stop)
    {
        var response = context.Response;
        response.ContentType = "text/plain; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        var body = stop.Stopping ? "draining"u8 : "ok"u8;
        if (stop.Stopping)
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            response.Headers.Connection = "close";
        }
        response.ContentLength = body.Length;
        if (HttpMethods.IsHead(context.Request.Method)) return Task.CompletedTask;
        response.BodyWriter.Write(body);
        return response.BodyWriter.FlushAsync(context.RequestAborted).AsTask();
    }

    /// <summary>A host lifetime that leaves the process's signals to the game.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
