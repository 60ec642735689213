/*
 * Pins down how the time between a saved reference (LAST_DATE) and a time answer turns into an
 * offer of coins, and when that offer is shown, paid or refused. A test scripts the answer first,
 * then starts the game with a prepared store, and calls Settle to run frames until the exchange
 * has ended. Collecting pays the offer, deletes the reference and begins another exchange, whose
 * answer becomes the next reference, so tests that collect settle again before they look at it.
 * The balance starts at the seeded 200, which the expected scores include.
 */
using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Economy;

/// <summary>Offline earnings against a time client whose answers each test scripts (the whole way through a real server: <see cref="OfflineEarningsServerTests"/>).</summary>
public class OfflineEarningsTests
{
    private static readonly DateTimeOffset T0 = new(2024, 3, 5, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a scripted answer does not
    /// leak from one case to the next.
    /// </summary>
    private readonly ScriptedTimeClient _time = new();

    /// <summary>The game with the scripted time client; the store is prepared before the screen that asks is loaded.</summary>
    private GameHost Start(Action<PrefStore>? prepare = null, bool reachable = true) => OfflineGame.Start(_time, prepare, reachable);

    private static void Settle(GameHost game) => OfflineGame.Settle(game);

    private static bool PanelShown(GameHost game) => OfflineGame.PanelShown(game);

    [Fact]
    public void The_first_answer_becomes_the_reference_and_offers_nothing()
    {
        _time.AnswerTime(T0);
        var game = Start();
        Settle(game);
        Assert.Equal(T0, TimeText.TryParse(game.Prefs.GetString(PrefKeys.LastDate), CultureInfo.InvariantCulture, TimeProvider.System, out var saved) ? saved : default);
        // The exact text is pinned as well as the parsed moment: it carries date, fraction and
        // offset, and later loads have to read it back.
        Assert.Equal("2024-03-05T09:00:00.0000000+00:00", game.Prefs.GetString(PrefKeys.LastDate));
        Assert.False(PanelShown(game));
        Assert.Equal(0, game.Components.Time.CoinValue);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(-1000)]
    public void An_answer_centuries_away_changes_nothing_with_or_without_a_reference(int years)
    {
        var reference = TimeText.Format(T0);
        // Gives the years 3024 and 1024. The same scripted answer serves both games below, the one
        // with a reference and the one without.
        _time.AnswerTime(T0.AddYears(years));
        var game = Start(p => p.SetString(PrefKeys.LastDate, reference));
        Settle(game);
        Assert.Equal(reference, game.Prefs.GetString(PrefKeys.LastDate));
        Assert.False(PanelShown(game));

        // Nor does a first answer that far away become the reference.
        var fresh = Start();
        Settle(fresh);
        Assert.False(fresh.Prefs.HasKey(PrefKeys.LastDate));
        Assert.False(PanelShown(fresh));
    }

    // Columns: minutes between the reference and the answer, "OfflineLevel", coins offered (-1: no offer).
    public static readonly TheoryData<double, int, int> Amounts = new()
    {
        { 30, 0, -1 },
        { 30.5, 0, 30 },
        { 31, 0, 31 },
        { 30.5, 10, 60 },
        { -0.5, 0, 0 },
        { -30, 0, 0 },
        // A clock set back is no time away: the full saved moment tells it from midnight.
        { -30.5, 0, -1 },
        { -45, 0, -1 },
        { -2880, 10, -1 },
        { 900, 0, 900 },
        { 901, 0, 925 },
        { 451, 10, 1025 },
        { 449, 10, 898 },
        { 100_000, 25, 1125 },
    };

    /// <summary>
    /// At level 0 the minutes are cut to whole ones, 30.5 to 30, and at level 10 they count double,
    /// giving 60. Exactly 30 minutes is too short for an offer. Above 900 coins the amount jumps to
    /// a cap: 901 gives 925, and 451 at level 10 makes 902 and gives 1025, while 449 makes 898 and
    /// stays. A clock up to 30 minutes back yields an offer of 0, and further back none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Amounts))]
    public void The_amount_follows_the_minutes_away_the_level_and_the_cap(double minutes, int level, int expected)
    {
        _time.AnswerTime(T0.AddMinutes(minutes));
        var game = Start(p =>
        {
            p.SetString(PrefKeys.LastDate, TimeText.Format(T0));
            p.SetInt(PrefKeys.OfflineLevel, level);
        });
        Settle(game);
        var time = game.Components.Time;
        // The test is >= 0 and not > 0 because an offer of 0 coins still opens the panel.
        Assert.Equal(expected >= 0, PanelShown(game));
        Assert.Equal(expected >= 0, time.IsOfferOpen);
        if (expected >= 0)
        {
            Assert.Equal(expected, time.CoinValue);
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), time.coinText!.Text);
        }
        // Showing an offer neither pays it nor moves the reference; both wait for the collection.
        Assert.Equal(TimeText.Format(T0), game.Prefs.GetString(PrefKeys.LastDate));
        Assert.Equal(200, game.Prefs.GetInt(PrefKeys.Score));
    }

    [Fact]
    public void Doubling_adds_twice_the_offer_once_and_a_late_collection_adds_nothing()
    {
        _time.AnswerTime(T0.AddMinutes(901));
        var game = Start(p => p.SetString(PrefKeys.LastDate, TimeText.Format(T0)));
        Settle(game);
        var time = game.Components.Time;
        Assert.Equal(925, time.CoinValue);

        // Scripted before the collection, because getDoubleCoin starts the next exchange and that
        // request takes whatever answer is set at the time.
        _time.AnswerTime(T0.AddMinutes(2000));
        time.getDoubleCoin();
        // 925 is the level 0 cap for 901 minutes, and doubling applies to the capped amount: 2 x
        // 925 = 1850.
        Assert.Equal(200 + 1850, game.Prefs.GetInt(PrefKeys.Score));
        Assert.False(PanelShown(game));
        // The reference goes at once with the payment, so the same time away cannot be counted
        // again while the next answer is still under way.
        Assert.False(game.Prefs.HasKey(PrefKeys.LastDate));
        Assert.Equal("2050", time.ScoreText!.Text);
        Assert.Equal("2050", time.gameendScoreText!.Text);
        Assert.Single(game.Scene.Roots, r => r.Name == "Confetti");

        // The first call closed the offer, so neither of these finds anything left to pay.
        time.GetCoin();      // the collect button pressed as the video ends
        time.getDoubleCoin(); // a second reward
        Assert.Equal(2050, game.Prefs.GetInt(PrefKeys.Score));

        // The exchange started by the collection answers after the reference was deleted: it sets a new one.
        Settle(game);
        Assert.Equal(TimeText.Format(T0.AddMinutes(2000)), game.Prefs.GetString(PrefKeys.LastDate));
        Assert.False(PanelShown(game));
        // A new reference is stored by now, but it came without an offer, so a reward still adds
        // nothing.
        time.getDoubleCoin();
        Assert.Equal(2050, game.Prefs.GetInt(PrefKeys.Score));

        // The confetti is a temporary root that removes itself as the game runs on.
        game.Run(10.1);
        Assert.DoesNotContain(game.Scene.Roots, r => r.Name == "Confetti");
    }

    /// <summary>
    /// Names the cases for the switch below. Unparsable and Empty script the same TimeFailure and
    /// differ only in the detail text.
    /// </summary>
    public enum Failure { Hang, ServerError, Oversized, Unparsable, Empty }

    [Theory]
    [InlineData(Failure.Hang)]
    [InlineData(Failure.ServerError)]
    [InlineData(Failure.Oversized)]
    [InlineData(Failure.Unparsable)]
    [InlineData(Failure.Empty)]
    public void A_failed_exchange_changes_nothing_and_never_holds_up_the_frames(Failure failure)
    {
        var stored = TimeText.Format(T0);
        switch (failure)
        {
            case Failure.Hang: _time.Hang(); break;
            case Failure.ServerError: _time.Fail(TimeFailure.Status, "500"); break;
            case Failure.Oversized: _time.Fail(TimeFailure.TooLarge, "2081 bytes"); break;
            case Failure.Unparsable: _time.Fail(TimeFailure.Unparsable, "<html>teapot</html>"); break;
            case Failure.Empty: _time.Fail(TimeFailure.Unparsable, ""); break;
        }
        var game = Start(p => p.SetString(PrefKeys.LastDate, stored));
        // Only this case has no answer yet. It must be released before Settle, which would
        // otherwise wait out its limit and fail the test.
        if (failure == Failure.Hang)
        {
            // The frames go on while no answer comes; the client then gives up as at its time limit.
            game.Frames(60);
            Assert.True(game.Components.Time.IsExchanging);
            Assert.False(PanelShown(game));
            _time.Release(TimeAnswer.Failed(TimeFailure.TimedOut, "no answer within the limit"));
        }
        Settle(game);
        var time = game.Components.Time;
        Assert.False(PanelShown(game));
        Assert.False(time.IsOfferOpen);
        // curDate keeps its default value, so nothing of a failed answer is taken over as a time.
        Assert.Equal(default, time.curDate);
        Assert.Equal(stored, game.Prefs.GetString(PrefKeys.LastDate));
        Assert.Equal(200, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Contains(game.Log.Captured!, l => l.StartsWith("offline earnings:", StringComparison.Ordinal));
        // With no offer open the collect button pays nothing, and the balance stays at 200.
        time.GetCoin();
        Assert.Equal(200, game.Prefs.GetInt(PrefKeys.Score));
    }

    /// <summary>
    /// An answer that comes while a run is played (a slow server, the start pressed first) is held
    /// until the run ends, lost or cleared: the panel would cover the playfield while blocks come in.
    /// </summary>
    [Theory]
    [InlineData("lost")]
    [InlineData("cleared")]
    public void An_answer_during_a_run_is_offered_when_the_run_ends(string end)
    {
        // Set before the game starts, so that its request is left pending and can be answered in
        // the middle of the run.
        _time.Hang();
        var game = Start(p => p.SetString(PrefKeys.LastDate, TimeText.Format(T0)));
        game.Host.Click("StartGameButton");
        game.Frames(30);
        var gc = game.Components.Game;
        Assert.True(gc.isPlaying);
        _time.Release(TimeAnswer.Success(T0.AddMinutes(90), TimeText.Format(T0.AddMinutes(90))));
        Settle(game);
        game.Frames(30);
        Assert.False(PanelShown(game));
        Assert.False(game.Components.Time.IsOfferOpen);
        // The amount is already worked out while the run goes on; only the opening of the offer is
        // put off.
        Assert.Equal(90, game.Components.Time.CoinValue);

        if (end == "lost") gc.GameOver(false);
        else gc.GameEnd();
        // One frame after the run has ended is enough for the held offer to open, with no new
        // request.
        game.Frames(1);
        Assert.True(PanelShown(game));
        Assert.True(game.Components.Time.IsOfferOpen);
        game.Components.Time.GetCoin();
        // The held offer pays in full: 200 + 90.
        Assert.Equal(290, game.Prefs.GetInt(PrefKeys.Score));
    }

    [Fact]
    public void Without_network_reachability_nothing_is_asked()
    {
        // A usable answer is scripted, so a request made by mistake would show twice: in the count
        // and as a stored reference.
        _time.AnswerTime(T0);
        var before = _time.Requests;
        var game = Start(reachable: false);
        game.Frames(30);
        Assert.Equal(before, _time.Requests);
        Assert.False(game.Prefs.HasKey(PrefKeys.LastDate));
    }

    [Fact]
    public void A_full_saved_date_counts_across_midnight()
    {
        // 2024 is a leap year, so the answer falls on 1 March at 00:40. By time of day alone the
        // difference would be -1390 minutes; the full dates give 50.
        var evening = new DateTimeOffset(2024, 2, 29, 23, 50, 0, TimeSpan.FromHours(1));
        _time.AnswerTime(evening.AddMinutes(50)); // 00:40 the next day
        var game = Start(p => p.SetString(PrefKeys.LastDate, TimeText.Format(evening)));
        Settle(game);
        Assert.Equal(50, game.Components.Time.CoinValue);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    public void An_older_time_of_day_reference_is_read_on_the_date_of_the_answer(string cultureName)
    {
        // Current culture outlives the test on its thread, so it is put back in the finally block
        // even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var culture = CultureInfo.GetCultureInfo(cultureName);
            CultureInfo.CurrentCulture = culture;
            var local = new DateTime(2024, 3, 5, 16, 20, 0);
            // The offset of the machine's own zone makes the answer read 16:20 local time wherever
            // the test runs, which is what a time of day without a zone is compared with.
            var answer = new DateTimeOffset(local, TimeZoneInfo.Local.GetUtcOffset(local));
            _time.AnswerTime(answer);
            // What the game wrote before: the time of day alone, in the device's long time pattern.
            var game = Start(p => p.SetString(PrefKeys.LastDate, new DateTime(2001, 1, 1, 15, 35, 30).ToString("T", culture)));
            Settle(game);
            // From 15:35:30 to 16:20:00 is 44.5 minutes, cut to 44. The year 2001 plays no part,
            // because the "T" pattern writes no date.
            Assert.Equal(44, game.Components.Time.CoinValue);
            Assert.True(PanelShown(game));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void An_older_time_of_day_reference_still_counts_a_negative_difference_by_its_size()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            var local = new DateTime(2024, 3, 5, 16, 20, 0);
            _time.AnswerTime(new DateTimeOffset(local, TimeZoneInfo.Local.GetUtcOffset(local)));
            // 17:05 placed on the answer's date comes out 45 minutes after it: the time of day wrapped.
            var game = Start(p => p.SetString(PrefKeys.LastDate, new DateTime(2001, 1, 1, 17, 5, 0).ToString("T", CultureInfo.CurrentCulture)));
            Settle(game);
            // A reference with a full date would give no offer at -45 minutes. With only a time of
            // day the sign cannot be trusted, so the size of the difference counts.
            Assert.Equal(45, game.Components.Time.CoinValue);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_clock_set_ahead_then_back_then_ahead_again_pays_the_time_away_once()
    {
        // The game's own server follows the computer's clock; each start is a new load of the screen.
        var prefs = new PrefStore();
        var coins = new List<int>();
        // One start of the game: a new host over the shared store, so only what was saved carries
        // over. The client is put in before the reload because the reloaded screen is the one that
        // asks.
        void Restart(DateTimeOffset clock, bool collect)
        {
            _time.AnswerTime(clock);
            var game = new GameHost(prefs: prefs);
            game.Services.With<ITimeClient>(_time);
            game.Host.Loop.Reload();
            Settle(game);
            if (collect && game.Components.Time.IsOfferOpen)
            {
                game.Components.Time.GetCoin();
                // Collecting deleted the reference. Settling again lets the following answer store
                // a new one, which the next start needs.
                Settle(game);
            }
            coins.Add(prefs.GetInt(PrefKeys.Score));
        }
        Restart(T0, collect: true);
        foreach (var clock in new[] { T0.AddDays(2), T0, T0.AddDays(2), T0, T0.AddDays(2).AddMinutes(10), T0 })
            Restart(clock, collect: true);
        // The first start only sets the reference. Two days ahead is 2880 minutes, capped at 925,
        // so 200 becomes 1125. After that T0 lies two days before the reference, the repeated
        // moment is 0 minutes away and the last one 10, so nothing more is paid.
        Assert.Equal([200, 1125, 1125, 1125, 1125, 1125, 1125], coins);
        // The starts at T0 did not pull the reference back; otherwise the next start two days
        // ahead would have paid again.
        Assert.Equal(TimeText.Format(T0.AddDays(2)), prefs.GetString(PrefKeys.LastDate));
    }

    // the saved text, what the warning shows of it
    public static readonly TheoryData<string, string> UnreadableReferences = new()
    {
        { "yesterday-ish", "\"yesterday-ish\"" },
        { "\u001b[2J\u001b]0;owned\u0007\r\n[error] forged", "\"\\u001b[2J\\u001b]0;owned\\u0007\\r\\n[error] forged\"" },
        { new string('9', 10_000_000), "\"" + new string('9', 200) + "… (10000000 characters)\"" },
    };

    /// <summary>
    /// The rows cover plain text, control characters that must appear as escapes, and ten million
    /// digits of which the log shows the first 200 and the length.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableReferences))]
    public void An_unreadable_saved_reference_is_replaced_by_the_answer_and_logged_escaped_and_short(string stored, string shown)
    {
        _time.AnswerTime(T0);
        var game = Start(p => p.SetString(PrefKeys.LastDate, stored));
        Settle(game);
        // Unreadable text is treated like a missing reference: the answer takes its place and no
        // coins are offered.
        Assert.Equal(TimeText.Format(T0), game.Prefs.GetString(PrefKeys.LastDate));
        Assert.False(PanelShown(game));
        var line = Assert.Single(game.Log.Captured!, l => l.Contains("is not a date and time"));
        Assert.Contains(shown, line);
        // The bound leaves room for the 200 characters shown plus the message around them. The
        // check for control characters also rules out line breaks, so stored text cannot start a
        // log line of its own.
        Assert.True(line.Length < 400 && !line.Any(char.IsControl), line);
    }
}
