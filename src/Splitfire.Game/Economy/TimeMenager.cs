using System.Collections;
using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Economy;

/// <summary>
/// Offline earnings. Each screen load asks the time server for the time and compares it with the
/// reference moment saved under "LAST_DATE"; more than 30 minutes between them offers a minute's
/// worth of coins per minute (times the offline-reward multiplier, capped) on the offline panel.
/// Collecting deletes the reference, so the next answer becomes the new one.
/// <para>
/// The exchange runs off the main loop; the routine looks at it once a frame and takes the answer
/// on the main loop. A failed exchange (no answer in time, an error status, an oversized or
/// unreadable body) changes nothing. The reference moment is saved as the full date and time in
/// the round-trip form; an older saved text holding only a time of day is still read, on the date
/// of the server's answer. Once collected, an offer grants nothing more until a new amount is
/// offered, so a doubling reward arriving after a plain collection adds nothing.
/// </para>
/// </summary>
public sealed class TimeMenager : Component
{
    public DateTimeOffset curDate;
    public DateTimeOffset lastDate;
    public int CoinValue;
    public GameObject? confetti;
    public UiText? coinText;
    public UiText? GameInnerScoreText, ScoreText, shopScoreText, shopScoreText2, gameendScoreText;
    public GameObject? offlinePanel;

    private readonly CancellationTokenSource _stop = new();
    private int _exchanges;
    private Task<TimeAnswer>? _exchange;
    private bool _offerOpen;
    private bool _held;

    /// <summary>True while an exchange with the time server is under way.</summary>
    public bool IsExchanging => _exchanges > 0;

    /// <summary>
    /// True once the exchange under way has its answer; the exchange's routine takes it at its next
    /// frame. (The answer reaches the exchange on the pool, so it can come a little after the server gave it.)
    /// </summary>
    public bool IsAnswerWaiting => IsExchanging && _exchange is { IsCompleted: true };

    /// <summary>True from the moment an amount is offered (shown on the panel) until it is collected.</summary>
    public bool IsOfferOpen => _offerOpen;

    protected override void Awake()
    {
        if (Scene.Device.IsNetworkReachable) StartRoutine(GetInternetTime());
    }

    protected override void OnDestroy() => _stop.Cancel();

    /// <summary>The routine of one exchange: starts it, waits frame by frame, then works out the amount.</summary>
    public IEnumerator GetInternetTime()
    {
        var client = Scene.Services.Get<ITimeClient>();
        if (client is null)
        {
            Scene.Log.Info("offline earnings: no time client, nothing offered");
            yield break;
        }

        _exchanges++;
        // Started on the pool so that even a client that does work before its first await cannot stall a frame.
        var token = _stop.Token;
        var exchange = _exchange = Task.Run(() => client.GetTimeAsync(token), token);
        // The answer is taken on a later frame, never inside the step that asked (a collection
        // deletes the reference right after starting the next exchange).
        do yield return null; while (!exchange.IsCompleted);
        _exchanges--;

        if (!exchange.IsCompletedSuccessfully)
        {
            Scene.Log.Warn($"offline earnings: the time exchange failed ({exchange.Exception?.GetBaseException().Message ?? "cancelled"})");
            yield break;
        }
        var answer = exchange.Result;
        if (!answer.Succeeded)
        {
            Scene.Log.Warn($"offline earnings: {answer}; nothing changes");
            yield break;
        }
        if (!IsPlausible(answer.Time))
        {
            // A server that answers centuries away is lying or broken: taking it would offer coins
            // now and, saved as the reference, skew every later offer.
            Scene.Log.Warn($"offline earnings: the time server answered {answer.Time:o}, which is no real time; nothing changes");
            yield break;
        }
        curDate = answer.Time;
        calculateEarnAmount();
    }

    /// <summary>The years a true answer can fall in: far wider than the game's life, far narrower than a lie.</summary>
    public const int FirstPlausibleYear = 2000, LastPlausibleYear = 2199;

    public static bool IsPlausible(DateTimeOffset answer)
    {
        var year = answer.UtcDateTime.Year;
        return year >= FirstPlausibleYear && year <= LastPlausibleYear;
    }

