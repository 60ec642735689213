using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Autoplay;

/// <summary>
/// The bot's shopping: asks the policy what to buy from what is on screen (the prices on the
/// upgrade cards, the coins it has, what the shop still holds), presses the buttons that buy it,
/// and walks the shop panels (browse to an item not owned, buy it, use it, close). A purchase
/// that did not take the coins is not tried again on the same visit, so a policy cannot loop.
/// </summary>
internal sealed class Shopping
{
    private readonly Autoplayer _bot;
    private readonly HashSet<Purchase> _refused = new();
    private readonly Dictionary<Purchase, int> _prices = new();
    private readonly NotOwnedCount _skins = new();
    private readonly NotOwnedCount _cannons = new();
    private (Purchase What, int CoinsBefore)? _pending;
    private Purchase? _shopFor;
    private Purchase? _shopOpen;
    private int _browsed;
    private bool _bought;
    private int _purchases;

    /// <summary>A visit buys at most this many things: a safety net against a policy that never stops.</summary>
    private const int MaxPerVisit = 60;

    public Shopping(Autoplayer bot) => _bot = bot;

    public void EndVisit()
    {
        _refused.Clear();
        _pending = null;
        _shopFor = null;
        _purchases = 0;
    }

    /// <summary>The next press of this visit to the menu or a level end, or null when the policy wants nothing more.</summary>
    public string? Next(GameLoop loop, PurchasePlace place)
    {
        Settle(loop);
        if (_purchases >= MaxPerVisit) return null;
        var prefs = loop.Services.Prefs;
        var suffix = place == PurchasePlace.LevelEnd ? "2" : "";
        _prices.Clear();
        foreach (var u in PurchasePolicies.UpgradeOrder)
        {
            if (_refused.Contains(u) || !_bot.Visible(ControlNames.UpgradeButton(u, suffix))) continue;
            if (loop.Scene.Find(ControlNames.UpgradePriceText(u, suffix))?.GetComponent<UiText>() is { } text && ShownPrice(text.Text) is { } price)
                _prices[u] = price;
        }
        var view = new PurchaseView(place, prefs.GetInt(PrefKeys.Score), _prices,
            _skins.NotOwned(prefs.GetString(PrefKeys.SkinData)), _cannons.NotOwned(prefs.GetString(PrefKeys.CannonData)),
            ShopController.Price, prefs.GetInt(PrefKeys.LevelCounter));
        var next = _bot.Policy.Purchases.Next(view);
        if (next is not { } what || _refused.Contains(what)) return null;

        if (what is Purchase.Skin or Purchase.Cannon)
        {
            if (place != PurchasePlace.Menu) return null;
            _shopFor = what;
            var (open, open2) = what == Purchase.Skin ? (ControlNames.OpenSkins, ControlNames.OpenSkins2) : (ControlNames.OpenCannons, ControlNames.OpenCannons2);
            if (_bot.Ready(open, _bot.Policy.PanelDelay)) return open;
            if (_bot.Ready(open2, _bot.Policy.PanelDelay)) return open2;
            // In view: a moment to read it first. Not in view (the shop's buttons stay closed before
            // the first clear, or are still sliding in): nothing to press for it now.
            return _bot.Visible(open) || _bot.Visible(open2) ? "" : null;
        }

        var button = ControlNames.UpgradeButton(what, suffix);
        if (_bot.Ready(button, _bot.Policy.PanelDelay)) return button;
        return _bot.Visible(button) ? "" : null;
    }

