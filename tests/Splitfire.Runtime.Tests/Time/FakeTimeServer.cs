using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Splitfire.Runtime.Tests.Time;

/// <summary>What the fake server saw of one request.</summary>
internal sealed record SeenRequest(string Method, string Path, long? ContentLength, IReadOnlyList<string> HeaderNames);

/// <summary>
/// A real Kestrel on 127.0.0.1 at a free port whose every answer the test writes. Requests it saw are kept.
/// Disposing aborts whatever is still hanging.
/// </summary>
internal sealed class FakeTimeServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();

    private FakeTimeServer(WebApplication app) => _app = app;

    public Uri BaseAddress { get; private set; } = null!;

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    /// <summary>Cancelled when the server is disposed, so hanging answers end.</summary>
    public CancellationToken Stopping => _stopping.Token;

    public static async Task<FakeTimeServer> StartAsync(Func<HttpContext, FakeTimeServer, Task> answer)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        var app = builder.Build();
        var server = new FakeTimeServer(app);
        app.Run(context =>
        {
            var r = context.Request;
            server.Seen.Enqueue(new SeenRequest(r.Method, r.Path.Value ?? "", r.ContentLength, [.. r.Headers.Keys]));
            return answer(context, server);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(address);
        return server;
    }

    public static Task<FakeTimeServer> AnsweringAsync(string body) =>
        StartAsync((context, _) => context.Response.WriteAsync(body));

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }
}
