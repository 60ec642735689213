/*
 * Starts the server inside the test process through TimeServerHost and checks what a client
 * receives over real HTTP. The tests start hosts of their own, so they share no server state and
 * need no order among themselves. Where the exact text matters, the host gets a clock fixed at
 * Moment and the body is compared with MomentText. Raw HttpClient calls check status, headers and
 * body, while TimeClient checks that the answer can be read back as a time.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.TimeServer.Tests;

public sealed class TimeServerTests
{
    /// <summary>
    /// The last second of a leap day, plus 1234567 ticks of 100 ns, which is 0.1234567 s. A shifted
    /// offset would change the date, and a lost digit would change the fraction.
    /// </summary>
    private static readonly DateTimeOffset Moment = new DateTimeOffset(2024, 2, 29, 23, 59, 59, TimeSpan.Zero).AddTicks(1234567);
    /// <summary>
    /// Moment in the round-trip format, with seven decimals and the offset. The two must be changed
    /// together.
    /// </summary>
    private const string MomentText = "2024-02-29T23:59:59.1234567+00:00";

    private static HttpClient Http() => new() { Timeout = TimeSpan.FromSeconds(30) };

    [Fact]
    public async Task Answers_the_time_as_round_trip_text_that_nobody_caches()
    {
        await using var host = await TimeServerHost.StartAsync(time: new FixedTime(Moment));
        using var http = Http();

        using var response = await http.GetAsync(host.TimeAddress);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(MomentText, await response.Content.ReadAsStringAsync());
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        // The text is plain ASCII, so its 33 characters are also 33 bytes in UTF-8.
        Assert.Equal(MomentText.Length, response.Content.Headers.ContentLength);
        // NoStore is reached through a null check, so a missing Cache-Control header gives null
        // and fails here as well.
        Assert.True(response.Headers.CacheControl?.NoStore);
        // Kestrel adds a Server header by default, so this holds only while that is switched off.
        Assert.False(response.Headers.Contains("Server"));
    }

    [Fact]
    public async Task Answers_the_clocks_time_at_each_request()
    {
        await using var host = await TimeServerHost.StartAsync();
        using var http = Http();
        var before = TimeProvider.System.GetUtcNow();

        var answer = DateTimeOffset.Parse(await http.GetStringAsync(host.TimeAddress), CultureInfo.InvariantCulture);

        // The upper bound is read after the answer has arrived, so the two clock readings enclose
        // the request. This works without tolerance because the text keeps full tick precision;
        // rounding to seconds could put the answer before the lower bound.
        Assert.InRange(answer, before, TimeProvider.System.GetUtcNow());
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("ja-JP")]
    [InlineData("fa-IR")]
    public async Task The_answer_reads_as_the_same_moment_under_any_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // Set before the host starts. Some of these cultures use other calendars: under th-TH,
        // culture-bound formatting would write the year 2024 as 2567.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            await using var host = await TimeServerHost.StartAsync(time: new FixedTime(Moment));
            using var http = Http();
            using var client = new TimeClient(host.BaseAddress, TimeServerHost.TimePath, TimeProvider.System);

            var body = await http.GetStringAsync(host.TimeAddress);
            var answer = await client.GetTimeAsync();

            Assert.Equal(MomentText, body);
            Assert.Equal(Moment, DateTimeOffset.Parse(body, CultureInfo.CurrentCulture));
            // AdjustToUniversal yields a DateTime of kind Utc, so turning it into a DateTimeOffset
            // for the comparison gives offset zero, whatever the machine's time zone.
            Assert.Equal(Moment, DateTime.Parse(body, CultureInfo.CurrentCulture, DateTimeStyles.AdjustToUniversal));
            Assert.True(answer.Succeeded, answer.ToString());
            Assert.Equal(Moment, answer.Time);
        }
        finally
        {
            // Put back even after a failure, so that the culture does not leak into code that runs
            // later.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/Quarrion")]
    [InlineData("/Quarrion/")]
    [InlineData("/Quarrion/get.php/more")]
    [InlineData("/Quarrion/get.phpx")]
    [InlineData("/get.php")]
    [InlineData("/favicon.ico")]
    public async Task Every_other_path_is_not_found(string path)
    {
        await using var host = await TimeServerHost.StartAsync();
        using var http = Http();

        // The rows are near misses of the served path: its parents, a longer path, a longer file
        // name and the file without its folder. Matching by prefix or by file name alone would let
        // some of them through.
        using var response = await http.GetAsync(new Uri(host.BaseAddress, path));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(0, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task Health_answers_GET_and_HEAD()
    {
        await using var host = await TimeServerHost.StartAsync();
        using var http = Http();

        using var get = await http.GetAsync(new Uri(host.BaseAddress, "/healthz"));
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, new Uri(host.BaseAddress, "/healthz")));

        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal("ok", await get.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD announces the length of the body GET would send, the 2 bytes of "ok", but carries
        // no body.
        Assert.Equal(2, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Only_GET_is_answered()
    {
        await using var host = await TimeServerHost.StartAsync();
        using var http = Http();

        using var post = await http.PostAsync(host.TimeAddress, new StringContent("x"));
        using var delete = await http.DeleteAsync(host.TimeAddress);

        // The path exists, so the refusal is 405 and not the 404 of an unknown path.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, delete.StatusCode);
    }

    // what the request carries too much of | the refusal
    public static TheoryData<string, HttpStatusCode> Oversized => new()
    {
        { "a 10 KB header", HttpStatusCode.RequestHeaderFieldsTooLarge },
        { "forty headers", HttpStatusCode.RequestHeaderFieldsTooLarge },
        { "a 2 KB request line", HttpStatusCode.RequestUriTooLong },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public async Task Oversized_requests_are_refused(string what, HttpStatusCode expected)
    {
        await using var host = await TimeServerHost.StartAsync();
        using var http = Http();
        // The row's text selects which part of the request is inflated. It must match these
        // literals exactly, or a plain request is sent and the expected refusal does not come.
        var uri = what == "a 2 KB request line" ? new Uri(host.TimeAddress + "?pad=" + new string('p', 2048)) : host.TimeAddress;
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        // 10 * 1024 is 10240 characters in one header, so size is what exceeds the limit. The
        // forty headers below are tiny, so there it is their number.
        if (what == "a 10 KB header") request.Headers.Add("X-Pad", new string('p', 10 * 1024));
        if (what == "forty headers")
            for (var i = 0; i < 40; i++) request.Headers.Add($"X-Pad-{i}", "p");

        using var response = await http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Hosts_on_port_zero_report_the_ports_they_bound_and_free_them_when_disposed()
    {
        // Not declared with await using, because the test disposes this host itself partway
        // through.
        var first = await TimeServerHost.StartAsync(time: new FixedTime(Moment));
        await using var second = await TimeServerHost.StartAsync(time: new FixedTime(Moment));
        using var client = new TimeClient(first.BaseAddress, TimeServerHost.TimePath, new Microsoft.Extensions.Time.Testing.FakeTimeProvider(), TimeSpan.FromSeconds(5)); // a limit that never runs out: the answer is what is tested
        using var http = Http();

        Assert.Equal("127.0.0.1", first.BaseAddress.Host);
        Assert.NotEqual(0, first.BaseAddress.Port);
        Assert.NotEqual(first.BaseAddress.Port, second.BaseAddress.Port);
        Assert.Equal(new Uri(first.BaseAddress, "/Quarrion/get.php"), first.TimeAddress);
        // The client's own limit runs on a clock that stands still, so WaitAsync supplies the real
        // one.
        Assert.Equal(Moment, (await client.GetTimeAsync().WaitAsync(Patience.Limit)).Time);
        Assert.Equal(MomentText, await http.GetStringAsync(second.TimeAddress));

        await first.DisposeAsync();
        // The second call checks that disposing again does no harm.
        await first.DisposeAsync();

        // The same client now meets a closed port and must report a transport failure, not throw.
        // The second host must go on answering, since the two share nothing that the disposal
        // ends.
        Assert.Equal(TimeFailure.Transport, (await client.GetTimeAsync().WaitAsync(Patience.Limit)).Failure);
        Assert.Equal(MomentText, await http.GetStringAsync(second.TimeAddress));
    }

    [Fact]
    public async Task A_port_in_use_fails_the_start()
    {
        // The listener holds its port until the test ends, so the host is bound to collide with
        // it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        // ThrowsAsync demands exactly this type: Kestrel wraps the address-in-use error in an
        // IOException, and a bare SocketException would fail the test.
        await Assert.ThrowsAsync<IOException>(() => TimeServerHost.StartAsync($"http://127.0.0.1:{port}"));
    }
}