    /// <summary>True while a shop panel is open; <paramref name="press"/> is what to press in it ("" to wait).</summary>
    public bool InShop(out string? press)
    {
        press = null;
        Purchase? open = _bot.Visible(ControlNames.CloseSkins) ? Purchase.Skin : _bot.Visible(ControlNames.CloseCannons) ? Purchase.Cannon : null;
        if (open is not { } kind)
        {
            _shopOpen = null;
            return false;
        }
        if (_shopOpen != kind)
        {
            _shopOpen = kind;
            _browsed = 0;
            _bought = false;
        }
        var skins = kind == Purchase.Skin;
        var (next, buy, use, close) = skins
            ? (ControlNames.NextSkin, ControlNames.BuySkin, ControlNames.UseSkin, ControlNames.CloseSkins)
            : (ControlNames.NextCannon, ControlNames.BuyCannon, ControlNames.UseCannon, ControlNames.CloseCannons);
        var delay = _bot.Policy.PanelDelay;
        var wanted = _shopFor == kind && !_bought && !_refused.Contains(kind);
        // Each control is pressed once it has been in view a moment; until then the bot waits ("").
        string When(string name) => _bot.Ready(name, delay) ? name : "";
        if (_bought && _bot.Visible(use)) press = When(use);                  // put on what was just bought
        else if (wanted && _bot.Visible(buy)) press = When(buy);
        else if (wanted && _browsed < ShopOwnership.ItemCount - 1 && _bot.Visible(next)) press = When(next);
        else press = When(close);
        return true;
    }

    /// <summary>Bookkeeping of a press: what it should buy, and what the coins were before.</summary>
    public void Pressed(GameLoop loop, string name)
    {
        var coins = loop.Services.Prefs.GetInt(PrefKeys.Score);
        foreach (var u in PurchasePolicies.UpgradeOrder)
            if (name == ControlNames.UpgradeButton(u, "") || name == ControlNames.UpgradeButton(u, "2")) _pending = (u, coins);
        switch (name)
        {
            case ControlNames.BuySkin: _pending = (Purchase.Skin, coins); _bought = true; break;
            case ControlNames.BuyCannon: _pending = (Purchase.Cannon, coins); _bought = true; break;
            case ControlNames.NextSkin or ControlNames.NextCannon: _browsed++; break;
            case ControlNames.UseSkin or ControlNames.UseCannon: _bought = false; _shopFor = null; break;
            case ControlNames.CloseSkins or ControlNames.CloseCannons:
                // Closed without buying: there was nothing left to buy there (or no coins); not again this visit.
                if (_shopFor is { } f && !_bought) _refused.Add(f);
                _shopFor = null;
                break;
        }
    }

    /// <summary>Did the last buy take the coins? If not, that purchase is off for this visit.</summary>
    private void Settle(GameLoop loop)
    {
        if (_pending is not { } p) return;
        _pending = null;
        var spent = p.CoinsBefore - loop.Services.Prefs.GetInt(PrefKeys.Score);
        if (spent <= 0)
        {
            _refused.Add(p.What);
            return;
        }
        _purchases++;
        _bot.Stats.CoinsSpent += spent;
        if (p.What is Purchase.Skin or Purchase.Cannon) _bot.Stats.ItemsBought++;
        else _bot.Stats.UpgradesBought++;
    }

    /// <summary>
    /// How many items of a shop are not owned, read again only when its saved text changes: the
    /// bot asks in every frame it spends in the menu, and the text changes only with a purchase.
    /// </summary>
    private sealed class NotOwnedCount
    {
        private string? _text;
        private int _count;

        public int NotOwned(string ownership)
        {
            if (ReferenceEquals(ownership, _text) || ownership == _text) return _count;
            var entries = ShopOwnership.Read(ownership.Length == 0 ? ShopOwnership.DefaultText : ownership, out _);
            var n = 0;
            for (var k = 0; k < ShopOwnership.ItemCount; k++)
                if (!ShopOwnership.IsOwned(entries, k)) n++;
            (_text, _count) = (ownership, n);
            return n;
        }
    }

    /// <summary>
    /// The most a shown price can stand for: plain digits as they are, "1.25k" as up to 1,259,
    /// "2.50m" as up to 2,509,999 (the format truncates); "MAX" and anything else is no price.
    /// </summary>
    public static int? ShownPrice(string text)
    {
        text = text.Trim();
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var plain)) return plain;
        if (text.Length < 2) return null;
        var (unit, step) = text[^1] switch { 'k' => (1_000L, 10L), 'm' => (1_000_000L, 10_000L), _ => (0L, 0L) };
        if (unit == 0 || !decimal.TryParse(text[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)) return null;
        var most = (long)(v * unit) + step - 1;
        return most > int.MaxValue ? int.MaxValue : (int)most;
    }
}
