using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Economy;

/// <summary>
/// Marks the item in use in one shop panel: while the browsed item is the one that dresses the
/// playfield, its preview frame wears an outline and a tick badge. The shop's texts and buttons
/// stay as they are. A stored choice outside the list dresses the playfield as item 0, so item 0
/// is marked then.
/// </summary>
public sealed class ShopInUseMark : Component
{
    public ShopController? Shop;
    /// <summary>True for the background skins' panel, false for the cannons'.</summary>
    public bool Skins;
    public UiImage? Frame;
    public GameObject? Badge;
    public Color OutlineColor = Color.White;
    public float OutlineWidth = 8f;

    /// <summary>Whether the browsed item is marked now.</summary>
    public bool Marked { get; private set; }

    protected override void LateUpdate()
    {
        if (Shop is null) return;
        var previews = Skins ? Shop.backList : Shop.cannonList;
        var chosen = Scene.Prefs.GetInt(Skins ? PrefKeys.SkinId : PrefKeys.CannonId);
        if (chosen < 0 || chosen >= previews.Count) chosen = 0;
        Marked = (Skins ? Shop.skinID : Shop.cannonID) == chosen;
        if (Frame is not null)
        {
            Frame.Outline = Marked ? OutlineColor : null;
            Frame.OutlineWidth = Marked ? OutlineWidth : 0f;
        }
        if (Badge is not null && Badge.ActiveSelf != Marked) Badge.SetActive(Marked);
    }
}
