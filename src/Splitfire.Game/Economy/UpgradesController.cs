using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Economy;

/// <summary>
/// The upgrade screen: fire speed, fire power, coin rate and offline reward, each with a level in
/// the saved state, a price from the one price list <see cref="UpgradesCost"/>, a value text, a
/// price text and a buy button on both copies of the screen (menu footer and level end).
/// <para>
/// Price index of each upgrade: fire speed its level counted as 1 while below 1 (the level the
/// screen shows, so a fresh player's first buy costs entry 1 and raises 1 bps to 2 bps); fire
/// power and coin rate their level / 10 (they step by 10); offline reward its level / 10 for the
/// price shown and the price charged alike (the earnings grow every tenth level, so ten buys
/// share one price). An index past the end of the list means the upgrade is at its maximum:
/// both price texts read <see cref="MaxText"/> and both buttons are disabled.
/// </para>
/// </summary>
public sealed class UpgradesController : Component
{
    /// <summary>Shown in place of a price once an upgrade has run past the price list.</summary>
    public const string MaxText = "MAX";

    public GameController? _gameController;
    public List<int> UpgradesCost = new();

    public UiText? FireSpeedText, FireSpeedCostText, FirePowerText, FirePowerCostText;
    public UiText? CoinRateText, CoinRateCostText, OfflineRewardText, OfflineRewardCostText;
    public UiText? FireSpeedText2, FireSpeedCostText2, FirePowerText2, FirePowerCostText2;
    public UiText? CoinRateText2, CoinRateCostText2, OfflineRewardText2, OfflineRewardCostText2;

    public UiText? ScoreText, GameInnerScoreText, shopScoreText, shopScoreText2, gameendScoreText;

    public int FireSpeedLevel, FirePowerLevel, CoinRateLevel, OfflineRewardLevel;
    public int _Score;

    protected override void Awake() => SetTextValue();

    /// <summary>The balance the buy buttons were last set for.</summary>
    private int _buttonsFor;

    /// <summary>
    /// The buy buttons follow the balance stored now, not only the copy of the last refresh:
    /// coins collected offline or spent in the shop change it between refreshes, and a button
    /// left disabled beside a balance that covers its price (or enabled beside one that no longer
    /// does) tells the player the wrong thing. The buy itself reads the stored balance anyway.
    /// </summary>
    protected override void LateUpdate()
    {
        var stored = Scene.Prefs.GetInt(PrefKeys.Score);
        if (stored != _buttonsFor) SetButtons(stored);
    }

    /// <summary>Refreshes the balance, the coin texts, the levels, the prices, the buttons and the value texts.</summary>
    public void SetTextValue()
    {
        var prefs = Scene.Prefs;
        _Score = prefs.GetInt(PrefKeys.Score);
        SetScoreText();

        FireSpeedLevel = prefs.GetInt(PrefKeys.FireSpeedLevel);
        FirePowerLevel = prefs.GetInt(PrefKeys.FirePowerLevel);
        CoinRateLevel = prefs.GetInt(PrefKeys.CoinLevel);
        OfflineRewardLevel = prefs.GetInt(PrefKeys.OfflineLevel);

        ShowPrice(FireSpeedPriceIndex, FireSpeedCostText, FireSpeedCostText2);
        ShowPrice(FirePowerPriceIndex, FirePowerCostText, FirePowerCostText2);
        ShowPrice(CoinRatePriceIndex, CoinRateCostText, CoinRateCostText2);
        ShowPrice(OfflineRewardPriceIndex, OfflineRewardCostText, OfflineRewardCostText2);
        SetButtons(_Score);

        if (FireSpeedLevel < 1) FireSpeedLevel = 1;

        SetBoth(FireSpeedText, FireSpeedText2, Plain(FireSpeedLevel) + " bps");
        SetBoth(FirePowerText, FirePowerText2, Percent(FirePowerLevel));
        SetBoth(CoinRateText, CoinRateText2, Percent(CoinRateLevel));
        SetBoth(OfflineRewardText, OfflineRewardText2, Percent(OfflineRewardLevel));
    }

    /// <summary>Writes the balance copy in the compact number format to the five coin texts.</summary>
    public void SetScoreText()
    {
        var text = CompactNumber.FormatCompactNumber(_Score);
        if (ScoreText is not null) ScoreText.Text = text;
        if (GameInnerScoreText is not null) GameInnerScoreText.Text = text;
        if (shopScoreText2 is not null) shopScoreText2.Text = text;
        if (shopScoreText is not null) shopScoreText.Text = text;
        if (gameendScoreText is not null) gameendScoreText.Text = text;
    }

    public void SetFireSpeed(float val) => Buy(FireSpeedPriceIndex, () =>
    {
        var speed = LiveOrStored(_gameController?.bulletSpeed, PrefKeys.FireSpeed) + val;
        if (_gameController is not null) _gameController.bulletSpeed = speed;
        FireSpeedLevel = Math.Max(FireSpeedLevel, 1) + 1;
        Keep(PrefKeys.FireSpeedLevel, FireSpeedLevel, PrefKeys.FireSpeed, speed);
    });

