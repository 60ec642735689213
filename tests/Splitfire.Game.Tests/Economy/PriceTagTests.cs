/*
 * Compares two price tags on one upgrade screen, one at its maximum level and one still for sale,
 * to check text, coin and layout.
 */
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Economy;

public class PriceTagTests
{
    /// <summary>A price stands beside a coin; "MAX" has no price, so no coin, and takes the whole button.</summary>
    [Fact]
    public void An_upgrade_at_its_maximum_shows_max_without_a_coin()
    {
        var prefs = new PrefStore();
        // The level is stored before the game is built, so the screen loads with fire speed
        // already at its maximum of 40.
        prefs.SetInt(PrefKeys.FireSpeedLevel, 40);
        var game = new GameHost(prefs: prefs);
        game.Frames(2);
        var up = game.Components.Upgrades;

        // The tag sits on the parent of the cost text, so it is reached through that text.
        var max = up.FireSpeedCostText!.GameObject.Parent!.GetComponent<PriceTag>()!;
        var priced = up.FirePowerCostText!.GameObject.Parent!.GetComponent<PriceTag>()!;
        Assert.Equal(UpgradesController.MaxText, max.Price!.Text);
        Assert.False(max.Coin!.ActiveSelf);
        Assert.Equal(max.GameObject.GetComponent<Runtime.Ui.UiRect>()!.Width, max.Price.GetComponent<Runtime.Ui.UiRect>()!.Width);
        Assert.True(priced.Coin!.ActiveSelf);
        // With a coin showing, the price keeps its own offset, PriceX, to leave room for it.
        Assert.Equal(priced.PriceX, priced.Price!.GetComponent<Runtime.Ui.UiRect>()!.X);
    }
}
