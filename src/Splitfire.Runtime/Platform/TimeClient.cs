using System.Globalization;
using System.Net;
using System.Text;

namespace Splitfire.Runtime.Platform;

/// <summary>Why an exchange with the time server gave no time.</summary>
public enum TimeFailure
{
    /// <summary>The exchange gave a time.</summary>
    None,
    /// <summary>No connection, a refused or reset connection, a broken answer.</summary>
    Transport,
    /// <summary>The server answered with a status outside 200–299.</summary>
    Status,
    /// <summary>The body was longer than <see cref="TimeClient.MaxBodyBytes"/>.</summary>
    TooLarge,
    /// <summary>The whole exchange, body included, took longer than the client's time limit.</summary>
    TimedOut,
    /// <summary>The body does not read as a date and time.</summary>
    Unparsable,
    /// <summary>The caller cancelled the exchange.</summary>
    Canceled,
}

/// <summary>
/// The outcome of one exchange with the time server: the time it answered, or why there is none.
/// <see cref="Detail"/> is for the developer log (a status number, a short excerpt of a bad body, an error message).
/// </summary>
public readonly record struct TimeAnswer(TimeFailure Failure, DateTimeOffset Time, string Detail)
{
    public bool Succeeded => Failure == TimeFailure.None;

    public static TimeAnswer Success(DateTimeOffset time, string body) => new(TimeFailure.None, time, body);

    public static TimeAnswer Failed(TimeFailure failure, string detail) => new(failure, default, detail);

    public override string ToString() => Succeeded
        ? $"time {TimeText.Format(Time)}"
        : $"no time ({Failure}: {Detail})";
}

/// <summary>Asks the time server for the current date and time.</summary>
public interface ITimeClient
{
    /// <summary>
    /// One exchange with the time server. Never throws: every failure, cancellation by
    /// <paramref name="ct"/> included, comes back as a failed <see cref="TimeAnswer"/>.
    /// Safe to call from any thread; hand the answer to the main loop before it touches game state.
    /// </summary>
    Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default);
}

/// <summary>
/// The time client over HTTP: one GET of the game's time path on the base address, with no body
/// and no extra headers. The whole exchange, body included, has a time limit (10 s unless told
/// otherwise); a status outside 200–299, a redirect, a body over 1 KiB, a transport error or a body
/// that does not read as a date and time is a failed exchange. The body is read as a date and time
/// by <see cref="TimeText.TryParse"/>: the ISO 8601 round-trip form first, then the general parser
/// under the culture current at the call (or the one given).
/// </summary>
public sealed class TimeClient : ITimeClient, IDisposable
{
    /// <summary>The longest body taken; a time is some 33 bytes.</summary>
    public const int MaxBodyBytes = 1024;

    /// <summary>The time limit of one exchange unless the constructor is told another.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private const int DetailLength = 64;
    private static readonly Encoding BodyEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly HttpClient _http;
    private readonly TimeProvider _time;
    private readonly CultureInfo? _culture;

    /// <param name="baseAddress">The server's scheme, host and port (http or https); a path is kept and <paramref name="timePath"/> appended.</param>
    /// <param name="timePath">Where the server keeps the time, from "/" (the game says which).</param>
    /// <param name="time">Runs the time limit and dates a time-only answer: the host's clock (the system clock in the game).</param>
    /// <param name="timeout">The limit of one whole exchange; 10 s when null.</param>
    /// <param name="culture">The culture of the general date-time parser; the caller's current culture at each call when null.</param>
    /// <param name="handler">The HTTP handler to send through (the client disposes it); a handler of its own when null.</param>
    public TimeClient(Uri baseAddress, string timePath, TimeProvider time, TimeSpan? timeout = null,
        CultureInfo? culture = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        ArgumentNullException.ThrowIfNull(time);
        if (!HttpAddress.Is(baseAddress))
            throw new ArgumentException($"the time server's address must be an absolute http or https address, not \"{baseAddress}\"", nameof(baseAddress));
        ArgumentNullException.ThrowIfNull(timePath);
        if (!timePath.StartsWith('/') || timePath.IndexOfAny(['?', '#']) >= 0)
            throw new ArgumentException($"the time path must start with / and hold no query, not \"{timePath}\"", nameof(timePath));
        Timeout = timeout ?? DefaultTimeout;
        if (Timeout <= TimeSpan.Zero || Timeout > TimeSpan.FromDays(1))
            throw new ArgumentOutOfRangeException(nameof(timeout), Timeout, "the time limit must be positive and finite");

        BaseAddress = baseAddress;
        TimeAddress = new Uri(baseAddress.GetLeftPart(UriPartial.Path).TrimEnd('/') + timePath, UriKind.Absolute);
        _time = time;
        _culture = culture;
        _http = new HttpClient(handler ?? CreateHandler(Timeout), disposeHandler: true)
        {
            // The limit is ours, over headers and body alike (HttpClient's own covers only
            // the headers when the body is streamed).
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxBodyBytes + 1,
        };
    }

    public Uri BaseAddress { get; }

    /// <summary>The address asked: the base address followed by the time path.</summary>
    public Uri TimeAddress { get; }

    public TimeSpan Timeout { get; }

    private static SocketsHttpHandler CreateHandler(TimeSpan timeout) => new()
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        ConnectTimeout = timeout,
        MaxResponseHeadersLength = 16, // KiB
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    };

    public async Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default)
    {
        var culture = _culture ?? CultureInfo.CurrentCulture;
        using var limit = new CancellationTokenSource(Timeout, _time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, limit.Token);
        try
        {
            // WaitAsync ends the wait at the limit even where a layer below would not notice the token.
            return await ExchangeAsync(culture, linked.Token).WaitAsync(linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return TimeAnswer.Failed(TimeFailure.Canceled, "cancelled");
        }
        catch (OperationCanceledException)
        {
            return TimeAnswer.Failed(TimeFailure.TimedOut, $"no whole answer within {Timeout.TotalSeconds:0.###} s");
        }
    }

    private async Task<TimeAnswer> ExchangeAsync(CultureInfo culture, CancellationToken token)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, TimeAddress);
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return TimeAnswer.Failed(TimeFailure.Status, $"status {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxBodyBytes)
                return TimeAnswer.Failed(TimeFailure.TooLarge, $"body of {response.Content.Headers.ContentLength} bytes");

            var buffer = new byte[MaxBodyBytes + 1];
            var length = 0;
            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                int read;
                while ((read = await body.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false)) > 0)
                {
                    length += read;
                    if (length > MaxBodyBytes)
                        return TimeAnswer.Failed(TimeFailure.TooLarge, $"body over {MaxBodyBytes} bytes");
                }
            }

            var text = BodyEncoding.GetString(buffer, 0, length).TrimStart('\uFEFF');
            return TimeText.TryParse(text, culture, _time, out var moment)
                ? TimeAnswer.Success(moment, text)
                : TimeAnswer.Failed(TimeFailure.Unparsable, $"body \"{Excerpt(text)}\" is not a date and time");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception ex)
        {
            // Refused, reset or half-closed connections, malformed answers, a disposed client:
            // none of them may reach the game.
            return TimeAnswer.Failed(TimeFailure.Transport, $"{ex.GetType().Name}: {ex.Message}");
        }
    }

    private static string Excerpt(string text)
    {
        var builder = new StringBuilder(DetailLength + 1);
        foreach (var c in text)
        {
            if (builder.Length == DetailLength) { builder.Append('…'); break; }
            builder.Append(char.IsControl(c) ? '?' : c);
        }
        return builder.ToString();
    }

    public void Dispose() => _http.Dispose();
}
