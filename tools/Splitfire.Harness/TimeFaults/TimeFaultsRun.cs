using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Splitfire.Game;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;
using Splitfire.Testing;

namespace Splitfire.Harness.TimeFaults;

public sealed record TimeFaultOptions
{
    /// <summary>The time client's limit for one whole exchange.</summary>
    public double TimeoutSeconds { get; init; } = 3;
    /// <summary>A fault planted in the game's side of the exchange (<see cref="TimeFaultsRun.Plants"/>).</summary>
    public string? Plant { get; init; }
}

/// <summary>
/// The time client's fault table: against a server on 127.0.0.1 that this run controls, each
/// fault is asked once by a bare time client and once by the game's offline earnings on a
/// loaded screen. Each exchange must end as a clean failure within the time limit plus one
/// second, with nothing in the store or on screen changed. A date a thousand years away is an
/// answer the client accepts (it parses); the game must take it as no real time and change
/// nothing either.
/// </summary>
public static class TimeFaultsRun
{
    private static readonly TimeSpan Slack = TimeSpan.FromSeconds(1);

    public static readonly IReadOnlyList<Plant> Plants =
    [
        new("skips-the-request", "the game never asks the time server"),
        new("invents-a-time", "the game's client answers a time of its own when the server fails"),
        new("ignores-the-limit", "the time clients wait three times their limit"),
        new(LastDateKeeper.PlantName, LastDateKeeper.PlantWhat),
    ];

    /// <summary>The control case: a true answer, three quarters of an hour after the saved reference.</summary>
    private const string GoodAnswer = "a good answer, 45 minutes on";

    /// <summary>Minutes × (OfflineLevel 20 / 10 + 1): what the control case must offer.</summary>
    private const int GoodOffer = 45 * 3;

    // name | the server's answer | the failure the client must give (None: the client takes the answer)
    private static IReadOnlyList<(string Name, Func<HttpContext, CancellationToken, Task> Answer, TimeFailure Expected)> Cases(DateTimeOffset now) =>
    [
        ("no answer", async (c, ct) => await Task.Delay(Timeout.Infinite, ct), TimeFailure.TimedOut),
        ("headers, then a body trickled a byte at a time", Trickle, TimeFailure.TimedOut),
        ("500", (c, _) => Status(c, 500, "internal error"), TimeFailure.Status),
        ("429 with Retry-After", (c, _) => { c.Response.Headers.RetryAfter = "3600"; return Status(c, 429, "slow down"); }, TimeFailure.Status),
        ("302 to elsewhere", (c, _) => { c.Response.Headers.Location = "http://127.0.0.1:9/"; return Status(c, 302, ""); }, TimeFailure.Status),
        ("a 1 MB body with its length", (c, ct) => Big(c, declareLength: true, ct), TimeFailure.TooLarge),
        ("a 1 MB body, chunked", (c, ct) => Big(c, declareLength: false, ct), TimeFailure.TooLarge),
        ("an unparsable body", (c, _) => c.Response.WriteAsync("the time is now, roughly"), TimeFailure.Unparsable),
        ("an empty body", (c, _) => { c.Response.ContentLength = 0; return Task.CompletedTask; }, TimeFailure.Unparsable),
        ("binary junk", (c, _) => c.Response.Body.WriteAsync(new byte[] { 0, 0xff, 0xfe, 7, 0x1b, 0x80 }).AsTask(), TimeFailure.Unparsable),
        ("a reset connection", (c, _) => { c.Abort(); return Task.CompletedTask; }, TimeFailure.Transport),
        ("a reset in the middle of the body", ResetMidBody, TimeFailure.Transport),
        ("a body shorter than its length", Short, TimeFailure.Transport),
        ("a date a thousand years ahead", (c, _) => c.Response.WriteAsync(TimeText.Format(now.AddYears(1000))), TimeFailure.None),
        ("a date a thousand years back", (c, _) => c.Response.WriteAsync(TimeText.Format(now.AddYears(-1000))), TimeFailure.None),
        // The control: a judge that sees no change here would see none anywhere.
        (GoodAnswer, (c, _) => c.Response.WriteAsync(TimeText.Format(now.AddMinutes(35))), TimeFailure.None),
    ];

