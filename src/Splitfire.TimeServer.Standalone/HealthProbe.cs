/*
 * Makes one health request to a running server and turns the outcome into the exit code that
 * Program returns.
 */
namespace Splitfire.TimeServer.Standalone;

/// <summary><c>--probe URL</c>: GET URL/healthz within 2 s; exit 0 on "ok", 1 otherwise.</summary>
internal static class HealthProbe
{
    public static async Task<int> RunAsync(string baseUrl)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var root) || root.Scheme != Uri.UriSchemeHttp)
        {
            await Console.Error.WriteLineAsync($"timeserver: --probe '{baseUrl}' is not an http address");
            return 2;
        }
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            // A status outside 2xx, such as the 503 of a draining server, throws
            // HttpRequestException here, and the timeout throws TaskCanceledException; both end as
            // exit code 1.
            var body = await client.GetStringAsync(new Uri(root, TimeServerApp.HealthPath));
            return body == "ok" ? 0 : 1;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            await Console.Error.WriteLineAsync($"timeserver: {root} is not healthy: {ex.Message}");
            return 1;
        }
    }
}
