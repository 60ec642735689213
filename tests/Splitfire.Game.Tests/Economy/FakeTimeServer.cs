using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Economy;

/// <summary>
/// A time server on 127.0.0.1 whose answers the test decides: a time, any body and status, or no
/// answer at all. One per test class; each test sets its answer before the game asks.
/// </summary>
public sealed class FakeTimeServer : IAsyncLifetime
{
    private WebApplication? _app;
    private volatile Func<HttpContext, Task> _answer = _ => Task.CompletedTask;
    private int _requests;

    public Uri BaseAddress { get; private set; } = null!;

    public int Requests => Volatile.Read(ref _requests);

    public void AnswerTime(DateTimeOffset time) => AnswerText(TimeText.Format(time));

    public void AnswerText(string body, int status = 200) => _answer = async ctx =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain";
        await ctx.Response.WriteAsync(body);
    };

    /// <summary>Keeps every request open until the client gives up.</summary>
    public void Hang() => _answer = async ctx =>
    {
        try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
        catch (OperationCanceledException) { }
    };

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.MapGet(TimeClient.TimePath, ctx =>
        {
            Interlocked.Increment(ref _requests);
            return _answer(ctx);
        });
        await _app.StartAsync();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address);
    }

    public async Task DisposeAsync()
    {
        if (_app is null) return;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }
}