    public void SetFirePower(float val) => Buy(FirePowerPriceIndex, () =>
    {
        var power = LiveOrStored(_gameController?.bulletForce, PrefKeys.FirePower) + val;
        if (_gameController is not null) _gameController.bulletForce = power;
        FirePowerLevel += 10;
        Keep(PrefKeys.FirePowerLevel, FirePowerLevel, PrefKeys.FirePower, power);
    });

    public void SetCoinsRate(float val) => Buy(CoinRatePriceIndex, () =>
    {
        var rate = LiveOrStored(_gameController?.CoinSpawnRate, PrefKeys.CoinRate) + val;
        if (_gameController is not null) _gameController.CoinSpawnRate = rate;
        CoinRateLevel += 10;
        Keep(PrefKeys.CoinLevel, CoinRateLevel, PrefKeys.CoinRate, rate);
    });

    public void SetOfflieReward() => Buy(OfflineRewardPriceIndex, () =>
    {
        OfflineRewardLevel += 1;
        Scene.Prefs.SetInt(PrefKeys.OfflineLevel, OfflineRewardLevel);
    });

    /// <summary>
    /// The body every buy shares: takes the price at <paramref name="priceIndex"/>, and once it is
    /// paid raises the upgrade, saves and refreshes the cards and the run controller; the click
    /// sounds either way.
    /// </summary>
    private void Buy(int priceIndex, Action raise)
    {
        if (TryPay(priceIndex))
        {
            raise();
            Finish();
        }
        SFXMenager.instance?.PlaySFXSound();
    }

    private void Keep(string levelKey, int level, string valueKey, float value)
    {
        Scene.Prefs.SetInt(levelKey, level);
        Scene.Prefs.SetFloat(valueKey, value);
    }

    /// <summary>Shortens the firing interval by <paramref name="val"/> while it is above 0.05 s; no price, no sound.</summary>
    public void SetFireRate(float val)
    {
        var prefs = Scene.Prefs;
        var rate = LiveOrStored(_gameController?.bulletFrequency, PrefKeys.FireRate);
        if (rate > 0.05f) rate -= val;
        if (_gameController is not null) _gameController.bulletFrequency = rate;
        prefs.SetFloat(PrefKeys.FireRate, rate);
        prefs.Save();
        SetTextValue();
        _gameController?.InitializeValue();
    }

    /// <summary>The price of an index, or null once the index has run past the list (the upgrade is at its maximum).</summary>
    public int? PriceAt(int index) => index >= 0 && index < UpgradesCost.Count ? UpgradesCost[index] : null;

    // A level below 0 can only come from a damaged save; it prices as level 0 rather than failing.
    internal int FireSpeedPriceIndex => Math.Max(FireSpeedLevel, 1);
    internal int FirePowerPriceIndex => Math.Max(FirePowerLevel / 10, 0);
    internal int CoinRatePriceIndex => Math.Max(CoinRateLevel / 10, 0);
    internal int OfflineRewardPriceIndex => Math.Max(OfflineRewardLevel / 10, 0);

    /// <summary>Takes the price off the balance stored now; false, with nothing changed, when there is no price or it is not covered.</summary>
    private bool TryPay(int index)
    {
        var prefs = Scene.Prefs;
        _Score = prefs.GetInt(PrefKeys.Score);
        if (PriceAt(index) is not { } price || _Score < price) return false;
        _Score = CoinBalance.Add(prefs, -(long)price);
        return true;
    }

    private void Finish()
    {
        Scene.Prefs.Save();
        SetTextValue();
        _gameController?.InitializeValue();
    }

    private float LiveOrStored(float? live, string key) => live ?? Scene.Prefs.GetFloat(key);

    private void ShowPrice(int index, UiText? cost, UiText? cost2)
    {
        var price = PriceAt(index);
        var text = price is { } p ? Plain(p) : MaxText;
        if (cost is not null) cost.Text = text;
        if (cost2 is not null) cost2.Text = text;
    }

    /// <summary>Each buy button accepts input exactly when <paramref name="balance"/> covers its price (none past the list).</summary>
    private void SetButtons(int balance)
    {
        _buttonsFor = balance;
        Enable(FireSpeedPriceIndex, balance, FireSpeedCostText, FireSpeedCostText2);
        Enable(FirePowerPriceIndex, balance, FirePowerCostText, FirePowerCostText2);
        Enable(CoinRatePriceIndex, balance, CoinRateCostText, CoinRateCostText2);
        Enable(OfflineRewardPriceIndex, balance, OfflineRewardCostText, OfflineRewardCostText2);
    }

    private void Enable(int index, int balance, UiText? cost, UiText? cost2)
    {
        var enabled = PriceAt(index) is { } price && balance >= price;
        foreach (var t in (ReadOnlySpan<UiText?>)[cost, cost2])
            // The price text sits on the button it governs.
            if (t?.GameObject.Parent?.GetComponent<UiButton>() is { } button) button.Interactable = enabled;
    }

    private static void SetBoth(UiText? first, UiText? second, string text)
    {
        if (first is not null) first.Text = text;
        if (second is not null) second.Text = text;
    }

    private static string Percent(int level) => Plain(level + 100) + "%";

    private static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);
}