    private static Task Status(HttpContext c, int status, string body)
    {
        c.Response.StatusCode = status;
        return c.Response.WriteAsync(body);
    }

    private static async Task Trickle(HttpContext c, CancellationToken ct)
    {
        await c.Response.StartAsync(ct);
        await c.Response.Body.FlushAsync(ct);
        // Far slower than any limit, and short of the body cap: only the time limit can end it.
        for (var i = 0; i < 600 && !ct.IsCancellationRequested; i++)
        {
            await c.Response.Body.WriteAsync("2"u8.ToArray(), ct);
            await c.Response.Body.FlushAsync(ct);
            await Task.Delay(250, ct);
        }
    }

    private static async Task Big(HttpContext c, bool declareLength, CancellationToken ct)
    {
        var chunk = Encoding.ASCII.GetBytes(new string('7', 64 * 1024));
        if (declareLength) c.Response.ContentLength = 16 * chunk.Length;
        for (var i = 0; i < 16; i++) await c.Response.Body.WriteAsync(chunk, ct);
    }

    private static async Task ResetMidBody(HttpContext c, CancellationToken ct)
    {
        c.Response.ContentLength = 40;
        await c.Response.Body.WriteAsync("2025-03-01T"u8.ToArray(), ct);
        await c.Response.Body.FlushAsync(ct);
        await Task.Delay(100, ct);
        c.Abort();
    }

    private static async Task Short(HttpContext c, CancellationToken ct)
    {
        // Promise more than is sent, then end the connection properly.
        c.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        c.Response.ContentLength = 33;
        await c.Response.Body.WriteAsync("2025-03-01"u8.ToArray(), ct);
        await c.Response.Body.FlushAsync(ct);
        c.Abort();
    }

    public static RunReport Run(TimeFaultOptions o, TextWriter progress) => RunAsync(o, progress).GetAwaiter().GetResult();

    private static async Task<RunReport> RunAsync(TimeFaultOptions o, TextWriter progress)
    {
        var report = new RunReport("time-faults");
        var plant = Plant.Find(Plants, o.Plant);
        plant?.Mark(report);
        var timeout = TimeSpan.FromSeconds(o.TimeoutSeconds);
        var clientLimit = plant?.Name == "ignores-the-limit" ? timeout * 3 : timeout;
        var now = new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
        var cases = Cases(now);
        int clean = 0, gameClean = 0, gameRequests = 0;
        await using var server = await ScriptedServer.StartAsync();
        foreach (var (name, answer, expected) in cases)
        {
            server.Answer(answer);
            // The bare client.
            var sw = Stopwatch.StartNew();
            TimeAnswer got;
            var seenBefore = server.Requests;
            using (var client = new TimeClient(server.BaseAddress, GameOptions.TimePath, TimeProvider.System, clientLimit))
            {
                try { got = await client.GetTimeAsync(); }
                catch (Exception ex)
                {
                    report.Fail($"{name}: the client threw {ex.GetType().Name}: {ex.Message}");
                    continue;
                }
            }
            var took = sw.Elapsed;
            var ok = true;
            if (took > timeout + Slack) { ok = false; report.Fail($"{name}: the exchange took {took.TotalSeconds:0.00} s (limit {timeout.TotalSeconds:0.##} s + 1 s)"); }
            if (got.Failure != expected) { ok = false; report.Fail($"{name}: the client gave {got}, expected {(expected == TimeFailure.None ? "a time" : expected.ToString())}"); }
            foreach (var f in Requests(server, seenBefore, "the bare client")) { ok = false; report.Fail($"{name}: {f}"); }
            if (ok) clean++;

            // The game's offline earnings on the same fault.
            // Every case, the far dates included, must leave the game's store and screen as they were;
            // the good answer must offer its coins.
            seenBefore = server.Requests;
            var game = GameExchange(server, timeout, clientLimit, now, offers: name == GoodAnswer, plant);
            // The good answer is collected, and the exchange the collection starts asks once more.
            game.Failures.AddRange(Requests(server, seenBefore, "the game", name == GoodAnswer ? 2 : 1));
            gameRequests += server.Requests - seenBefore;
            foreach (var f in game.Failures) report.Fail($"{name}, in the game: {f}");
            if (game.Failures.Count == 0) gameClean++;
            report.Figure(name, $"client {(got.Succeeded ? "took the time" : got.Failure.ToString())} in {took.TotalSeconds:0.00} s; game {game.Summary} after {game.Seconds:0.00} s, {game.Frames} frames, longest {game.LongestFrameMs:0} ms");
            progress.WriteLine($"  time-faults: {name}: {(ok && game.Failures.Count == 0 ? "clean" : "FAILED")}");
        }
        report.Figure("cases", cases.Count);
        report.Figure("clean client exchanges", clean);
        report.Figure("clean game exchanges", gameClean);
        report.Figure("time limit", $"{timeout.TotalSeconds:0.##} s (+1 s allowed)");
        report.Figure("requests the server saw", server.Requests);
        report.Figure("requests the game made", gameRequests);
        return report;
    }

