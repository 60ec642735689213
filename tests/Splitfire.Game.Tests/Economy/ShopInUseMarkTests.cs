using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Economy;

public class ShopInUseMarkTests
{
    private static (GameHost Game, ShopInUseMark Mark) Shop(int? storedSkin)
    {
        var prefs = new PrefStore();
        prefs.SetString(PrefKeys.SkinData, "0:1;1:0;2:1;3:0;4:0;5:0");
        if (storedSkin is { } id) prefs.SetInt(PrefKeys.SkinId, id);
        var game = new GameHost(prefs: prefs);
        game.Frames(1);
        game.Components.Ui.OpenBackgroundShop();
        game.Frames(1);
        var mark = game.Components.Shop.backList[0].Parent!.Parent!.Parent!.GetComponent<ShopInUseMark>()!;
        return (game, mark);
    }

    // Columns: the stored "SkinID" (none: never chosen), the browsed item, whether it is marked in use.
    public static readonly TheoryData<int?, int, bool> Cases = new()
    {
        { null, 0, true },   // nothing chosen yet: item 0 dresses the playfield
        { null, 2, false },
        { 2, 2, true },      // owned and in use
        { 2, 0, false },     // owned, not in use
        { 2, 3, false },     // not owned
        { 17, 0, true },     // a damaged choice dresses as item 0
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_browsed_item_is_marked_exactly_when_it_is_the_one_in_use(int? stored, int browsed, bool marked)
    {
        var (game, mark) = Shop(stored);
        for (var i = 0; i < browsed; i++) game.Host.Click("RightSkinsButton");
        game.Frames(1);

        Assert.Equal(marked, mark.Marked);
        Assert.Equal(marked, mark.Badge!.ActiveSelf);
        Assert.Equal(marked, mark.Frame!.Outline is not null && mark.Frame.OutlineWidth > 0);
        // The texts stay the shop's own: the use button still reads "USE".
        Assert.Equal("USE", game.Components.Shop.useButton!.GetComponentInChildren<Runtime.Ui.UiText>()!.Text);
    }

    [Fact]
    public void Choosing_another_item_moves_the_mark_to_it()
    {
        var (game, mark) = Shop(null);
        game.Host.Click("RightSkinsButton");
        game.Host.Click("RightSkinsButton");
        game.Frames(1);
        Assert.False(mark.Marked);

        game.Host.Click("ChooseSkinButton");
        game.Frames(1);
        Assert.True(mark.Marked);
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.SkinId));
    }
}
