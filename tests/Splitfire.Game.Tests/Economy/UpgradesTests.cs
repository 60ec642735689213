/*
 * Checks the four upgrades (fire speed, fire power, coin rate and offline reward) and the separate
 * fire interval against a running GameHost. Tests write balances and levels straight into the
 * preferences, call SetTextValue so that texts and buttons catch up, then buy and compare the
 * stored values with what is shown. The stored level picks the entry in the price list: fire speed
 * uses the level itself, starting at 1, and the others use a tenth of it. Each price appears in
 * two copies that must agree. Some tests leave out the refresh on purpose, to show what happens
 * when the store has moved on.
 */
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Economy;

public class UpgradesTests
{
    /// <summary>
    /// Returns a started game whose texts and buttons already reflect the given coins. The balance
    /// is set after the first frame so that it replaces the starting one, and the refresh is needed
    /// because writing to the store does not itself update the controller. The persistence behind
    /// the store lets tests check that changes were saved.
    /// </summary>
    private static (GameHost Game, UpgradesController Up) Fresh(int coins = 100_000)
    {
        var game = new GameHost(prefs: new PrefStore(new CountingPersistence()));
        game.Frames(1);
        game.Prefs.SetInt(PrefKeys.Score, coins);
        var up = game.Components.Upgrades;
        up.SetTextValue();
        return (game, up);
    }

    /// <summary>
    /// Counts since the game began, so callers take the count before and after and compare the
    /// difference.
    /// </summary>
    private static int Clicks(GameHost game) => game.Audio.Log.Count(e => e.Clip == "click");

    /// <summary>
    /// A price text sits directly under its button, so the button is found one parent up.
    /// </summary>
    private static UiButton ButtonOf(UiText costText) => costText.GameObject.Parent!.GetComponent<UiButton>()!;

