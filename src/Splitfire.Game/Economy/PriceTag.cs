using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Economy;

/// <summary>
/// The coin beside a buy button's price: shown with a price, gone once the upgrade reads "MAX",
/// when the word takes the whole button. The upgrade screen writes the text; this only lays it out.
/// </summary>
public sealed class PriceTag : Component
{
    public GameObject? Coin;
    public UiText? Price;
    /// <summary>Where the price stands beside the coin (x and width in the button).</summary>
    public float PriceX, PriceWidth;

    protected override void LateUpdate()
    {
        if (Price?.GetComponent<UiRect>() is not { } rect) return;
        var priced = Price.Text != UpgradesController.MaxText;
        if (Coin is not null && Coin.ActiveSelf != priced) Coin.SetActive(priced);
        var button = GameObject.GetComponent<UiRect>();
        rect.X = priced ? PriceX : 0f;
        rect.Width = priced ? PriceWidth : button?.Width ?? rect.Width;
    }
}
