/*
 * Checks the shop at two levels: the ownership text format on its own, and the shop component
 * inside a running GameHost. The host tests run one frame first so that start-up has read or
 * seeded the preferences, then drive the shop through its methods or by clicking named buttons.
 * Outcomes are read back from the preferences, the button states, the texts, the audio log and the
 * captured log. Skins and cannons keep separate ownership texts and separate browsing positions,
 * but both are paid from the one balance stored under Score.
 */
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Art;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Economy;

public class ShopTests
{
    // Columns: saved text, items owned (one digit per item), whether it was read as it stands.
    // Item 0, the starter, is owned whatever the text says.
    public static readonly TheoryData<string, string, bool> OwnershipTexts = new()
    {
        { "0:1;1:0;2:0;3:0;4:0;5:0", "100000", true },
        { "0:1;1:1;2:0;3:0;4:0;5:1", "110001", true },
        { "9:1;9:0;9:1;9:0;9:0;9:0", "101000", true },   // the index before ":" is never read
        { "0:1;1:0;2:0", "100000", false },              // fewer than six
        { "0:1;1:0;2:0;3:0;4:0;5:1;6:1;7:1", "100001", false }, // more than six
        { "0:1;junk;2:1;3:0;4:0;5:0", "101000", false }, // an entry without ":"
        { "0;1;2;3;4;5", "100000", false },
        { "", "100000", false },
        { ";;;;;", "100000", false },
        { "garbage", "100000", false },
        { "0:0;1:1;2:0;3:0;4:0;5:0", "110000", false },  // the starter written as not owned
        { "0:1:x;1: 1;2:01;3:true;4:;5:1", "100001", true },
    };

    [Theory]
    [MemberData(nameof(OwnershipTexts))]
    public void Ownership_texts_read_six_entries_and_write_six_back(string text, string owned, bool wellFormed)
    {
        // Read yields six entries even for unusable text, and asIs tells whether anything had to
        // be repaired. In the last row only an exact "1" between the first and second colon counts
        // as owned, so " 1", "01", "true" and an empty value mean not owned, yet the text still
        // passes as well formed.
        var entries = ShopOwnership.Read(text, out var asIs);
        Assert.Equal(wellFormed, asIs);
        Assert.Equal(owned, string.Concat(Enumerable.Range(0, 6).Select(k => ShopOwnership.IsOwned(entries, k) ? '1' : '0')));

        // Marking changes the entries in place, and writing numbers them by position. The row that
        // starts with "9:1" therefore comes back as "0:1;1:0;2:1;3:1;4:0;5:0".
        ShopOwnership.MarkOwned(entries, 3);
        var written = ShopOwnership.Write(entries);
        var expected = string.Join(";", Enumerable.Range(0, 6).Select(k => $"{k}:{(k == 3 || owned[k] == '1' ? 1 : 0)}"));
        Assert.Equal(expected, written);
        // Whatever was damaged before, the written text must read back without repair, so one
        // write is enough to normalise it.
        Assert.True(ShopOwnership.Read(written, out var clean).Count == 6 && clean);
    }

    [Fact]
    public void First_start_seeds_both_texts_and_shows_use_for_item_0()
    {
        // No store is passed in, so neither ownership text has been set beforehand.
        var game = new GameHost();
        game.Frames(1);
        Assert.Equal(ShopOwnership.DefaultText, game.Prefs.GetString(PrefKeys.SkinData));
        Assert.Equal(ShopOwnership.DefaultText, game.Prefs.GetString(PrefKeys.CannonData));
        var shop = game.Components.Shop;
        Assert.True(shop.useButton!.ActiveSelf && !shop.buyButton!.ActiveSelf);
        Assert.True(shop.useButton2!.ActiveSelf && !shop.buyButton2!.ActiveSelf);
    }

    // Columns: a damaged saved text, the cannon bought, what the buy writes.
    [Theory]
    [InlineData("garbage", 1, "0:1;1:1;2:0;3:0;4:0;5:0")]
    [InlineData("0:0;1;2:1", 3, "0:1;1:0;2:1;3:1;4:0;5:0")]
    public void A_damaged_saved_text_keeps_the_starter_owned_reads_the_rest_as_not_owned_and_a_buy_writes_six_entries(string saved, int bought, string written)
    {
        // The damaged text has to be in the store before the host is built, because start-up is
        // what reads it.
        var prefs = new PrefStore();
        prefs.SetString(PrefKeys.CannonData, saved);
        var game = new GameHost(prefs: prefs);
        game.Frames(1);
        var shop = game.Components.Shop;
        Assert.True(shop.useButton2!.ActiveSelf); // the starter cannon stays usable
        Assert.Contains(game.Log.Captured!, l => l.Contains("CannonData"));
        game.Prefs.SetInt(PrefKeys.Score, 500);
        // Browsing starts at cannon 0, so the number of steps to the right equals the index of the
        // cannon to buy.
        for (var i = 0; i < bought; i++) shop.RightCannon();
        // The chosen cannon must show as not owned here; otherwise the buy below would prove
        // nothing.
        Assert.False(shop.useButton2.ActiveSelf);
        shop.BuyCannon();
        Assert.Equal(written, game.Prefs.GetString(PrefKeys.CannonData));
        // One purchase costs 99, so 500 leaves 401.
        Assert.Equal(401, game.Prefs.GetInt(PrefKeys.Score));
    }

