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
    /// <summary>The one path the game asks.</summary>
    public const string TimePath = "/Quarrion/get.php";

    /// <summary>Where the standalone server listens when no <c>--urls</c> is given: loopback only.</summary>
    public const string DefaultStandaloneUrl = "http://127.0.0.1:5080";

    // A game asks once per screen load and once per collection, so a thousand open
    // connections is far beyond real use; past it Kestrel refuses new ones instead of
    // letting idle sockets pile up.
    public const long MaxConnections = 1000;

    public static WebApplication Build(IReadOnlyList<string> urls, TimeProvider time, bool standalone)
    {
        // The empty builder reads no appsettings, environment variables or command line:
        // an in-process server must not pick up whatever lies in the desktop's working folder.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });

        builder.WebHost.UseKestrelCore().ConfigureKestrel(ConfigureLimits);
        builder.WebHost.UseUrls([.. urls]);
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));

        // Warnings and errors only: the hosting layer's per-request lines sit at Information
        // and would cost more than the answer itself.
        // A failed start is reported once, by whoever started the server, not also as a stack trace here.
        builder.Logging.AddFilter((category, level) => category switch
        {
            "Microsoft.Hosting.Lifetime" => level >= (standalone ? LogLevel.Information : LogLevel.Warning),
            "Microsoft.Extensions.Hosting.Internal.Host" => level >= LogLevel.Critical,
            _ => level >= LogLevel.Warning,
        });
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        if (standalone)
        {
            builder.Services.AddSingleton<IHostLifetime, ConsoleLifetime>();
        }
        else
        {
            // Inside the game the server must leave stdout to the game and must not take
            // over Ctrl+C and SIGTERM: the game saves its store on those.
            builder.Services.Configure<ConsoleLoggerOptions>(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }

        var app = builder.Build();
        app.MapGet(TimePath, context => WriteTime(context, time));
        return app;
    }

    private static void ConfigureLimits(KestrelServerOptions o)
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
        limits.KeepAliveTimeout = TimeSpan.FromSeconds(15);
        limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
        o.ConfigureEndpointDefaults(e => e.Protocols = HttpProtocols.Http1);
    }

    private static Task WriteTime(HttpContext context, TimeProvider time)
    {
        var response = context.Response;
        response.ContentType = "text/plain; charset=utf-8";
        response.Headers.CacheControl = "no-store";

        // "o" is culture-invariant and Gregorian: it reads back the same under any
        // language and region settings (and the client tries exactly this form first).
        Span<byte> text = stackalloc byte[64];
        if (!time.GetUtcNow().TryFormat(text, out var written, "o", CultureInfo.InvariantCulture))
            throw new InvalidOperationException("the time does not fit its buffer");
        response.ContentLength = written;
        response.BodyWriter.Write(text[..written]);
        return response.BodyWriter.FlushAsync(context.RequestAborted).AsTask();
    }

    /// <summary>A host lifetime that leaves the process's signals to the game.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
