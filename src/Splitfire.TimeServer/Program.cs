using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;

namespace Splitfire.TimeServer;

/// <summary>
/// The standalone time server: <c>--urls</c> sets where it listens (several separated by ";"),
/// loopback port 5080 by default. Ctrl+C or SIGTERM stops it. <c>--probe URL</c> asks a running
/// server's health and exits 0 when it answers (a container's health check needs no curl).
/// </summary>
internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["--probe", var probeUrl]) return await HealthProbe.RunAsync(probeUrl);

        var config = new ConfigurationBuilder().AddCommandLine(args).Build();
        var urls = (config["urls"] ?? TimeServerApp.DefaultStandaloneUrl)
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0)
        {
            await Console.Error.WriteLineAsync("timeserver: --urls names no address");
            return 2;
        }
        foreach (var url in urls)
        {
            if (ListenAddress.Problem(url) is not { } problem) continue;
            await Console.Error.WriteLineAsync($"timeserver: --urls {problem}");
            return 2;
        }

        await using var app = TimeServerApp.Build(urls, TimeProvider.System, standalone: true);
        try
        {
            await app.RunAsync();
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or FormatException or UriFormatException
                                   or System.Net.Sockets.SocketException or ArgumentException)
        {
            // An address this machine does not have, a port in use or one it may not take.
            await Console.Error.WriteLineAsync($"timeserver: cannot listen on {string.Join(", ", urls)}: {ex.GetBaseException().Message}");
            return 1;
        }
    }
}
