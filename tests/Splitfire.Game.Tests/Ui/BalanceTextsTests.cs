using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Ui;

public class BalanceTextsTests
{
    private static IEnumerable<UiText> CoinTexts(GameHost game) => game.Scene.FindComponent<BalanceTexts>()!.Texts;

    /// <summary>
    /// A coin collected after the level-end card has opened (the cannon still drives over the coins
    /// left on the ground) raises the stored balance: the card's balance shows it by the end of
    /// that frame, as every other coin text does, in the compact format.
    /// </summary>
    [Fact]
    public void A_coin_collected_under_the_level_end_card_shows_on_it()
    {
        var prefs = new PrefStore();
        FirstStart.Seed(prefs);
        prefs.SetInt(PrefKeys.Score, 1290);
        var game = new GameHost(seed: 21, prefs: prefs);
        game.Frames(2);
        game.Host.Click("StartGameButton");
        game.Run(1.2);
        var levels = game.Components.Levels;
        foreach (var b in levels.EnemyBlock.ToArray()) game.Scene.Destroy(b);
        levels.EnemyBlock.Clear();
        levels.GameEndCheck();
        game.Run(3);
        Assert.True(game.Components.Ui.GameEndPanel!.ActiveSelf);
        var card = game.Scene.Find("gameendScoreText")!.GetComponent<UiText>()!;
        Assert.Equal("1.29k", card.Text);

        var player = game.Components.Game.Player!;
        var coin = game.Scene.Instantiate(levels.BlockSmall!.GetComponent<BlockController>()!.coins!, player.Transform.Position + new Vector3(0f, 0.3f, 0f)).GetComponent<CoinController>()!;
        coin.CoinValue = 23;
        game.RunUntil(() => prefs.GetInt(PrefKeys.Score) != 1290, 1.0);
        Assert.Equal(1313, prefs.GetInt(PrefKeys.Score));
        Assert.All(CoinTexts(game), t => Assert.Equal("1.31k", t.Text));
    }

    /// <summary>A buy writes the coin texts in plain digits, as the shop does; they keep them, since they show the stored balance.</summary>
    [Fact]
    public void A_buy_keeps_its_plain_digits()
    {
        var prefs = new PrefStore();
        FirstStart.Seed(prefs);
        prefs.SetInt(PrefKeys.Score, 1349);
        var game = new GameHost(prefs: prefs);
        game.Frames(2);
        game.Components.Ui.OpenCannonShop();
        game.Host.Click("RightCannonButton");
        game.Host.Click("BuyCannonButton");
        game.Frames(2);
        Assert.Equal(1250, prefs.GetInt(PrefKeys.Score));
        Assert.All(CoinTexts(game), t => Assert.Equal("1250", t.Text));
    }
}