    private void calculateEarnAmount()
    {
        var prefs = Scene.Prefs;
        var wrapsAtMidnight = false;
        if (prefs.HasKey(PrefKeys.LastDate) && TryReadReference(prefs.GetString(PrefKeys.LastDate), out var stored, out wrapsAtMidnight))
        {
            lastDate = stored;
        }
        else
        {
            if (prefs.HasKey(PrefKeys.LastDate))
                Scene.Log.Warn($"offline earnings: the saved \"{PrefKeys.LastDate}\" {LogText.Quote(prefs.GetString(PrefKeys.LastDate))} is not a date and time; counting from now");
            lastDate = curDate;
            prefs.SetString(PrefKeys.LastDate, TimeText.Format(lastDate));
        }

        var minutes = (curDate - lastDate).TotalMinutes;
        // A level below 0 can only come from a damaged save; it counts as 0.
        var level = Math.Max(0, prefs.GetInt(PrefKeys.OfflineLevel));
        var amount = Amount(minutes, level, wrapsAtMidnight);
        if (amount is not { } coins)
        {
            if (minutes < -NegativeSlackMinutes)
                Scene.Log.Info($"offline earnings: the time answered is {-minutes:0} minutes before the saved reference (a clock set back?); nothing offered, the reference stays");
            return;
        }

        CoinValue = coins;
        if (coinText is not null) coinText.Text = Plain(coins);
        if (InRun)
        {
            // An answer that comes while a run is played (a slow server, the start pressed first)
            // waits for the run's end: the panel would cover the playfield while blocks come in.
            if (!_held) StartRoutine(OfferAfterTheRun());
            _held = true;
            return;
        }
        Offer();
    }

    private void Offer()
    {
        offlinePanel?.SetActive(true);
        _offerOpen = true;
    }

    /// <summary>True while a run is being played: begun and neither lost nor cleared.</summary>
    private bool InRun => GetComponent<GameController>() is { isPlaying: true, isGameover: false, isGameEnd: false };

    /// <summary>The offer held back during a run, made as soon as the run has ended.</summary>
    private IEnumerator OfferAfterTheRun()
    {
        while (InRun) yield return null;
        _held = false;
        Offer();
    }

    /// <summary>How far before the reference an answer may fall and still be taken as the same moment (it offers 0).</summary>
    public const double NegativeSlackMinutes = 30;

    /// <summary>
    /// The coins for <paramref name="minutes"/> away at an offline-reward level: whole minutes times
    /// (level / 10 + 1), nothing from 0 to 30 minutes; above 900 the amount becomes 925 + 100 × (level / 10).
    /// A negative difference is taken by its absolute value only where the reference is a time of
    /// day alone (<paramref name="wrapsAtMidnight"/>: the older saved form, which wraps at midnight).
    /// With the full moment saved, a clock set back is no time away: up to 30 minutes before the
    /// reference offers 0, further back nothing at all (and the reference stays as it is).
    /// </summary>
    public static int? Amount(double minutes, int level, bool wrapsAtMidnight = false)
    {
        if (double.IsNaN(minutes)) return null;
        double whole;
        if (minutes > 30) whole = Math.Floor(minutes);
        else if (minutes < 0 && wrapsAtMidnight) whole = Math.Floor(-minutes);
        else if (minutes < 0) whole = minutes >= -NegativeSlackMinutes ? 0 : double.NaN;
        else return null;
        if (double.IsNaN(whole)) return null;
        var multiplier = level / 10 + 1;
        var raw = whole * multiplier;
        if (raw > 900) return (int)Math.Min(int.MaxValue, 925L + 100L * (level / 10));
        return (int)raw;
    }

    /// <summary>Reads a saved reference moment: the round-trip form, or the older time of day alone, placed on the server's date.</summary>
    private bool TryReadReference(string text, out DateTimeOffset moment, out bool timeOfDayOnly) =>
        TimeText.TryParse(text, CultureInfo.CurrentCulture, new AnswerClock(curDate), out moment, out timeOfDayOnly);

    /// <summary>Collects the offered amount; the collect button calls it.</summary>
    public void GetCoin() => Collect(1);

    /// <summary>Collects twice the offered amount; the rewarded video's reward for the offline panel calls it.</summary>
    public void getDoubleCoin() => Collect(2);

    private void Collect(int times)
    {
        if (!_offerOpen)
        {
            Scene.Log.Info("offline earnings: no open offer to collect");
            return;
        }
        _offerOpen = false;

        // Reduced motion (a player's setting) throws no confetti, here as at the level end.
        if (confetti is not null && !PlayerSettings.ReducedMotion(Scene.Prefs)) Destroy(Instantiate(confetti), 10f);
        SFXMenager.instance?.PlaySFXSound();
        var prefs = Scene.Prefs;
        CoinBalance.Add(prefs, (long)CoinValue * times);
        offlinePanel?.SetActive(false);
        StartRoutine(GetInternetTime());
        prefs.DeleteKey(PrefKeys.LastDate);

        var text = Plain(prefs.GetInt(PrefKeys.Score));
        foreach (var t in (ReadOnlySpan<UiText?>)[ScoreText, GameInnerScoreText, shopScoreText2, shopScoreText, gameendScoreText])
            if (t is not null) t.Text = text;
    }

    private static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The clock an older time-only reference is dated by: the moment the server answered, in the device's zone.</summary>
    private sealed class AnswerClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
