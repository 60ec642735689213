/*
 * Launches the built server as a separate process and checks what someone starting it by hand
 * would see. Server builds the start information both tests use. The first test takes a port from
 * FreePort, waits for the listening line, asks for the time and, outside Windows, ends the process
 * with a signal. The second passes addresses that cannot be listened on and checks the exit code
 * and the message.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.TimeServer.Tests;

/// <summary>The server as its own program: <c>--urls</c>, the start line, a clean stop on SIGTERM.</summary>
public sealed class StandaloneServerTests
{
    /// <summary>
    /// Bounds a single wait, so a silent server fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Listens_where_urls_says_and_stops_cleanly_on_SIGTERM()
    {
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        using var server = Process.Start(Server(url))!;
        // Read from the start, so the child cannot block on a full error pipe while the loop below
        // reads only its output.
        var stderr = server.StandardError.ReadToEndAsync();
        try
        {
            string? line;
            do line = await server.StandardOutput.ReadLineAsync().WaitAsync(HangGuard);
            while (line is not null && !line.Contains("Now listening on", StringComparison.Ordinal));
            // A null line means standard output was closed, so what the server wrote to standard
            // error becomes the failure text.
            if (line is null) Assert.Fail("the server ended before listening: " + await stderr.WaitAsync(HangGuard));
            Assert.Contains(url, line);

            using var client = new TimeClient(new Uri(url));
            var answer = await client.GetTimeAsync();
            Assert.True(answer.Succeeded, answer.ToString());

            // The signal step is for Unix only; here the finally block ends the server.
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

    // --urls, words the message must hold
    [Theory]
    [InlineData("http://10.255.255.1:5080", "cannot listen on http://10.255.255.1:5080")]
    [InlineData("http://127.0.0.1:99999", "port 99999 is not between 0 and 65535")]
    [InlineData("http://127.0.0.1:99999999999", "port 99999999999 is not between 0 and 65535")]
    [InlineData("https://127.0.0.1:5080", "is not an address like http://127.0.0.1:5080")]
    [InlineData("garbage", "is not an address like")]
    public void An_address_it_cannot_listen_on_is_a_clear_message_and_a_non_zero_exit(string urls, string words)
    {
        var run = ChildProcess.Run(Server(urls), HangGuard);
        Assert.False(run.TimedOut, "the server kept running");
        var said = run.Stderr + run.Stdout;
        Assert.NotEqual(0, run.ExitCode);
        // 134 is 128 + 6, the code of a Unix process ended by SIGABRT, as after an unhandled .NET
        // exception.
        Assert.NotEqual(134, run.ExitCode);
        Assert.Contains("timeserver: ", said);
        Assert.Contains(words, said);
        Assert.DoesNotContain("Unhandled exception", said);
    }

    /// <summary>The standalone server with <c>--urls</c>, its output redirected.</summary>
    private static ProcessStartInfo Server(string urls)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Splitfire.TimeServer.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(urls);
        return start;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 made the system choose; disposing the listener on return frees the port for the
        // server to bind.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