    [Theory]
    [InlineData(10_000_000, "")]
    [InlineData(0, "\u001b[31m0:1;\u009b2J\n")]
    public void A_huge_or_escaping_saved_text_is_logged_escaped_and_short(int length, string text)
    {
        var prefs = new PrefStore();
        // The first row tests sheer length, the second control characters: an escape, a C1 control
        // and a newline.
        var saved = text + new string('x', length);
        prefs.SetString(PrefKeys.SkinData, saved);
        var game = new GameHost(prefs: prefs);
        game.Frames(1);
        // Single also fails when the same damaged text is reported more than once.
        var line = Assert.Single(game.Log.Captured!, l => l.Contains("SkinData"));
        // The line is passed as the failure message, so a failing run shows what was logged.
        Assert.True(line.Length < 400 && !line.Any(char.IsControl), line);
        if (length > 0) Assert.Contains($"… ({saved.Length} characters)", line);
        else Assert.Contains("\"\\u001b[31m0:1;\\u009b2J\\n\"", line);
        Assert.Equal(saved, game.Prefs.GetString(PrefKeys.SkinData)); // the value itself is kept as it was
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_shows_one_preview()
    {
        var game = new GameHost();
        game.Frames(1);
        var shop = game.Components.Shop;
        // Clicks are compared as a difference, so sounds already in the log do not count.
        var clicks = game.Audio.Log.Count(e => e.Clip == "click");
        shop.LeftSkins();
        Assert.Equal(0, shop.skinID);
        Assert.Equal("1 of 6", shop.counterSkinText!.Text);
        // Five steps reach index 5 and the last two change nothing. They still click, as does the
        // blocked step to the left above, which makes 1 + 7 = 8.
        for (var i = 0; i < 7; i++) shop.RightSkins();
        Assert.Equal(5, shop.skinID);
        Assert.Equal("6 of 6", shop.counterSkinText.Text);
        Assert.Equal([false, false, false, false, false, true], shop.backList.Select(p => p.ActiveSelf));
        Assert.True(shop.buyButton!.ActiveSelf && !shop.useButton!.ActiveSelf);
        Assert.Equal(8, game.Audio.Log.Count(e => e.Clip == "click") - clicks);
        Assert.Equal(0, shop.cannonID); // the other kind is untouched
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(98, false)]
    [InlineData(1250, true)]
    public void A_buy_needs_99_coins_and_shows_the_plain_balance(int coins, bool bought)
    {
        // The rows cover the exact price, one coin less and a balance above a thousand. From 1250
        // the texts must read "1151" in full, not in the shortened form that the upgrade texts
        // use.
        var game = new GameHost();
        game.Frames(1);
        var shop = game.Components.Shop;
        game.Prefs.SetInt(PrefKeys.Score, coins);
        shop.RightCannon(); shop.RightCannon(); shop.RightCannon();
        // The balance was written straight to the store, so a refused buy is compared with what
        // the texts showed just before it, not with the coins.
        var texts = new[] { shop.ScoreText!.Text, shop.shopScoreText2!.Text };
        shop.BuyCannon();
        var left = bought ? coins - 99 : coins;
        Assert.Equal(left, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(bought ? "0:1;1:0;2:0;3:1;4:0;5:0" : ShopOwnership.DefaultText, game.Prefs.GetString(PrefKeys.CannonData));
        Assert.Equal(bought, shop.useButton2!.ActiveSelf);
        Assert.Equal(!bought, shop.buyButton2!.ActiveSelf);
        if (bought) Assert.All(new[] { shop.ScoreText, shop.GameInnerScoreText!, shop.shopScoreText!, shop.shopScoreText2, shop.gameendScoreText! }, t => Assert.Equal(left.ToString(), t.Text));
        else Assert.Equal(texts, new[] { shop.ScoreText.Text, shop.shopScoreText2.Text });
        // Buying only marks the cannon as owned; choosing it is a separate step, so no chosen id
        // may be stored yet.
        Assert.False(game.Prefs.HasKey(PrefKeys.CannonId));
    }

    [Fact]
    public void Choosing_a_bought_skin_dresses_the_playfield_and_survives_a_reload()
    {
        // A store with persistence behind it lets the test see, through HasPendingChanges, that
        // choosing also saves.
        var game = new GameHost(prefs: new PrefStore(new CountingPersistence()));
        game.Frames(1);
        var shop = game.Components.Shop;
        game.Host.Click("OpenBackgroundShopButton");
        for (var i = 0; i < 3; i++) game.Host.Click("RightSkinsButton");
        game.Host.Click("BuySkinButton");
        // A new game starts with 200 coins, enough for one item at 99.
        Assert.Equal(200 - 99, game.Prefs.GetInt(PrefKeys.Score));
        game.Host.Click("ChooseSkinButton");
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.SkinId));
        Assert.False(game.Prefs.HasPendingChanges);
        // The check is on identity, so it relies on GameArt returning the same sprite object for
        // the same index.
        Assert.Same(GameArt.Background(3), game.Components.Game.Background!.GetComponent<SpriteRenderer>()!.Sprite);
        var decorations = new List<Runtime.Core.GameObject>();
        game.Frames(1);
        game.Scene.FindWithTag(Tags.LevelAnim, decorations);
        Assert.NotEmpty(decorations);

        // The reload puts the browsing position back to 0, while the chosen skin comes back from
        // the preferences. The components are looked up through the host again instead of through
        // the earlier local.
        game.Host.Loop.Reload();
        game.Frames(1);
        Assert.Equal(0, game.Components.Shop.skinID);
        Assert.Same(GameArt.Background(3), game.Components.Game.Background!.GetComponent<SpriteRenderer>()!.Sprite);
    }
}
