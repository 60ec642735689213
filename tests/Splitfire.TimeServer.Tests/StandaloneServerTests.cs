/*
 * Runs Splitfire.TimeServer.Standalone.dll from the test folder under the dotnet host and checks
 * it by its output, exit code and HTTP answers. Server builds the start information for all the
 * tests. Those that need a live server pick a port with FreePort, start the process and wait in
 * ReadUntil for the listening line before they connect. Those that expect an immediate end hand
 * the same start information to ChildProcess.Run and inspect what it collected. The signal steps
 * are left out on Windows.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.TimeServer.Tests;

/// <summary>The server as its own program: its command line, the start line, the drain on SIGTERM.</summary>
public sealed class StandaloneServerTests
{
    /// <summary>
    /// Bounds the separate waits on the child, so a server that hangs fails the test and does not
    /// stall the run.
    /// </summary>
    private static readonly TimeSpan HangGuard = Patience.Limit;

    [Fact]
    public async Task Listens_where_urls_says_and_stops_cleanly_on_SIGTERM()
    {
        // The port is chosen beforehand, unlike with port 0, so that the listening line can be
        // compared with the exact address asked for.
        var url = $"http://127.0.0.1:{FreePort()}";
        // With a drain of 0 seconds the exit should follow the signal directly; the drain itself
        // has its own test below.
        using var server = Process.Start(Server("--urls", url, "--drain-seconds", "0"))!;
        var stderr = server.StandardError.ReadToEndAsync();
        try
        {
            var line = await ReadUntil(server, "Now listening on");
            // The error stream completes when the server closes it, which is expected here because
            // its output has already ended.
            if (line is null) Assert.Fail("the server ended before listening: " + await stderr.WaitAsync(HangGuard));
            Assert.Contains(url, line);

            using var client = new TimeClient(new Uri(url), TimeServerHost.TimePath, TimeProvider.System);
            var answer = await client.GetTimeAsync();
            Assert.True(answer.Succeeded, answer.ToString());

            // SIGTERM is not available on Windows, so the test ends here with the listening and
            // the answer checked, and the finally block kills the server.
            if (OperatingSystem.IsWindows()) return;
            ChildProcess.Signal(server.Id, 15);
            await server.WaitForExitAsync().WaitAsync(HangGuard);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    [Fact]
    public async Task On_SIGTERM_readiness_turns_503_while_the_time_is_still_answered_then_it_exits_0()
    {
        // Returning early makes the test count as passed on Windows, not as skipped.
        if (OperatingSystem.IsWindows()) return;
        var url = $"http://127.0.0.1:{FreePort()}";
        // A drain long enough that the checks below fall inside it on a loaded machine.
        using var server = Process.Start(Server("--urls", url, "--drain-seconds", "8"))!;
        var stderr = server.StandardError.ReadToEndAsync();
        try
        {
            if (await ReadUntil(server, "Now listening on") is null) Assert.Fail("the server ended before listening: " + await stderr.WaitAsync(HangGuard));
            using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = HangGuard };
            using var kept = new HttpClient { BaseAddress = new Uri(url), Timeout = HangGuard }; // holds a keep-alive connection
            // Reading the whole answer returns the connection to this client's pool, so the
            // request made during the drain can reuse it.
            Assert.Equal("ok", await kept.GetStringAsync(TimeServerApp.HealthPath));

            Assert.Equal(0, ChildProcess.Signal(server.Id, 15));
            // Answers of 200 from before the signal took effect are polled past. The first other
            // status ends the loop and must be 503.
            HttpResponseMessage health;
            do health = await http.GetAsync(TimeServerApp.HealthPath); // the signal arrives when it arrives
            while (health.StatusCode == HttpStatusCode.OK && !server.HasExited);

            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Equal("draining", await health.Content.ReadAsStringAsync());
            // A health check may use HEAD, so it must see the same status as GET.
            using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, TimeServerApp.HealthPath));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, head.StatusCode);
            // The time is answered, on a fresh connection and on the one kept alive from before,
            // and each answer sends the client away from this replica.
            foreach (var client in new[] { http, kept })
            {
                using var time = await client.GetAsync(TimeServerApp.TimePath);
                Assert.Equal(HttpStatusCode.OK, time.StatusCode);
                // ConnectionClose is a nullable bool, and null fails the assertion too, so the
                // header has to be present.
                Assert.True(time.Headers.ConnectionClose, "a draining server closes the connection after its answer");
                Assert.True(DateTimeOffset.TryParse(await time.Content.ReadAsStringAsync(), System.Globalization.CultureInfo.InvariantCulture, out _));
            }

            await server.WaitForExitAsync().WaitAsync(HangGuard);
            Assert.Equal(0, server.ExitCode);
            // ReadUntil consumed the output only as far as the listening line, so what the server
            // wrote later is still in the pipe.
            Assert.Contains("time server stopped", await server.StandardOutput.ReadToEndAsync());
            // Once the process is gone its port accepts no connection, which HttpClient reports as
            // HttpRequestException.
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(TimeServerApp.TimePath));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    // the command line, words the message must hold
    [Theory]
    [InlineData("--urls|http://10.255.255.1:5080", "cannot listen on http://10.255.255.1:5080")]
    [InlineData("--urls|http://nosuchhost.invalid:5390", "the name nosuchhost.invalid does not resolve")]
    [InlineData("--urls|http://127.0.0.1:99999", "port 99999 is not between 0 and 65535")]
    [InlineData("--urls|http://127.0.0.1:99999999999", "port 99999999999 is not between 0 and 65535")]
    [InlineData("--urls|https://127.0.0.1:5080", "is not an address like http://127.0.0.1:5080")]
    [InlineData("--urls|garbage", "is not an address like")]
    [InlineData("--urls|;", "--urls names no address")]
    [InlineData("--verbose", "Unrecognized command or argument '--verbose'")]
    [InlineData("--urls|http://127.0.0.1:0|extra", "Unrecognized command or argument 'extra'")]
    [InlineData("--drain-seconds|-1", "--drain-seconds must be 0 to 300")]
    [InlineData("--drain-seconds|soon", "soon")]
    [InlineData("--max-connections-per-client|-5", "--max-connections-per-client must be 0 to 1000")]
    public void A_command_line_it_cannot_serve_is_a_clear_message_and_a_non_zero_exit(string args, string words)
    {
        var run = ChildProcess.Run(Server(args.Split('|')), HangGuard);
        // Checked first, because a server that accepted the bad arguments would run until the
        // limit and its exit code would say nothing.
        Assert.False(run.TimedOut, "the server kept running");
        var said = run.Stderr + run.Stdout;
        Assert.NotEqual(0, run.ExitCode);
        // 134 is 128 + 6, the code a Unix shell gives for SIGABRT, which is how an unhandled .NET
        // exception ends a process. A non-zero exit alone would let such a crash pass.
        Assert.NotEqual(134, run.ExitCode);
        Assert.Contains("timeserver: ", said);
        Assert.Contains(words, said);
        Assert.DoesNotContain("Unhandled exception", said);
        Assert.DoesNotContain("Now listening", said);
    }

    // the option, words the answer must hold
    [Theory]
    [InlineData("--help", "--drain-seconds")]
    [InlineData("-h", "--max-connections-per-client")]
    [InlineData("--version", "1.")]
    public void Help_and_version_answer_and_exit_without_serving(string option, string words)
    {
        var run = ChildProcess.Run(Server(option), HangGuard);
        Assert.False(run.TimedOut, "the server kept running");
        Assert.Equal(0, run.ExitCode);
        // Looks at standard output alone: an answer that was asked for is not an error message.
        Assert.Contains(words, run.Stdout);
        Assert.DoesNotContain("Now listening", run.Stdout);
    }

    /// <summary>
    /// Returns the first line holding the words, or null when the output ends without one. Lines
    /// before it are discarded, and the limit starts afresh for each line.
    /// </summary>
    private static async Task<string?> ReadUntil(Process server, string words)
    {
        string? line;
        do line = await server.StandardOutput.ReadLineAsync().WaitAsync(HangGuard);
        while (line is not null && !line.Contains(words, StringComparison.Ordinal));
        return line;
    }

    /// <summary>The standalone server with these arguments, its output redirected.</summary>
    private static ProcessStartInfo Server(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the server runs
        // on the same installation as the tests; otherwise PATH decides.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll must come first: the dotnet host passes what follows it on to the program.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Splitfire.TimeServer.Standalone.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// Binding to port 0 makes the system assign a free port. The number is read before the
    /// listener is disposed on return, which releases the port for the server.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
