using Splitfire.Game.Economy;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Ui;

/// <summary>
/// Where a house advert's button takes the player: the shop, on the cannon or skin it promotes,
/// or the upgrade page for an upgrade. The banner shows during a run, so the run is paused first
/// and the shop (or the menu's upgrade page, lent to <see cref="UpgradesSheet"/>) opens over the
/// pause panel; closing it leaves the paused run to resume. In the menu the shop opens as its own
/// buttons open it, and the upgrades are the footer's first page.
/// </summary>
public sealed class AdvertLanding : Component
{
    public UIController? Ui;
    public ShopController? Shop;
    /// <summary>The menu's upgrade page and the footer it belongs to; the sheet that shows it over a paused run, and where on the sheet it goes.</summary>
    public GameObject? UpgradesPage, Footer, UpgradesSheet, UpgradesSheetHolder;

    /// <summary>The page is on the sheet now, its own pointer (to the footer's tab) hidden.</summary>
    public bool Lent { get; private set; }

    public void ShowShopItem(bool skins, int index)
    {
        if (Ui is null) return;
        PauseIfPlaying();
        if (skins) Ui.OpenBackgroundShop();
        else Ui.OpenCannonShop();
        Shop?.BrowseTo(skins, index);
    }

    public void ShowUpgrades()
    {
        if (Ui is null || UpgradesPage is null) return;
        if (Ui.MainPanel is { ActiveInHierarchy: true })
        {
            Ui.FooterButton(UpgradesPage.Name);
            return;
        }
        PauseIfPlaying();
        if (UpgradesSheet is null || UpgradesSheetHolder is null) return;
        UpgradesPage.SetParent(UpgradesSheetHolder);
        UpgradesPage.SetActive(true);
        Pointer(false);
        Lent = true;
        UpgradesSheet.SetActive(true);
        SFXMenager.instance?.PlaySFXSound();
    }

    public void CloseUpgrades()
    {
        UpgradesSheet?.SetActive(false);
        GiveBack();
        SFXMenager.instance?.PlaySFXSound();
    }

    /// <summary>A sheet closed some other way (Esc hides it) gives the page back all the same.</summary>
    protected override void LateUpdate()
    {
        if (Lent && UpgradesSheet is not { ActiveSelf: true }) GiveBack();
    }

    private void GiveBack()
    {
        if (!Lent || UpgradesPage is null) return;
        Lent = false;
        UpgradesPage.SetParent(Footer);
        Pointer(true);
    }

    /// <summary>The page's pointer at its footer tab, which means nothing on the sheet.</summary>
    private void Pointer(bool shown)
    {
        foreach (var child in UpgradesPage!.Children)
            if (child.Name == UpgradesPage.Name + "Pointer") child.SetActive(shown);
    }

    private void PauseIfPlaying()
    {
        if (DesktopControls.LevelInPlay(Scene)) Ui!.PauseGame();
    }
}
