using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Economy;

/// <summary>
/// Shows in one shop panel what its controls can do now and what is on show: the name of the
/// item under the browsing position; an arrow at the end of the list is faded (a press there
/// still clicks and moves nothing, as the shop has it), and the buy button turns grey while the
/// balance does not cover the price (a press still clicks and buys nothing). The arrows and the
/// button keep taking presses, but the keyboard's focus ring passes over them while they can do
/// nothing (<see cref="UiButton.SkipFocus"/>).
/// </summary>
public sealed class ShopPanelLook : Component
{
    public ShopController? Shop;
    /// <summary>True for the background skins' panel, false for the cannons'.</summary>
    public bool Skins;
    public UiRect? LeftArrow, RightArrow;
    public UiImage? BuyButton;
    public Color BuyColor = Color.White, CannotAffordColor = Color.White;
    public float EndAlpha = 0.3f;
    public UiText? NameText;
    public List<string> Names = new();

    /// <summary>Whether the buy button shows the price as covered now.</summary>
    public bool Affordable { get; private set; }

    protected override void LateUpdate()
    {
        if (Shop is null) return;
        var previews = Skins ? Shop.backList : Shop.cannonList;
        var at = Skins ? Shop.skinID : Shop.cannonID;
        Arrow(LeftArrow, at <= 0);
        Arrow(RightArrow, at >= previews.Count - 1);
        Affordable = Scene.Prefs.GetInt(PrefKeys.Score) >= EconomyTuning.ShopPrice;
        if (BuyButton is not null)
        {
            var colour = Affordable ? BuyColor : CannotAffordColor;
            BuyButton.Color = colour;
            BuyButton.GradientBottom = colour.Scale(0.82f);
            if (BuyButton.GetComponent<UiButton>() is { } buy) buy.SkipFocus = !Affordable;
        }
        if (NameText is not null && at >= 0 && at < Names.Count && NameText.Text != Names[at]) NameText.Text = Names[at];
    }

    private void Arrow(UiRect? arrow, bool atEnd)
    {
        if (arrow is null) return;
        arrow.Alpha = atEnd ? EndAlpha : 1f;
        if (arrow.GetComponent<UiButton>() is { } button) button.SkipFocus = atEnd;
    }
}
