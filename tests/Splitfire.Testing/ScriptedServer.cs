using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Splitfire.Testing;

/// <summary>What the server saw of one request.</summary>
public sealed record SeenRequest(string Method, string Path, long? ContentLength, IReadOnlyList<string> HeaderNames);

/// <summary>
/// A real Kestrel on 127.0.0.1 at a free port whose every answer the caller scripts: a time, any
/// status and body, a hang, a reset. It keeps what it saw of each request. The token an answer
/// gets ends when the client goes away or the server stops, so hanging answers end with it.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private volatile Func<HttpContext, CancellationToken, Task> _answer;

    private ScriptedServer(WebApplication app, Func<HttpContext, CancellationToken, Task> answer)
    {
        _app = app;
        _answer = answer;
    }

    public Uri BaseAddress { get; private set; } = null!;

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    public int Requests => Seen.Count;

    /// <summary>Sets how the next requests are answered.</summary>
    public void Answer(Func<HttpContext, CancellationToken, Task> answer) => _answer = answer;

    /// <summary>Starts the server; until told otherwise it answers with an empty body.</summary>
    public static async Task<ScriptedServer> StartAsync(Func<HttpContext, CancellationToken, Task>? answer = null)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        var app = builder.Build();
        var server = new ScriptedServer(app, answer ?? ((c, _) => c.Response.WriteAsync("")));
        app.Run(async context =>
        {
            var r = context.Request;
            server.Seen.Enqueue(new SeenRequest(r.Method, r.Path.Value ?? "", r.ContentLength, [.. r.Headers.Keys]));
            using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, server._stopping.Token);
            try { await server._answer(context, both.Token); }
            catch (OperationCanceledException) when (both.IsCancellationRequested) { }
            catch (IOException) when (both.IsCancellationRequested) { }
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(address);
        return server;
    }

    /// <summary>A server that answers every request with <paramref name="body"/>.</summary>
    public static Task<ScriptedServer> AnsweringAsync(string body) => StartAsync((c, _) => c.Response.WriteAsync(body));

    /// <summary>An answer that never comes: it waits until the client goes away or the server stops.</summary>
    public static Task Hang(HttpContext context, CancellationToken ct) => Task.Delay(Timeout.Infinite, ct);

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }
}
