using Splitfire.Balance.Play;
using Splitfire.Game;
using Splitfire.Game.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Balance.Tests;

/// <summary>
/// What the observer makes of the real game on the headless host, driven by the game's own
/// operations with no bot: purchases with their prices, offers and what became of them, the ends
/// of attempts.
/// </summary>
public sealed class PlayObserverTests
{
    private static LabGame NewGame(double awayMinutes = 0) =>
        new("test", new GameOptions(), seed: 3, new RunSettings { Minutes = 1, AwayMinutes = awayMinutes });

    private static void Press(LabGame game, string button) =>
        game.Host.Scene.Find(button)!.GetComponent<UiButton>()!.Click();

    [Fact]
    public void Buys_pressed_in_one_frame_are_each_recorded_at_the_price_charged()
    {
        using var game = NewGame();
        game.Play(2);
        game.Prefs.SetInt(PrefKeys.Score, 1000);
        game.Screen.Upgrades.SetTextValue();
        game.Play(1);
        // Fire power twice (entries 0 and 1 of the price list), fire speed once (its first buy prices at entry 1).
        Press(game, "SetFirePowerButton");
        Press(game, "SetFirePowerButton");
        Press(game, "SetFireSpeedButton");
        game.Play(1);
        var r = game.Finish();

        Assert.Equal(
            [("fire power", 1, 50), ("fire power", 2, 80), ("fire speed", 1, 80)],
            r.Purchases.Select(p => (p.Item, p.Number, p.Price)).OrderBy(p => p.Item).ThenBy(p => p.Number));
        Assert.Equal(1000 - 210, game.Prefs.GetInt(PrefKeys.Score));
        Assert.All(r.Purchases, p => Assert.Equal(790, p.BalanceAfter));
        var last = r.Samples[^1];
        Assert.Equal((790, 210L, 1000L - 200), (last.Balance, last.Spent, last.Earned));
    }

    public static TheoryData<string, string, int> Collections => new()
    {
        // how the player answers the offer, what the record says, coins added for 120 minutes away
        { "collect", Offers.Collected, 120 },
        { "double", Offers.Doubled, 240 },
        { "ignore", Offers.Left, 0 },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void An_offline_offer_is_recorded_with_its_coins_and_what_the_player_did(string answer, string outcome, int added)
    {
        using var game = NewGame(awayMinutes: 120);
        game.Play(60);
        Assert.True(game.Screen.Time.IsOfferOpen, "the time server answered and the panel offers coins");
        if (answer == "collect") game.Screen.Time.GetCoin();
        if (answer == "double") game.Screen.Time.getDoubleCoin();
        game.Play(1);
        var r = game.Finish();

        var offer = Assert.Single(r.Offers);
        Assert.Equal((Offers.Offline, outcome, 120), (offer.Kind, offer.Outcome, offer.Coins));
        Assert.Equal(200 + added, r.Samples[^1].Balance);
        Assert.Equal(added, r.Samples[^1].Earned);
    }

    [Fact]
    public void A_second_chance_is_taken_when_play_goes_on_and_declined_when_the_run_ends()
    {
        using var game = NewGame();
        game.Play(2);
        game.Screen.Ui.StartGame();
        var started = game.Minute;
        game.Play(30);
        var gc = game.Screen.Game;

        // The offer as the game opens it, answered by the rewarded video's reward.
        gc.isSecondOpen = true;
        game.Play(1);
        gc.ContinueFromVideo();
        game.Play(1);
        Assert.False(gc.isGameover);

        // Offered again and left to run out: the run ends.
        gc.timer = 6f;
        gc.isSecondOpen = true;
        game.Play(7 * 60);
        Assert.True(gc.isGameover);
        var r = game.Finish();

        Assert.Equal([Offers.Taken, Offers.Declined], r.Offers.Select(o => o.Outcome));
        var end = Assert.Single(r.Ends);
        Assert.Equal((1, Causes.GameOver), (end.Level, end.Cause));
        Assert.Equal(r.Offers[1].Minute, end.Minute);
        // The attempt is counted from the frame the run started in, not from the first frame.
        Assert.Equal(end.Minute - started - 1.0 / LabGame.FramesPerMinute, end.AttemptMinutes, 5);
    }
}
