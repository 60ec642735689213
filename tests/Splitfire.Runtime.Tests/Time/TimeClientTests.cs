/*
 * Exercises `TimeClient` over real loopback connections against a server whose answers each test
 * scripts, and checks that trouble during an exchange comes back as a `TimeFailure` value instead
 * of an exception. A test starts the server, points a client at its `BaseAddress`, awaits
 * `GetTimeAsync` and compares the answer with what was sent. Two kinds of time run side by side:
 * the client's limit follows a fake clock moved by hand, while waiting for the server and guarding
 * against hangs use real time. The fault theory looks up its server script in `Behaviours` by
 * name, so a key there and its row in `Faults` must match exactly.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Time.Testing;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Time;

public sealed class TimeClientTests
{
    // The runtime's client asks whatever path the game names; these tests name one of their own.
    private const string TimePath = "/clock/now";

    /// <summary>
    /// Plain ASCII, 33 characters long, so its string length is also its byte count and can serve
    /// as a Content-Length. The seven fraction digits go down to single ticks, so a client that
    /// drops precision fails the equality checks.
    /// </summary>
    private const string GoodTime = "2024-02-29T23:59:59.1234567+00:00";
    private static readonly DateTimeOffset GoodInstant = DateTimeOffset.Parse(GoodTime, CultureInfo.InvariantCulture);

    // The limit runs on a clock the test moves: it ends an exchange when the test says the time
    // is up, never because a loaded machine was slow to answer. The hang guard only stops a broken
    // client from hanging the run.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan HangGuard = Patience.Limit;

    /// <summary>
    /// Each call gives a fresh clock that stands still until `Advance` is called, so a test that
    /// leaves it alone cannot run into the client's limit.
    /// </summary>
    private static FakeTimeProvider Clock() => new(GoodInstant);

    /// <summary>
    /// Polls every 10 ms in real time, because the server handles the request on its own threads
    /// and the fake clock says nothing about its progress. A condition that stays false past the
    /// guard fails the test rather than blocking the run.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > HangGuard) Assert.Fail($"waited {HangGuard.TotalMinutes:0} minutes for the server to see the request");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// The 500, 429 and redirect entries carry a perfectly readable time, so a client that parsed
    /// the body without looking at the status would wrongly succeed.
    /// </summary>
    private static readonly Dictionary<string, Func<HttpContext, CancellationToken, Task>> Behaviours = new()
    {
        ["hangs before answering"] = ScriptedServer.Hang,
        ["sends headers then trickles the body"] = async (c, ct) =>
        {
            // Promising all 33 bytes up front keeps the client waiting for the rest after the
            // headers have arrived.
            c.Response.ContentLength = GoodTime.Length;
            await c.Response.StartAsync();
            await c.Response.Body.FlushAsync();
            // One byte every 150 ms makes the whole body last about 5 s (33 × 0.15). The client's
            // clock has to be advanced within that span, or the body completes and the exchange
            // succeeds. The flush after each byte pushes it out at once.
            foreach (var b in Encoding.ASCII.GetBytes(GoodTime))
            {
                await c.Response.Body.WriteAsync(new[] { b });
                await c.Response.Body.FlushAsync();
                await Task.Delay(TimeSpan.FromMilliseconds(150), ct);
            }
        },
        ["answers 500"] = (c, _) => Answer(c, 500, GoodTime),
        ["answers 429"] = (c, _) => Answer(c, 429, GoodTime),
        ["answers 204 with no body"] = (c, _) => Answer(c, 204, ""),
        ["redirects to a good answer"] = (c, _) =>
        {
            // The target is on the same server, so following the redirect would show up as a
            // second entry in `Seen`.
            c.Response.Headers.Location = "/elsewhere";
            return Answer(c, 302, GoodTime);
        },
        ["sends a 1 MB body"] = (c, _) => Answer(c, 200, new string('7', 1 << 20)),
        ["streams a 1 MB body without a length"] = async (c, _) =>
        {
            // 256 chunks of 4096 bytes make 1,048,576. With no Content-Length set, the client
            // cannot refuse the body from its headers and has to count what it reads.
            var chunk = Encoding.ASCII.GetBytes(new string(' ', 4096));
            for (var i = 0; i < 256; i++) await c.Response.Body.WriteAsync(chunk);
        },
        ["sends 1025 bytes"] = (c, _) => Answer(c, 200, GoodTime.PadRight(1025)),
        ["sends text that is no time"] = (c, _) => Answer(c, 200, "<html>Service Unavailable</html>"),
        ["sends an empty body"] = (c, _) => Answer(c, 200, ""),
        ["sends invalid UTF-8"] = async (c, _) => await c.Response.Body.WriteAsync(new byte[] { 0xC3, 0x28, 0xFF, 0xFE }),
        ["resets the connection before answering"] = (c, _) =>
        {
            c.Abort();
            return Task.CompletedTask;
        },
        ["resets the connection inside the body"] = async (c, _) =>
        {
            // Announces 33 bytes but sends 5 before aborting. The flush gets the headers and those
            // 5 bytes on their way first, so the break falls inside the body and not ahead of the
            // response.
            c.Response.ContentLength = GoodTime.Length;
            await c.Response.Body.WriteAsync(Encoding.ASCII.GetBytes(GoodTime[..5]));
            await c.Response.Body.FlushAsync();
            c.Abort();
        },
    };

    // server behaviour | the failure the client must report
    public static TheoryData<string, TimeFailure> Faults => new()
    {
        { "hangs before answering", TimeFailure.TimedOut },
        { "sends headers then trickles the body", TimeFailure.TimedOut },
        { "answers 500", TimeFailure.Status },
        { "answers 429", TimeFailure.Status },
        { "answers 204 with no body", TimeFailure.Unparsable },
        { "redirects to a good answer", TimeFailure.Status },
        { "sends a 1 MB body", TimeFailure.TooLarge },
        { "streams a 1 MB body without a length", TimeFailure.TooLarge },
        { "sends 1025 bytes", TimeFailure.TooLarge },
        { "sends text that is no time", TimeFailure.Unparsable },
        { "sends an empty body", TimeFailure.Unparsable },
        { "sends invalid UTF-8", TimeFailure.Unparsable },
        { "resets the connection before answering", TimeFailure.Transport },
        { "resets the connection inside the body", TimeFailure.Transport },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_faulty_server_gives_a_failed_answer_not_an_exception(string behaviour, TimeFailure expected)
    {
        await using var server = await ScriptedServer.StartAsync(Behaviours[behaviour]);
        var clock = Clock();
        using var client = new TimeClient(server.BaseAddress, TimePath, clock, Limit);

        var pending = client.GetTimeAsync();
        if (expected == TimeFailure.TimedOut)
        {
            // Only the limit ends these: the time is up once the server has the request.
            await Until(() => !server.Seen.IsEmpty);
            // Moving the clock by exactly the limit is enough to end the exchange. Doing so before
            // the server had the request could leave `Seen` empty and break the single-request
            // check below.
            clock.Advance(Limit);
        }
        var answer = await pending.WaitAsync(HangGuard);

        Assert.Equal(expected, answer.Failure);
        Assert.False(answer.Succeeded);
        Assert.Equal(default, answer.Time);
        Assert.NotEmpty(answer.Detail);
        // Exactly one request also rules out a retry after a failure.
        Assert.Single(server.Seen);
    }

    [Fact]
    public async Task A_refused_connection_is_a_transport_failure()
    {
        // Port 0 lets the system pick a free port; stopping the listener then leaves an address
        // where nothing accepts connections.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var client = new TimeClient(new Uri($"http://127.0.0.1:{port}"), TimePath, Clock(), Limit);

        var answer = await client.GetTimeAsync().WaitAsync(HangGuard);

        Assert.Equal(TimeFailure.Transport, answer.Failure);
    }

    [Fact]
    public async Task The_callers_cancellation_ends_the_exchange_as_cancelled()
    {
        await using var server = await ScriptedServer.StartAsync(ScriptedServer.Hang);
        using var client = new TimeClient(server.BaseAddress, TimePath, Clock(), Limit);
        using var cancel = new CancellationTokenSource();

        var pending = client.GetTimeAsync(cancel.Token);
        // Cancelling after the request has arrived tests an exchange in flight. The clock stands
        // still, so a timeout cannot be the cause of the ending.
        await Until(() => !server.Seen.IsEmpty);
        await cancel.CancelAsync();
        var answer = await pending.WaitAsync(HangGuard);

        Assert.Equal(TimeFailure.Canceled, answer.Failure);
    }

    // body the server sends | the moment the client must report
    public static TheoryData<string, string> GoodBodies => new()
    {
        { GoodTime, GoodTime },
        { "2024-02-29T23:59:59Z\r\n", "2024-02-29T23:59:59+00:00" },
        { "\uFEFF2024-03-01T01:59:59+02:00", "2024-02-29T23:59:59+00:00" },
        { GoodTime.PadRight(1024), GoodTime },
        // Far from any earlier answer, yet a time: judging it is the game's business.
        { "3024-02-29T23:59:59Z", "3024-02-29T23:59:59+00:00" },
    };

    /// <summary>
    /// The padded row is 1024 bytes long and must pass, while the 1025-byte body among the faults
    /// must be too large: together they pin the size limit to the byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodBodies))]
    public async Task A_good_answer_gives_its_moment(string body, string expected)
    {
        await using var server = await ScriptedServer.AnsweringAsync(body);
        using var client = new TimeClient(server.BaseAddress, TimePath, Clock(), Limit);

        var answer = await client.GetTimeAsync().WaitAsync(HangGuard);

        Assert.True(answer.Succeeded, answer.ToString());
        Assert.Equal(DateTimeOffset.Parse(expected, CultureInfo.InvariantCulture), answer.Time);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public async Task The_request_is_one_plain_GET_of_the_time_path(string baseSuffix)
    {
        await using var server = await ScriptedServer.AnsweringAsync(GoodTime);
        // `GetLeftPart` cuts the address down to scheme, host and port, so the suffix alone
        // decides whether the base ends in a slash. Both forms must request the same path, without
        // a doubled slash.
        using var client = new TimeClient(new Uri(server.BaseAddress.GetLeftPart(UriPartial.Authority) + baseSuffix), TimePath, Clock(), Limit);

        var answer = await client.GetTimeAsync().WaitAsync(HangGuard);

        Assert.Equal(GoodInstant, answer.Time);
        var seen = Assert.Single(server.Seen);
        Assert.Equal("GET", seen.Method);
        Assert.Equal(TimePath, seen.Path);
        // A null length means the request declared no body, and the header check below fails as
        // soon as the client sends anything beyond `Host`.
        Assert.Null(seen.ContentLength);
        Assert.Equal(["Host"], seen.HeaderNames);
    }

    [Fact]
    public async Task One_client_serves_many_exchanges()
    {
        await using var server = await ScriptedServer.AnsweringAsync(GoodTime);
        using var client = new TimeClient(server.BaseAddress, TimePath, Clock(), Limit);

        // All eight exchanges are started before any is awaited, so they overlap on the one
        // client.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.GetTimeAsync())).WaitAsync(HangGuard);

        Assert.All(answers, a => Assert.Equal(GoodInstant, a.Time));
        Assert.Equal(8, server.Seen.Count);
    }

    [Fact]
    public async Task The_general_parser_reads_with_the_clients_culture_in_the_clocks_zone()
    {
        await using var server = await ScriptedServer.AnsweringAsync("29.02.2024 23:59:59");
        var clock = Clock();
        // The served text has no offset, so the zone must come from the clock: 23:59:59 at +02:00
        // is 21:59:59 UTC. Reading it as UTC would be two hours off and fail.
        clock.SetLocalTimeZone(TimeTextTests.PlusTwo);
        using var client = new TimeClient(server.BaseAddress, TimePath, clock, Limit, CultureInfo.GetCultureInfo("de-DE"));

        var answer = await client.GetTimeAsync().WaitAsync(HangGuard);

        Assert.Equal(new DateTimeOffset(2024, 2, 29, 23, 59, 59, TimeSpan.FromHours(2)), answer.Time);
    }

    [Fact]
    public async Task A_disposed_client_answers_with_a_failure()
    {
        await using var server = await ScriptedServer.AnsweringAsync(GoodTime);
        var client = new TimeClient(server.BaseAddress, TimePath, Clock(), Limit);
        client.Dispose();

        var answer = await client.GetTimeAsync().WaitAsync(HangGuard);

        Assert.Equal(TimeFailure.Transport, answer.Failure);
    }

    /// <summary>
    /// The rows cover a missing leading slash, a query and a fragment. The constructor itself must
    /// reject them, so no server is needed.
    /// </summary>
    [Theory]
    [InlineData("clock/now")]
    [InlineData("/clock/now?zone=1")]
    [InlineData("/clock/now#now")]
    public void A_time_path_starts_at_the_root_and_holds_no_query(string path)
    {
        Assert.Throws<ArgumentException>(() => new TimeClient(new Uri("http://127.0.0.1:5080"), path, TimeProvider.System));
    }

    [Fact]
    public void A_server_on_this_machine_is_always_reachable()
    {
        Assert.True(NetworkReachability.IsReachable(new Uri("http://127.0.0.1:5080")));
        Assert.True(NetworkReachability.IsReachable(new Uri("http://localhost:5080")));
    }

    /// <summary>
    /// Sets the status before writing, since the first write sends the headers. An empty body skips
    /// the write altogether, as a 204 must not carry one.
    /// </summary>
    private static Task Answer(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        return body.Length == 0 ? Task.CompletedTask : context.Response.WriteAsync(body);
    }
}
