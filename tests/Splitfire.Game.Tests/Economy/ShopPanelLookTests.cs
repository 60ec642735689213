using Splitfire.Game.Art;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Tests.Input;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Economy;

public class ShopPanelLookTests
{
    /// <summary>
    /// The skins shop shows what its controls can do: the left arrow is faded on the first item
    /// and the right one on the last, and the buy button is grey exactly while the stored balance
    /// is short of the price (coins added while the shop is open count at once); what is faded or
    /// grey the focus ring passes over, though a press still reaches it.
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
        var (left, right, buy) = (look.LeftArrow!.GetComponent<UiButton>()!, look.RightArrow!.GetComponent<UiButton>()!, look.BuyButton!.GetComponent<UiButton>()!);
        Assert.Equal(look.EndAlpha, look.LeftArrow!.Alpha);
        Assert.Equal(1f, look.RightArrow!.Alpha);
        Assert.False(look.Affordable);
        Assert.Equal(look.CannotAffordColor, look.BuyButton!.Color);
        Assert.Equal((true, false, true), (left.SkipFocus, right.SkipFocus, buy.SkipFocus));
        Assert.True(left.Interactable && buy.Interactable);

        for (var i = 0; i < game.Components.Shop.backList.Count - 1; i++) game.Host.Click("RightSkinsButton");
        CoinBalance.Add(game.Prefs, 1);
        game.Frames(1);
        Assert.Equal(1f, look.LeftArrow.Alpha);
        Assert.Equal(look.EndAlpha, look.RightArrow.Alpha);
        Assert.True(look.Affordable);
        Assert.Equal(look.BuyColor, look.BuyButton.Color);
        Assert.Equal((false, true, false), (left.SkipFocus, right.SkipFocus, buy.SkipFocus));
    }

    // true: the skins shop, false: the cannons shop
    public static TheoryData<bool> Kinds => new() { true, false };

    /// <summary>
    /// Each shop names the item on show, as the adverts name it, and Left and Right (keys and the
    /// pad's d-pad) browse its items as the arrows do, leaving the focus ring where it is; the ring
    /// itself only reaches what can do something (at the first item, owned, the close control, the
    /// right arrow and the use button: not the faded left arrow).
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_shop_names_its_items_and_left_and_right_browse_them(bool skins)
    {
        var game = new GameHost();
        game.Prefs.SetInt(PrefKeys.Score, 500);
        game.Frames(2);
        if (skins) game.Components.Ui.OpenBackgroundShop();
        else game.Components.Ui.OpenCannonShop();
        game.Frames(2);
        var shop = game.Components.Shop;
        var names = skins ? GameArt.SkinNames : GameArt.CannonNames;
        var panel = (skins ? game.Components.Ui.BackgroundShop : game.Components.Ui.CannonShop)!;
        var look = panel.GetComponent<ShopPanelLook>()!;
        int At() => skins ? shop.skinID : shop.cannonID;
        Assert.Equal(names[0].ToUpperInvariant(), look.NameText!.Text);

        game.Tap("Tab");
        var ringOn = game.Focused();
        Assert.NotNull(ringOn);
        var reached = new HashSet<string>();
        for (var i = 0; i < 6; i++)
        {
            reached.Add(game.Focused()!);
            game.Tap("Tab");
        }
        Assert.DoesNotContain(skins ? "LeftSkinsButton" : "LeftCannonButton", reached);
        Assert.Contains(skins ? "RightSkinsButton" : "RightCannonButton", reached);
        Assert.Contains(skins ? "ChooseSkinButton" : "ChooseCannonButton", reached);

        var before = game.Focused();
        game.Tap("Right");
        Assert.Equal(1, At());
        Assert.Equal(names[1].ToUpperInvariant(), look.NameText.Text);
        Assert.Equal("2 of 6", (skins ? shop.counterSkinText : shop.counterCannonText)!.Text);
        game.Press(GamepadButtons.DPadRight);
        Assert.Equal(2, At());
        game.Tap("Left");
        Assert.Equal(1, At());
        Assert.Equal(names[1].ToUpperInvariant(), look.NameText.Text);
        Assert.Equal(before, game.Focused());
    }
}
