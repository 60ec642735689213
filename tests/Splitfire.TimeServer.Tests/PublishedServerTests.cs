/*
 * Drives the published executable as a child process and judges it from outside, by its exit
 * codes, its two output streams and its HTTP answers. Start launches it with a stripped
 * environment, and Probe runs a second copy of the same executable against the server under test.
 * The long test must keep its order: the start line yields the address, the address feeds the
 * client, the probe and the scrape, and the signal comes last because it ends the server. The
 * attribute at the end reads the same environment variable as Executable and decides whether the
 * tests are skipped.
 */
using System.Diagnostics;
using System.Text.Json;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.TimeServer.Tests;

/// <summary>
/// The time server as the container runs it: the Native AOT executable from
/// tools/publish-timeserver.sh (.ci/run names it in SPLITFIRE_PUBLISHED_TIMESERVER), with no
/// dotnet on PATH: its structured start line, health, the time, the probe, metrics, its command
/// line, and the drain on SIGTERM.
/// </summary>
public sealed class PublishedServerTests
{
    private static readonly TimeSpan HangGuard = Patience.Limit;

    /// <summary>
    /// The null-forgiving mark leans on the attribute, which skips the tests outside CI when the
    /// variable is unset. In CI they still run, and starting a process without a file name throws,
    /// so a missing publish step fails the build.
    /// </summary>
    private static string Executable => Environment.GetEnvironmentVariable("SPLITFIRE_PUBLISHED_TIMESERVER")!;

    [PublishedServerFact]
    public async Task Starts_reports_where_it_listens_answers_health_and_time_and_stops_cleanly_on_SIGTERM()
    {
        using var bare = new TempDir("splitfire-no-dotnet-");
        // Port 0 lets the system choose a free port, so the real address is known only from the
        // start line read below.
        using var server = Start(bare, "--urls", "http://127.0.0.1:0");
        try
        {
            // Reading starts at once so that a full pipe cannot block the server, and so that its
            // errors are at hand for the failure message.
            var stderr = server.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            // A default JsonElement has the kind Undefined, which serves here as the mark for
            // "start line not seen yet".
            JsonElement started = default;
            while (started.ValueKind == JsonValueKind.Undefined)
            {
                // A null line means the output was closed. The limit applies to one line at a
                // time, not to the whole loop.
                var line = await server.StandardOutput.ReadLineAsync().WaitAsync(HangGuard)
                           ?? throw new Xunit.Sdk.XunitException("the server ended before listening: " + await stderr + string.Join('\n', lines));
                lines.Add(line);
                using var json = JsonDocument.Parse(line); // every line is one JSON object
                // Cloned because the document is disposed at the end of this pass, after which its
                // own elements can no longer be read.
                if (json.RootElement.GetProperty("Category").GetString() == "Splitfire.TimeServer") started = json.RootElement.Clone();
            }
            var state = started.GetProperty("State");
            var address = new Uri(state.GetProperty("Addresses").GetString()!);
            Assert.Equal(1000, state.GetProperty("MaxConnections").GetInt32());
            Assert.Equal(server.Id, state.GetProperty("ProcessId").GetInt32());

            using var http = new HttpClient { BaseAddress = address, Timeout = HangGuard };
            Assert.Equal("ok", await http.GetStringAsync("/healthz"));
            using var client = new TimeClient(address, TimeServerHost.TimePath, TimeProvider.System);
            var answer = await client.GetTimeAsync();
            Assert.True(answer.Succeeded, answer.ToString());
            Assert.InRange(answer.Time, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
            Assert.Equal(0, await Probe(bare, address));
            // The metrics exporter and the runtime's meters work compiled ahead of time, not only on the JIT.
            var scrape = await http.GetStringAsync("/metrics");
            Assert.All(MetricsTests.Families, f => Assert.Contains(f, scrape));

            Assert.Equal(0, ChildProcess.Signal(server.Id, 15));
            HttpResponseMessage health;
            // The signal takes effect a little after it is sent, so answers of 200 are polled
            // past. A server that stopped without ever showing 503 would make the request throw
            // and fail the test.
            do health = await http.GetAsync("/healthz");
            while (health.StatusCode == System.Net.HttpStatusCode.OK);
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.True((await client.GetTimeAsync()).Succeeded, "the time is answered while draining");
            await server.WaitForExitAsync().WaitAsync(HangGuard);
            Assert.Equal(0, server.ExitCode);
            var rest = await server.StandardOutput.ReadToEndAsync();
            Assert.Contains("time server stopped", rest);
            Assert.Equal(1, await Probe(bare, address));
        }
        finally
        {
            // Disposing a Process does not end it, so a failed assertion would otherwise leave the
            // server running.
            if (!server.HasExited) server.Kill();
        }
    }

    [PublishedServerFact]
    public async Task Answers_help_and_version_and_refuses_an_unknown_option()
    {
        using var bare = new TempDir("splitfire-no-dotnet-");
        foreach (var (args, exit, words) in new[] { ("--help", 0, "--drain-seconds"), ("--version", 0, "1."), ("--no-such-option", 2, "Unrecognized") })
        {
            using var p = Start(bare, args);
            // Both streams are drained before the wait, since a child blocked on a full pipe would
            // never exit. They are joined below because help and errors may go to different
            // streams.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync().WaitAsync(HangGuard);
            Assert.Equal(exit, p.ExitCode);
            Assert.Contains(words, await output + await errors);
        }
    }

    private static async Task<int> Probe(TempDir bare, Uri address)
    {
        using var probe = Start(bare, "--probe", address.ToString());
        await probe.WaitForExitAsync().WaitAsync(HangGuard);
        return probe.ExitCode;
    }

    /// <summary>The executable with a bare environment: PATH names only the empty folder <paramref name="bare"/>.</summary>
    private static Process Start(TempDir bare, params string[] args)
    {
        var psi = new ProcessStartInfo(Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The collection starts as a copy of this process's environment. Clearing it drops
        // variables that could lead the executable to an installed dotnet.
        psi.Environment.Clear();
        psi.Environment["PATH"] = bare.Path;
        return Process.Start(psi)!;
    }
}

/// <summary>Runs when .ci/run has published the time server; never skipped in CI.</summary>
public sealed class PublishedServerFactAttribute : FactAttribute
{
    public PublishedServerFactAttribute()
    {
        // An empty value counts as unset. Unset with CI=true sets no Skip, so the test runs and
        // fails; unset elsewhere skips it.
        if (Environment.GetEnvironmentVariable("SPLITFIRE_PUBLISHED_TIMESERVER") is { Length: > 0 }) return;
        if (!string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = "the published time server is checked in CI (SPLITFIRE_PUBLISHED_TIMESERVER names its executable)";
    }
}
