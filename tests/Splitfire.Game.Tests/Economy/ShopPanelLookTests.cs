using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Economy;

public class ShopPanelLookTests
{
    /// <summary>
    /// The backgrounds shop shows what its controls can do: the left arrow is faded on the first
    /// item and the right one on the last, and the buy button is grey exactly while the stored
    /// balance is short of the price (coins added while the shop is open count at once).
    /// </summary>
    [Fact]
    public void Arrows_fade_at_the_ends_and_the_buy_button_greys_while_the_balance_is_short()
    {
        var prefs = new PrefStore();
        prefs.SetInt(PrefKeys.IsFirst, 1); // no first-start coins
        prefs.SetInt(PrefKeys.Score, EconomyTuning.ShopPrice - 1);
        var game = new GameHost(prefs: prefs);
        game.Frames(1);
        game.Components.Ui.OpenBackgroundShop();
        game.Frames(1);
        var look = game.Components.Shop.backList[0].Parent!.Parent!.Parent!.GetComponent<ShopPanelLook>()!;
        Assert.Equal(look.EndAlpha, look.LeftArrow!.Alpha);
        Assert.Equal(1f, look.RightArrow!.Alpha);
        Assert.False(look.Affordable);
        Assert.Equal(look.CannotAffordColor, look.BuyButton!.Color);

        for (var i = 0; i < game.Components.Shop.backList.Count - 1; i++) game.Host.Click("RightSkinsButton");
        CoinBalance.Add(game.Prefs, 1);
        game.Frames(1);
        Assert.Equal(1f, look.LeftArrow.Alpha);
        Assert.Equal(look.EndAlpha, look.RightArrow.Alpha);
        Assert.True(look.Affordable);
        Assert.Equal(look.BuyColor, look.BuyButton.Color);
    }
}
