using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Economy;

/// <summary>
/// Shows in one shop panel what its controls can do now: an arrow at the end of the list is
/// faded (a press there still clicks and moves nothing, as the shop has it), and the buy button
/// turns grey while the balance does not cover the price (a press still clicks and buys
/// nothing). Drawing only: the arrows and the button keep taking presses.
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

    /// <summary>Whether the buy button shows the price as covered now.</summary>
    public bool Affordable { get; private set; }

    protected override void LateUpdate()
    {
        if (Shop is null) return;
        var previews = Skins ? Shop.backList : Shop.cannonList;
        var at = Skins ? Shop.skinID : Shop.cannonID;
        if (LeftArrow is not null) LeftArrow.Alpha = at <= 0 ? EndAlpha : 1f;
        if (RightArrow is not null) RightArrow.Alpha = at >= previews.Count - 1 ? EndAlpha : 1f;
        Affordable = Scene.Prefs.GetInt(PrefKeys.Score) >= EconomyTuning.ShopPrice;
        if (BuyButton is not null)
        {
            var colour = Affordable ? BuyColor : CannotAffordColor;
            BuyButton.Color = colour;
            BuyButton.GradientBottom = colour.Scale(0.82f);
        }
    }
}
