using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Screen;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Balance.Play;

/// <summary>
/// Watches a game from outside, after every frame, and writes what a designer wants to know into a
/// <see cref="RunRecord"/>. It only reads: the saved state (balance, level, upgrade levels, shop
/// ownership) and the run controller's flags, never the bot, so any player (bot or script) can be watched.
/// </summary>
public sealed class PlayObserver
{
    private static readonly (string Item, string Key)[] UpgradeKeys =
    [
        (Items.FireSpeed, PrefKeys.FireSpeedLevel),
        (Items.FirePower, PrefKeys.FirePowerLevel),
        (Items.CoinRate, PrefKeys.CoinLevel),
        (Items.OfflineReward, PrefKeys.OfflineLevel),
    ];

    private readonly PrefStore _prefs;
    private readonly RunRecord _record;
    private readonly double _sampleMinutes;
    private readonly int[] _upgradeLevels = new int[UpgradeKeys.Length];
    private readonly int[] _upgradeBuys = new int[UpgradeKeys.Length];
    private readonly Dictionary<string, int> _shopBuys = new();
    private string _skinData, _cannonData;
    private int _balance, _level;
    private long _earned, _spent;
    private double _nextSample, _attemptStart;
    private bool _playing, _gameOver, _secondOpen, _offerOpen;
    private int _offerCoins;
    private TimeMenager? _offerFrom;

    public PlayObserver(PrefStore prefs, RunRecord record, double sampleMinutes)
    {
        _prefs = prefs;
        _record = record;
        _sampleMinutes = sampleMinutes;
        for (var i = 0; i < UpgradeKeys.Length; i++) _upgradeLevels[i] = prefs.GetInt(UpgradeKeys[i].Key);
        _skinData = prefs.GetString(PrefKeys.SkinData);
        _cannonData = prefs.GetString(PrefKeys.CannonData);
        _balance = prefs.GetInt(PrefKeys.Score);
        _level = Math.Max(1, prefs.GetInt(PrefKeys.LevelCounter));
    }

    /// <summary>Looks at the game after a frame; <paramref name="minute"/> is the play time at the end of it.</summary>
    public void AfterFrame(double minute, ScreenComponents? screen)
    {
        var spentNow = Purchases(minute);
        var balance = _prefs.GetInt(PrefKeys.Score);
        // What the balance did besides the purchases is what the player earned (coins, offers).
        var other = (long)balance - _balance + spentNow;
        if (other > 0) _earned += other; else _spent -= other;
        _spent += spentNow;
        var previousBalance = _balance;
        _balance = balance;

        var level = Math.Max(1, _prefs.GetInt(PrefKeys.LevelCounter));
        if (level > _level)
        {
            _record.Ends.Add(new RunEnd(minute, _level, Causes.LevelCleared, Math.Round(minute - _attemptStart, 6)));
            _attemptStart = minute;
        }
        _level = level;

        if (screen is not null && Component.IsAlive(screen.Game)) RunFlags(minute, screen.Game);
        if (screen is not null) OfflineOffer(minute, screen.Time, balance - previousBalance);

        if (minute + 1e-9 >= _nextSample)
        {
            _record.Samples.Add(new Sample(minute, _level, _balance, _earned, _spent));
            _nextSample += _sampleMinutes;
        }
    }

    /// <summary>The last state, recorded whether or not a sample was due.</summary>
    public void Finish(double minute)
    {
        if (_record.Samples.Count == 0 || _record.Samples[^1].Minute < minute - 1e-9)
            _record.Samples.Add(new Sample(minute, _level, _balance, _earned, _spent));
        if (_offerOpen) _record.Offers.Add(new Offer(minute, Offers.Offline, Offers.Left, _offerCoins));
        _offerOpen = false;
    }

