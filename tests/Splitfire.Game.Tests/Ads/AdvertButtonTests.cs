using Splitfire.Game.Core;
using Splitfire.Game.Tests.Input;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Ads;

public class AdvertButtonTests
{
    private static AdsGame InPlay(bool everythingOwned = false, bool testMode = false)
    {
        var g = new AdsGame(latency: 0, testMode: testMode);
        if (everythingOwned)
        {
            g.Game.Prefs.SetString(PrefKeys.SkinData, "0:1;1:1;2:1;3:1;4:1;5:1");
            g.Game.Prefs.SetString(PrefKeys.CannonData, "0:1;1:1;2:1;3:1;4:1;5:1");
        }
        g.Run(0.5);
        g.StartRun();
        g.Run(1.2);
        return g;
    }

    private static UiButton? Play(AdsGame g) => g.Game.Scene.Find(HouseAdPresenter.PlayButtonName)?.GetComponent<UiButton>();

    /// <summary>
    /// The banner's PLAY takes the player to what it promotes: the run pauses and the cannon shop
    /// opens over it on the advertised cannon; closing the shop leaves the paused run, which
    /// resumes. While the pause dims the screen, the banner's button takes no press.
    /// </summary>
    [Fact]
    public void The_banners_play_opens_the_shop_on_its_cannon_over_the_paused_run()
    {
        var g = InPlay();
        Assert.Equal("BULLDOG", g.Game.Scene.Find("AdBannerHeadline")!.GetComponent<UiText>()!.Text);
        Assert.True(Play(g) is { Interactable: true });

        g.Click(HouseAdPresenter.PlayButtonName);
        var ui = g.C.Ui;
        Assert.Equal(0f, g.Game.Services.Clock.TimeScale);
        Assert.True(ui.PausePanel!.ActiveSelf && ui.CannonShop!.ActiveInHierarchy);
        Assert.Equal(1, g.C.Shop.cannonID);
        Assert.Equal("2 of 6", g.C.Shop.counterCannonText!.Text);
        Assert.True(g.C.Shop.cannonList[1].ActiveSelf);
        Assert.False(Play(g)!.Interactable);

        g.Click("CloseCannonShopButton");
        Assert.False(ui.CannonShop.ActiveInHierarchy);
        Assert.True(ui.PausePanel.ActiveSelf);
        g.Click("ContinueGameButton");
        Assert.Equal(1f, g.Game.Services.Clock.TimeScale);
        Assert.True(Play(g)!.Interactable);
    }

    /// <summary>
    /// Once everything is owned the banner promotes upgrades: its PLAY brings the menu's upgrade
    /// page over the paused run, where it buys as in the menu; closing it (its control, or Esc)
    /// gives the page back to the menu's footer.
    /// </summary>
    [Theory]
    [InlineData("close")]
    [InlineData("escape")]
    public void An_upgrade_banners_play_brings_the_upgrades_over_the_paused_run(string how)
    {
        var g = InPlay(everythingOwned: true);
        var page = g.Game.Scene.Find("UpgradesPage", activeOnly: false)!;
        var footer = page.Parent;
        g.Click(HouseAdPresenter.PlayButtonName);
        var sheet = g.Game.Scene.Find("UpgradesSheet")!;
        Assert.Equal(0f, g.Game.Services.Clock.TimeScale);
        Assert.True(page.ActiveInHierarchy && page.IsUnder(sheet));
        Assert.NotNull(g.Game.Scene.Find("SetFirePowerButton"));

        if (how == "close") g.Click("CloseUpgradesSheetButton");
        else g.Game.Tap("Escape");
        g.Frame();
        Assert.False(sheet.ActiveSelf);
        Assert.Same(footer, page.Parent);
        Assert.True(g.C.Ui.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void A_test_banner_has_no_button_to_press()
    {
        var g = InPlay(testMode: true);
        Assert.NotNull(g.Game.Scene.Find("AdBannerHeadline"));
        Assert.Null(Play(g));
    }
}