    /// <summary>One upgrade: how to buy it, its two price texts, its value text and what the store shows of it.</summary>
    public sealed record Kind(string Name, Action<UpgradesController> Buy, Func<UpgradesController, UiText> Cost, Func<UpgradesController, UiText> Cost2,
        Func<UpgradesController, UiText> Value, string LevelKey, int Step, string? ParamKey)
    {
        /// <summary>
        /// Gives each theory case a short name instead of the record's generated text, which would
        /// list its delegates too.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Step is what one buy adds to the stored level: 10 for fire power and coin rate, 1 for the
    /// others. ParamKey names the gameplay value that the buy raises as well; offline reward has
    /// none, so it is null.
    /// </summary>
    public static readonly TheoryData<Kind> Kinds = new()
    {
        new Kind("fire speed", u => u.SetFireSpeed(EconomyTuning.FireSpeedVal), u => u.FireSpeedCostText!, u => u.FireSpeedCostText2!, u => u.FireSpeedText!, PrefKeys.FireSpeedLevel, 1, PrefKeys.FireSpeed),
        new Kind("fire power", u => u.SetFirePower(EconomyTuning.FirePowerVal), u => u.FirePowerCostText!, u => u.FirePowerCostText2!, u => u.FirePowerText!, PrefKeys.FirePowerLevel, 10, PrefKeys.FirePower),
        new Kind("coin rate", u => u.SetCoinsRate(EconomyTuning.CoinRateVal), u => u.CoinRateCostText!, u => u.CoinRateCostText2!, u => u.CoinRateText!, PrefKeys.CoinLevel, 10, PrefKeys.CoinRate),
        new Kind("offline reward", u => u.SetOfflieReward(), u => u.OfflineRewardCostText!, u => u.OfflineRewardCostText2!, u => u.OfflineRewardText!, PrefKeys.OfflineLevel, 1, null),
    };

    [Fact]
    public void First_start_shows_the_starting_values_and_list_prices()
    {
        // No frame is run here, so the texts must already be filled in once the host is built.
        var game = new GameHost();
        var up = game.Components.Upgrades;
        Assert.Equal(200, up._Score);
        Assert.Equal(["1 bps", "100%", "100%", "100%"], new[] { up.FireSpeedText!.Text, up.FirePowerText!.Text, up.CoinRateText!.Text, up.OfflineRewardText!.Text });
        Assert.Equal(["1 bps", "100%", "100%", "100%"], new[] { up.FireSpeedText2!.Text, up.FirePowerText2!.Text, up.CoinRateText2!.Text, up.OfflineRewardText2!.Text });
        // Fire speed shows (and charges) the entry of the level it shows, 1; the others entry 0.
        Assert.Equal("80", up.FireSpeedCostText!.Text);
        // Entry 0 costs 50 and entry 1 costs 80, which is why fire speed starts out dearer than
        // the rest.
        Assert.Equal("50", up.FirePowerCostText!.Text);
        Assert.Equal("50", up.OfflineRewardCostText2!.Text);
        Assert.Equal("200", up.gameendScoreText!.Text);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_buy_charges_exactly_the_price_shown_and_raises_the_level(Kind kind)
    {
        // The default balance has to cover twelve rising prices, since a refused buy would break
        // the comparison.
        var (game, up) = Fresh();
        var startParam = kind.ParamKey is null ? 0f : game.Prefs.GetFloat(kind.ParamKey);
        var clicks = Clicks(game);
        // Twelve buys cross the offline reward's first price step (level 10).
        for (var i = 0; i < 12; i++)
        {
            // The price is read before the buy because the buy refreshes the text to the next one.
            // Parsing also demands plain digits, so a shortened price or the maximum text would
            // fail here.
            var shown = int.Parse(kind.Cost(up).Text);
            Assert.Equal(shown.ToString(), kind.Cost2(up).Text);
            var before = game.Prefs.GetInt(PrefKeys.Score);
            kind.Buy(up);
            Assert.Equal(before - shown, game.Prefs.GetInt(PrefKeys.Score));
        }
        var level = game.Prefs.GetInt(kind.LevelKey);
        if (kind.LevelKey == PrefKeys.FireSpeedLevel)
        {
            // The first buy goes from the shown 1 to 2; then one per buy.
            Assert.Equal(13, level);
            Assert.Equal("13 bps", kind.Value(up).Text);
        }
        else
        {
            // Twelve buys give 120 for the steps of 10, shown as "220%", and 12 for offline
            // reward, shown as "112%".
            Assert.Equal(12 * kind.Step, level);
            Assert.Equal((100 + 12 * kind.Step) + "%", kind.Value(up).Text);
        }
        if (kind.ParamKey is not null)
        {
            // Fire power and coin rate share their step size, so the value added per buy is picked
            // by level key.
            var val = kind.LevelKey switch { PrefKeys.FireSpeedLevel => EconomyTuning.FireSpeedVal, PrefKeys.FirePowerLevel => EconomyTuning.FirePowerVal, _ => EconomyTuning.CoinRateVal };
            // Compared to three decimals, because the value is built up by repeated float
            // additions.
            Assert.Equal(startParam + 12 * val, game.Prefs.GetFloat(kind.ParamKey), 3);
        }
        // Each buy makes one click, and nothing may be left unsaved after the last.
        Assert.Equal(12, Clicks(game) - clicks);
        Assert.False(game.Prefs.HasPendingChanges);
    }

    [Fact]
    public void Prices_follow_the_list_per_upgrade()
    {
        var (game, up) = Fresh();
        var spent = new List<int>();
        // Records what a buy really took from the store, so a refused one would show up as 0.
        void Track(Action buy)
        {
            var before = game.Prefs.GetInt(PrefKeys.Score);
            buy();
            spent.Add(before - game.Prefs.GetInt(PrefKeys.Score));
        }
        // The order of these loops matters: the checks below slice the list by position, with 0 to
        // 2 for fire power, 3 to 5 for fire speed and 6 to 16 for offline reward.
        for (var i = 0; i < 3; i++) Track(() => up.SetFirePower(1f));
        for (var i = 0; i < 3; i++) Track(() => up.SetFireSpeed(50f));
        for (var i = 0; i < 11; i++) Track(() => up.SetOfflieReward());
        Assert.Equal([50, 80, 120], spent.Take(3));
        Assert.Equal([80, 120, 170], spent.Skip(3).Take(3));
        // Offline reward: ten buys share entry 0, the eleventh costs entry 1.
        Assert.Equal(Enumerable.Repeat(50, 10).Append(80), spent.Skip(6));
        // Three steps of 10 make 30, fire speed goes from 1 to 4, and eleven single steps make 11,
        // shown on top of the base 100%.
        Assert.Equal(30, game.Prefs.GetInt(PrefKeys.FirePowerLevel));
        Assert.Equal(4, game.Prefs.GetInt(PrefKeys.FireSpeedLevel));
        Assert.Equal("4 bps", up.FireSpeedText2!.Text);
        Assert.Equal(11, game.Prefs.GetInt(PrefKeys.OfflineLevel));
        Assert.Equal("111%", up.OfflineRewardText!.Text);
    }

    [Fact]
    public void A_stored_fire_speed_level_of_3_buys_at_entry_3()
    {
        var (game, up) = Fresh();
        game.Prefs.SetInt(PrefKeys.FireSpeedLevel, 3);
        // Brings the controller in line with the level just written to the store.
        up.SetTextValue();
        var before = game.Prefs.GetInt(PrefKeys.Score);
        up.SetFireSpeed(50f);
        // The list begins 50, 80, 120, 170, so entry 3 is 170. An index one too low would charge
        // 120.
        Assert.Equal(170, before - game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(4, game.Prefs.GetInt(PrefKeys.FireSpeedLevel));
        Assert.Equal("4 bps", up.FireSpeedText!.Text);
    }

    [Fact]
    public void An_exact_balance_buys_and_one_coin_less_leaves_the_buttons_disabled()
    {
        var price = EconomyTuning.UpgradesCost[0];
        // One coin short of the cheapest price.
        var (game, up) = Fresh(price - 1);
        Assert.False(ButtonOf(up.FirePowerCostText!).Interactable);
        Assert.False(ButtonOf(up.FirePowerCostText2!).Interactable);
        var clicks = Clicks(game);
        // Calling the method goes round the disabled button, so the refusal has to come from the
        // method itself. It still clicks once but changes neither balance nor level.
        up.SetFirePower(1f);
        Assert.Equal(price - 1, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.FirePowerLevel));
        Assert.Equal(1, Clicks(game) - clicks);

        game.Prefs.SetInt(PrefKeys.Score, price);
        up.SetTextValue();
        Assert.True(ButtonOf(up.FirePowerCostText!).Interactable);
        up.SetFirePower(1f);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(10, game.Prefs.GetInt(PrefKeys.FirePowerLevel));
        // The running game takes on the new force at once, with no frame or reload in between.
        Assert.Equal(2f, game.Components.Game.bulletForce);
        Assert.Equal("110%", up.FirePowerText!.Text);
        Assert.Equal("0", up.ScoreText!.Text);
    }

    /// <summary>
    /// Coins that come or go between refreshes (collected offline, spent in the shop) change what
    /// the buttons accept by the next frame, on both copies, and the balance texts show them.
    /// </summary>
    [Fact]
    public void The_buttons_follow_the_stored_balance_between_refreshes()
    {
        var price = EconomyTuning.UpgradesCost[0];
        // With 49 coins the button is disabled. Adding the shop price of 99 makes 148, and the
        // shop purchase brings it back to 49, so the button state must change both ways.
        var (game, up) = Fresh(price - 1);
        Assert.False(ButtonOf(up.FirePowerCostText!).Interactable);

        CoinBalance.Add(game.Prefs, EconomyTuning.ShopPrice);   // as the offline collection adds its coins
        // Only a frame is run, with no SetTextValue, because the controller has to notice the new
        // balance by itself.
        game.Frames(1);
        Assert.True(ButtonOf(up.FirePowerCostText!).Interactable);
        Assert.True(ButtonOf(up.FirePowerCostText2!).Interactable);
        Assert.Equal(Splitfire.Game.Ui.CompactNumber.FormatCompactNumber(price - 1 + EconomyTuning.ShopPrice), up.ScoreText!.Text);

        game.Components.Shop.BuySkin();                          // the shop takes them again
        game.Frames(1);
        Assert.False(ButtonOf(up.FirePowerCostText!).Interactable);
        Assert.False(ButtonOf(up.FirePowerCostText2!).Interactable);
    }

    [Fact]
    public void A_buy_takes_the_price_from_the_balance_stored_now_not_the_one_shown()
    {
        var (game, up) = Fresh(500);
        game.Prefs.SetInt(PrefKeys.Score, 60); // the shop spent coins since the last refresh
        // The last refresh saw 500 coins. Charging against that figure would leave 450 instead of
        // 10.
        up.SetCoinsRate(2f);
        Assert.Equal(60 - 50, game.Prefs.GetInt(PrefKeys.Score));
        game.Prefs.SetInt(PrefKeys.Score, 10);
        // The next price is 80, so 10 coins are refused although no refresh has run since the
        // store was written. The level keeps the 10 from the first buy.
        up.SetCoinsRate(2f);
        Assert.Equal(10, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(10, game.Prefs.GetInt(PrefKeys.CoinLevel));
    }

    [Fact]
    public void Past_the_end_of_the_list_an_upgrade_shows_its_maximum_and_cannot_be_bought()
    {
        var (game, up) = Fresh();
        // A short list brings its end within reach. Fire speed at level 2 stands on the last
        // entry, fire power at 30 points to entry 3, just past it, and offline reward at 9999 lies
        // far beyond.
        up.UpgradesCost = [10, 20, 30];
        game.Prefs.SetInt(PrefKeys.FireSpeedLevel, 2);
        game.Prefs.SetInt(PrefKeys.FirePowerLevel, 30);
        game.Prefs.SetInt(PrefKeys.OfflineLevel, 9999);
        up.SetTextValue();
        Assert.Equal("30", up.FireSpeedCostText!.Text);
        Assert.Equal(UpgradesController.MaxText, up.FirePowerCostText!.Text);
        Assert.Equal(UpgradesController.MaxText, up.OfflineRewardCostText2!.Text);
        Assert.False(ButtonOf(up.FirePowerCostText).Interactable);
        Assert.False(ButtonOf(up.FirePowerCostText2!).Interactable);

        var coins = game.Prefs.GetInt(PrefKeys.Score);
        up.SetFireSpeed(50f); // the last entry: bought, then at its maximum
        Assert.Equal(coins - 30, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(UpgradesController.MaxText, up.FireSpeedCostText.Text);
        Assert.False(ButtonOf(up.FireSpeedCostText2!).Interactable);
        // All three upgrades are now at their maximum, so none of these calls may take coins or
        // raise a level, even with plenty of coins left.
        up.SetFireSpeed(50f);
        up.SetFirePower(1f);
        up.SetOfflieReward();
        Assert.Equal(coins - 30, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(30, game.Prefs.GetInt(PrefKeys.FirePowerLevel));
        // Only the price text turns into the maximum; the value text goes on showing the level.
        Assert.Equal("130%", up.FirePowerText!.Text);

        // With an empty list there is not even an entry 0, so an upgrade that was never bought
        // shows its maximum as well.
        up.UpgradesCost = [];
        up.SetTextValue();
        Assert.Equal(UpgradesController.MaxText, up.CoinRateCostText!.Text);
    }

    [Theory]
    [InlineData(0.3f, 0.02f, 0.28f)]
    [InlineData(0.06f, 0.02f, 0.04f)] // tested before the subtraction: may end one step below the floor
    [InlineData(0.05f, 0.02f, 0.05f)]
    [InlineData(0.04f, 0.02f, 0.04f)]
    public void SetFireRate_stops_at_the_floor_but_still_saves_and_refreshes(float start, float val, float expected)
    {
        // In the second row 0.06 is still above the floor, so the full step is taken and it ends
        // at 0.04. In the third 0.05 is not above it and stays as it is.
        var (game, up) = Fresh();
        game.Prefs.SetFloat(PrefKeys.FireRate, start);
        // Loads the stored interval into the game component, so both start from the same value.
        game.Components.Game.InitializeValue();
        // A balance that cannot occur, so finding the stored one here afterwards proves that the
        // refresh ran.
        up._Score = -1;
        var clicks = Clicks(game);
        up.SetFireRate(val);
        Assert.Equal(expected, game.Prefs.GetFloat(PrefKeys.FireRate), 5);
        Assert.Equal(expected, game.Components.Game.bulletFrequency, 5);
        Assert.Equal(game.Prefs.GetInt(PrefKeys.Score), up._Score);
        Assert.False(game.Prefs.HasPendingChanges);
        // This method makes no click of its own, unlike the buys.
        Assert.Equal(0, Clicks(game) - clicks);
    }

    [Fact]
    public void The_fire_speed_button_also_shortens_the_interval_when_the_buy_goes_through()
    {
        // Exactly the price of entry 1, which fire speed charges first, so the buy goes through
        // and leaves 0.
        var (game, up) = Fresh(EconomyTuning.UpgradesCost[1]);
        // Clicks the real button, since the test is about everything wired to it: the purchase
        // raises the fire speed, and the interval drops by one step along with it.
        game.Host.Click("SetFireSpeedButton");
        Assert.Equal(0.3f - EconomyTuning.FireRateStep, game.Prefs.GetFloat(PrefKeys.FireRate), 5);
        Assert.Equal(350f, game.Prefs.GetFloat(PrefKeys.FireSpeed));
        Assert.Equal("2 bps", up.FireSpeedText!.Text);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Score));
    }

    [Fact]
    public void The_coin_texts_use_the_compact_format()
    {
        var (_, up) = Fresh(1050);
        // 1050 is the case where a zero inside the decimals must be kept: "1.05k", not "1.5k".
        Assert.Equal("1.05k", up.ScoreText!.Text);
        Assert.Equal("1.05k", up.shopScoreText2!.Text);
    }
}