    /// <summary>What is wrong with the requests seen since <paramref name="from"/>: exactly one GET of the time path, no body.</summary>
    private static IEnumerable<string> Requests(ScriptedServer server, int from, string who, int expected = 1)
    {
        var seen = server.Seen.Skip(from).ToList();
        if (seen.Count != expected) yield return $"{who} made {seen.Count} requests to the time server, expected {expected}";
        foreach (var r in seen)
            if (r.Method != "GET" || r.Path != TimeServerPath || r.ContentLength is > 0)
                yield return $"{who} asked {r.Method} {r.Path} (body {r.ContentLength ?? 0} bytes), expected GET {TimeServerPath} without a body";
    }

    private const string TimeServerPath = GameOptions.TimePath;

    /// <summary>A client that, when the server fails, makes up a time of its own (a planted fault).</summary>
    private sealed class InventingClient(ITimeClient inner, DateTimeOffset invented) : ITimeClient
    {
        public async Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default)
        {
            var answer = await inner.GetTimeAsync(ct).ConfigureAwait(false);
            return answer.Succeeded ? answer : TimeAnswer.Success(invented, "made up");
        }
    }

    private sealed record GameResult(List<string> Failures, string Summary, double Seconds, int Frames, double LongestFrameMs);

    /// <summary>
    /// Loads the game screen (no autoplay: the menu stands still) over a store whose reference
    /// moment is ten minutes before the answer a good server would give, lets its offline earnings
    /// ask the fault server, and compares the store and every text on screen before and after.
    /// </summary>
    private static GameResult GameExchange(ScriptedServer server, TimeSpan timeout, TimeSpan clientLimit, DateTimeOffset now, bool offers, Plant? plant)
    {
        var failures = new List<string>();
        var prefs = new PrefStore();
        AutoplayStores.StrongCannon(prefs);
        prefs.SetInt(PrefKeys.Score, 500);
        prefs.SetInt(PrefKeys.OfflineLevel, 20);
        var reference = TimeText.Format(now.AddMinutes(-10));
        prefs.SetString(PrefKeys.LastDate, reference);
        var log = new CapturedLog(LogLevel.Info);
        using var client = new TimeClient(server.BaseAddress, GameOptions.TimePath, TimeProvider.System, clientLimit);
        ITimeClient? gameClient = plant?.Name switch
        {
            "skips-the-request" => null,
            "invents-a-time" => new InventingClient(client, now.AddMinutes(35)),
            _ => client,
        };

        // A first load without a time client seeds what a first start seeds, so that what the
        // second load changes is the exchange's doing alone.
        using (var seeding = new HeadlessGame(prefs, 5, log.Log, autoplay: false)) seeding.Frames(2);
        var sw = Stopwatch.StartNew();
        using var game = new HeadlessGame(prefs, 5, log.Log, autoplay: false, configure: s => { if (gameClient is not null) s.With(gameClient); });
        var before = Snapshot(game);
        var frames = 0;
        double longest = 0;
        var deadline = timeout + Slack;
        var frame = new Stopwatch();
        while (game.Components.Time.IsExchanging && sw.Elapsed < deadline + TimeSpan.FromSeconds(5))
        {
            frame.Restart();
            game.Frames(1);
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
            Thread.Sleep(2);
        }
        game.Frames(2);
        var seconds = sw.Elapsed.TotalSeconds;
        if (game.Components.Time.IsExchanging) failures.Add($"the exchange was still under way after {seconds:0.0} s");
        else if (seconds > deadline.TotalSeconds + 0.5) failures.Add($"the exchange ended only after {seconds:0.00} s");
        if (game.Exceptions.Count > 0) failures.Add($"a frame threw {game.Exceptions[0].Message}");
        foreach (var line in log.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal))) failures.Add($"the game logged {line}");
        var after = Snapshot(game);

        if (!offers)
            foreach (var change in Changes(before, after)) failures.Add($"changed {change}");
        else
        {
            // The good answer changes exactly what an offer changes: the panel and its amount.
            var time = game.Components.Time;
            if (!time.IsOfferOpen || time.offlinePanel?.ActiveSelf != true) failures.Add("a good answer 45 minutes on offered nothing");
            else if (time.coinText?.Text != GoodOffer.ToString(CultureInfo.InvariantCulture))
                failures.Add($"a good answer 45 minutes on offered {time.coinText?.Text}, expected {GoodOffer}");
            foreach (var change in Changes(before, after).Where(c => c.StartsWith("store ", StringComparison.Ordinal))) failures.Add($"an offer changed {change}");

            // Collected, the offer pays its 45 minutes once: the exchange the collection starts
            // gets the same answer, which is no time away from the new reference.
            var keeper = plant?.Name == LastDateKeeper.PlantName ? new LastDateKeeper(prefs) : null;
            keeper?.AfterFrame();
            var offersMade = time.IsOfferOpen ? 1 : 0;
            time.GetCoin();
            var collected = Stopwatch.StartNew();
            for (var i = 0; i < 3 && !time.IsExchanging; i++) { game.Frames(1); keeper?.AfterFrame(); }
            while (time.IsExchanging && collected.Elapsed < deadline + TimeSpan.FromSeconds(5))
            {
                game.Frames(1);
                keeper?.AfterFrame();
                Thread.Sleep(2);
            }
            game.Frames(2);
            if (time.IsOfferOpen) offersMade++;
            if (offersMade > 1)
                failures.Add($"{offersMade} offers were made for 45 minutes away, which pays at most 1 (one per 30 minutes): collecting did not end the time it paid for");
            if (prefs.GetString(PrefKeys.LastDate) != TimeText.Format(now.AddMinutes(35)))
                failures.Add($"after collecting, the reference is {LogText.Quote(prefs.GetString(PrefKeys.LastDate))}, not the answer that followed the collection");
        }
        var summary = offers ? $"offered {game.Components.Time.coinText?.Text}"
            : log.Lines.Any(l => l.Contains("offline earnings:", StringComparison.Ordinal)) ? "said so in the log, changed nothing" : "changed nothing, said nothing";
        return new GameResult(failures, summary, seconds, frames, longest);
    }

    /// <summary>Every saved entry and every text and panel state on screen.</summary>
    private static Dictionary<string, string> Snapshot(HeadlessGame game)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in game.Services.Prefs.Entries()) d[$"store {e.Key}"] = $"{e.Kind} {e}";
        var walk = new Stack<GameObject>(game.Scene.Roots);
        while (walk.Count > 0)
        {
            var go = walk.Pop();
            if (go.GetComponent<UiText>() is { } text && go.ActiveInHierarchy) d[$"text {go.Path}"] = text.Text;
            if (go.Name.EndsWith("Panel", StringComparison.Ordinal)) d[$"panel {go.Path}"] = go.ActiveSelf ? "shown" : "hidden";
            foreach (var c in go.Children) walk.Push(c);
        }
        return d;
    }

    private static IEnumerable<string> Changes(Dictionary<string, string> before, Dictionary<string, string> after)
    {
        foreach (var (k, v) in before)
            if (!after.TryGetValue(k, out var w)) yield return $"{k}: \"{v}\" → gone";
            else if (w != v) yield return $"{k}: \"{v}\" → \"{w}\"";
        foreach (var (k, w) in after)
            if (!before.ContainsKey(k)) yield return $"{k}: new \"{w}\"";
    }
}