    private void RunFlags(double minute, GameController gc)
    {
        if (gc.isPlaying && !_playing) _attemptStart = minute;
        _playing = gc.isPlaying;

        if (gc.isSecondOpen && !_secondOpen) _secondOpen = true;
        else if (!gc.isSecondOpen && _secondOpen)
        {
            _secondOpen = false;
            _record.Offers.Add(new Offer(minute, Offers.SecondChance, gc.isGameover ? Offers.Declined : Offers.Taken, 0));
        }

        if (gc.isGameover && !_gameOver)
            _record.Ends.Add(new RunEnd(minute, _level, Causes.GameOver, Math.Round(minute - _attemptStart, 6)));
        _gameOver = gc.isGameover;
    }

    private void OfflineOffer(double minute, TimeMenager? time, int balanceChange)
    {
        var alive = Component.IsAlive(time);
        var open = alive && time!.IsOfferOpen;
        if (open && !_offerOpen)
        {
            _offerCoins = time!.CoinValue;
            _offerFrom = time;
        }
        else if (!open && _offerOpen)
        {
            // A reload while the panel shows takes the offer away with the screen.
            var outcome = !alive || !ReferenceEquals(time, _offerFrom) ? Offers.Left
                : balanceChange >= 2L * _offerCoins && _offerCoins > 0 ? Offers.Doubled
                : Offers.Collected;
            _record.Offers.Add(new Offer(minute, Offers.Offline, outcome, _offerCoins));
        }
        _offerOpen = open;
    }

    /// <summary>Records what was bought since the last frame; returns the coins it cost.</summary>
    private long Purchases(double minute)
    {
        long spent = 0;
        for (var i = 0; i < UpgradeKeys.Length; i++)
        {
            var level = _prefs.GetInt(UpgradeKeys[i].Key);
            // Several buys can fall in one frame (the bot presses one control after another).
            while (level > _upgradeLevels[i] && UpgradePrice(i, _upgradeLevels[i]) is { } price)
            {
                spent += price;
                _upgradeBuys[i]++;
                _upgradeLevels[i] = LevelAfterBuy(i, _upgradeLevels[i]);
                _record.Purchases.Add(new Purchase(minute, UpgradeKeys[i].Item, _upgradeBuys[i], price, _prefs.GetInt(PrefKeys.Score)));
            }
            _upgradeLevels[i] = level;
        }
        spent += ShopPurchases(minute, PrefKeys.SkinData, ref _skinData, Items.Skin);
        spent += ShopPurchases(minute, PrefKeys.CannonData, ref _cannonData, Items.Cannon);
        return spent;
    }

    private long ShopPurchases(double minute, string key, ref string known, Func<int, string> name)
    {
        var text = _prefs.GetString(key);
        if (text == known) return 0;
        var before = ShopOwnership.Read(known, out _);
        var after = ShopOwnership.Read(text, out _);
        known = text;
        long spent = 0;
        for (var k = 0; k < after.Count; k++)
        {
            // Item 0 is owned from the start: seeding the texts is no purchase.
            if (k == 0 || !ShopOwnership.IsOwned(after, k) || ShopOwnership.IsOwned(before, k)) continue;
            var item = name(k);
            _shopBuys[item] = _shopBuys.GetValueOrDefault(item) + 1;
            spent += ShopController.Price;
            _record.Purchases.Add(new Purchase(minute, item, _shopBuys[item], ShopController.Price, _prefs.GetInt(PrefKeys.Score)));
        }
        return spent;
    }

    /// <summary>
    /// What the buy that left an upgrade's saved level at <paramref name="levelBefore"/> cost: the
    /// upgrade screen's price index (fire speed its level, at least 1; the others their level / 10)
    /// into the price list.
    /// </summary>
    private static int? UpgradePrice(int upgrade, int levelBefore)
    {
        var index = upgrade == 0 ? Math.Max(levelBefore, 1) : Math.Max(levelBefore / 10, 0);
        var prices = EconomyTuning.UpgradesCost;
        return index < prices.Count ? prices[index] : null;
    }

    /// <summary>The saved level after one buy: fire speed counts from 1 in steps of 1, fire power and coin rate step by 10, offline reward by 1.</summary>
    private static int LevelAfterBuy(int upgrade, int level) => upgrade switch
    {
        0 => Math.Max(level, 1) + 1,
        1 or 2 => level + 10,
        _ => level + 1,
    };
}
