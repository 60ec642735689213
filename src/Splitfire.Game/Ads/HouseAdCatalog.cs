using System.Globalization;
using Splitfire.Game.Art;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Screen;
using Splitfire.Game.Screen.Panels;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Ads;

/// <summary>
/// What our own adverts promote: the shop's cannons and backgrounds that the player does not own
/// yet, taking turns (cannon, background, cannon, …), read from the saved ownership texts each
/// time an advert appears, so a purchase drops out of the next advert. Once everything is
/// owned they promote the four upgrades instead.
/// </summary>
public sealed class HouseAdCatalog : IHouseAdCatalog
{
    private static readonly string[] SkinTaglines =
    {
        "A fresh sky for every run", "Sun, sand and falling blocks", "Neon lights over the rooftops",
        "Fight among the stars", "Shoot across the frozen sea", "Sweet hills, sour blocks",
    };

    private static readonly Color CannonAccent = Color.Hex("#ff7a2f");
    private static readonly Color SkinAccent = Color.Hex("#3b82f6");
    private static readonly Color UpgradeAccent = Color.Hex("#22a06b");

    private static readonly string Footnote = $"Get it in the shop of {SplitfireGame.Name}";

    private readonly PrefStore _prefs;
    private int _turn;

    public HouseAdCatalog(PrefStore prefs) => _prefs = prefs;

    public string GameName => SplitfireGame.Name;

    public HouseAdCreative Next(AdKind kind)
    {
        var offers = Unowned();
        if (offers.Count > 0) return offers[_turn++ % offers.Count];
        var upgrades = Upgrades();
        return upgrades[_turn++ % upgrades.Count];
    }

    /// <summary>A round in the promoted world with the promoted cannon; what is not promoted is what the player uses.</summary>
    public IHouseAdScene? BuildVideo(Scene scene, GameObject screen, HouseAdCreative creative)
    {
        var skin = _prefs.GetInt(PrefKeys.SkinId);
        var cannon = _prefs.GetInt(PrefKeys.CannonId);
        for (var i = 0; i < GameArt.SkinCount; i++)
            if (creative.Picture == GameArt.SkinPreview(i)) skin = i;
        for (var i = 0; i < GameArt.CannonCount; i++)
            if (creative.Picture == GameArt.CannonPreview(i)) cannon = i;
        return HouseAdVideo.Build(scene, screen, skin, cannon, creative.Headline);
    }

    /// <summary>Every cannon and background not owned yet, cannons and backgrounds alternating.</summary>
    public List<HouseAdCreative> Unowned()
    {
        var cannons = Owned(PrefKeys.CannonData);
        var skins = Owned(PrefKeys.SkinData);
        var offers = new List<HouseAdCreative>();
        for (var i = 0; i < Math.Max(GameArt.CannonCount, GameArt.SkinCount); i++)
        {
            if (i < GameArt.CannonCount && !ShopOwnership.IsOwned(cannons, i)) offers.Add(Cannon(i));
            if (i < GameArt.SkinCount && !ShopOwnership.IsOwned(skins, i)) offers.Add(Skin(i));
        }
        return offers;
    }

    // Before the shop has written a text, the first item of each kind is the one the game starts with.
    private IReadOnlyList<string> Owned(string key) =>
        ShopOwnership.Read(_prefs.HasKey(key) ? _prefs.GetString(key) : ShopOwnership.DefaultText, out _);

    private static string Price(string what) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} for {EconomyTuning.ShopPrice} coins");

    // The banner's button takes the player to what the advert promotes, on the screen shown when it is pressed.
    private static HouseAdCreative Cannon(int i) =>
        new(GameArt.CannonNames[i].ToUpperInvariant(), Price("A new cannon"), GameArt.CannonPreview(i), CannonAccent)
        { Footnote = Footnote, Open = () => Landing()?.ShowShopItem(skins: false, i) };

    private static HouseAdCreative Skin(int i) =>
        new(GameArt.SkinNames[i].ToUpperInvariant(), SkinTaglines[i % SkinTaglines.Length], GameArt.SkinPreview(i), SkinAccent)
        { Footnote = Footnote, Open = () => Landing()?.ShowShopItem(skins: true, i) };

    private static AdvertLanding? Landing() => Scene.Current?.FindComponent<AdvertLanding>();

    private static IReadOnlyList<HouseAdCreative> Upgrades() => UpgradeCreatives.Value;

    // The upgrade cards' own icons, rasterised finer: a card shows them far larger than the cards do.
    private static readonly Lazy<HouseAdCreative[]> UpgradeCreatives = new(() =>
    {
        var footnote = $"Upgrade it in {SplitfireGame.Name}";
        var icons = EconomyPanels.UpgradeIcons.Select(i => new Sprite(i.Name + "Large", i.Width, i.Height, i.Shapes, 512)).ToArray();
        static void Open() => Landing()?.ShowUpgrades();
        return new HouseAdCreative[]
        {
            new("FIRE SPEED", "Faster bullets, bigger volleys", icons[0], UpgradeAccent) { Footnote = footnote, Open = Open },
            new("FIRE POWER", "Every bullet hits harder", icons[1], UpgradeAccent) { Footnote = footnote, Open = Open },
            new("COINS", "More coins from every block", icons[2], UpgradeAccent) { Footnote = footnote, Open = Open },
            new("OFFLINE", "Earn more while you are away", icons[3], UpgradeAccent) { Footnote = footnote, Open = Open },
        };
    });
}
