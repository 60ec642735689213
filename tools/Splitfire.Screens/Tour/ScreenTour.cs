using System.Numerics;
using Splitfire.Game;
using Splitfire.Game.Art;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Ui;

namespace Splitfire.Screens.Tour;

/// <summary>One state of the screen, how the game gets there from a fresh load, and the element that shows it is there.</summary>
public sealed record ScreenState(string Name, TourSetup Setup, Action<TourGame> Reach, string Shows);

/// <summary>
/// Every state of the one game screen, reached the way a player gets there (controls pressed
/// through the pointer, the run controller's own operations where the playfield would decide):
/// the menu before and after the first clear with each footer page, the settings and the reset
/// question, the rating prompt, both shops on every item, play with the banner, balls in play,
/// pause, the second chance and its video, game over with and without a record and its
/// interstitial, the level end with and without a record and at the first clear, the offline
/// offer and the reload cover. Any panel none of them shows is then shown over the menu on its own.
/// </summary>
public static class ScreenTour
{
    /// <summary>The moment the time server answers in the offline-offer state.</summary>
    public static readonly DateTimeOffset Now = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private const string BackgroundShop = "Canvas/ShopLayer/BackgroundShop";
    private const string CannonShop = "Canvas/ShopLayer/CannonShop";

    public static IReadOnlyList<ScreenState> Named { get; } = BuildNamed();

    /// <summary>Reaches every state in turn (a fresh screen each), hands it to <paramref name="visit"/> and discards it.</summary>
    public static void Walk(Action<string, TourGame> visit)
    {
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in Named)
        {
            using var game = Reach(state);
            foreach (var panel in Panels(game.Scene))
                if (panel.ActiveInHierarchy && panel.GetComponent<UiRect>()!.AbsoluteAlpha() > 0.02f) shown.Add(Layout.LayoutCheck.PathOf(panel));
            visit(state.Name, game);
        }
        foreach (var extra in Unvisited(shown))
        {
            using var game = Reach(extra);
            visit(extra.Name, game);
        }
    }

    public static TourGame Reach(ScreenState state)
    {
        var game = new TourGame(state.Setup);
        try
        {
            game.Frames(2);
            state.Reach(game);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The panels of the screen: everything directly on the canvas, and every full-screen box that
    /// stops presses (dialogs, shops) wherever it sits.
    /// </summary>
    public static IEnumerable<GameObject> Panels(Scene scene)
    {
        foreach (var root in scene.Roots)
            foreach (var go in Descendants(root))
            {
                if (go.GetComponent<UiRect>() is not { } rect) continue;
                var onCanvas = go.Parent is { } p && p.Parent is null && p.Name == "Canvas";
                var dialog = rect.BlocksPointer && rect.Width >= 1080 && rect.Height >= 1920;
                if (onCanvas || dialog) yield return go;
            }
    }

    private static IEnumerable<ScreenState> Unvisited(HashSet<string> shown)
    {
        using var probe = new TourGame(TourSetup.Returning);
        probe.Frames(2);
        var missing = Panels(probe.Scene).Select(Layout.LayoutCheck.PathOf).Where(p => !shown.Contains(p)).ToList();
        foreach (var path in missing)
            yield return new ScreenState("panel " + path, TourSetup.Returning, g =>
            {
                g.Run(0.6);
                for (var go = Find(g.Scene, path); go is not null; go = go.Parent) go.SetActive(true);
                g.Run(0.6);
            }, path);
    }

    private static List<ScreenState> BuildNamed()
    {
        var returning = TourSetup.Returning;
        var states = new List<ScreenState>
        {
            new("menu, first start", TourSetup.FirstStart, g => g.Run(1), "Canvas/MainPanel/StartGameButton"),
            new("menu, upgrades page", returning, g => g.Run(1), "Canvas/MainPanel/FooterPanelAnim/UpgradesPage"),
            new("menu, how-to page", returning, g => { g.Run(0.6); g.Click("FooterButton2"); g.Run(0.3); }, "Canvas/MainPanel/FooterPanelAnim/HelpPage"),
            new("menu, shop page", returning, g => { g.Run(0.6); g.Click("FooterButton3"); g.Run(0.3); }, "Canvas/MainPanel/FooterPanelAnim/ShopPage"),
            new("menu, all upgrades bought", returning.Then(AllUpgrades), g => g.Run(1), "Canvas/MainPanel/FooterPanelAnim/UpgradesPage"),
            new("settings", returning, g => { g.Run(0.6); g.Click("SettingsButton"); g.Run(0.3); }, "Canvas/MainPanel/SettingsBar"),
            new("settings, everything off", returning.Then(p => { p.SetInt(PrefKeys.IsEntry, 1); p.SetInt(PrefKeys.Sound, 1); p.SetInt(PrefKeys.Music, 1); p.SetInt(PrefKeys.Vibrate, 1); }),
                g => { g.Run(0.6); g.Click("SettingsButton"); g.Run(0.3); }, "Canvas/MainPanel/SettingsBar/SoundOffButton"),
            new("reset question", returning, g => { g.Run(0.6); g.Click("SettingsButton"); g.Run(0.2); g.Click("ResetButton"); g.Run(0.3); }, "Canvas/ResetConfirmPanel"),
            new("rating prompt", returning, g => { g.Run(0.6); g.C.Ui.ratePanel!.SetActive(true); g.Run(0.3); }, "Canvas/ratePanel"),
            new("rating prompt, phone", returning with { Platform = RuntimePlatform.Android, Options = new GameOptions { Build = new BuildSettings("", "", "https://play.example/splitfire") } }, g => { g.Run(0.6); g.C.Ui.ratePanel!.SetActive(true); g.Run(0.3); }, "Canvas/ratePanel/RateCard/RateAppButton"),
        };
        for (var i = 0; i < 6; i++)
        {
            var k = i;
            states.Add(new($"backgrounds shop, item {k + 1}", returning, g => Shop(g, "OpenBackgroundShopButton", "RightSkinsButton", k), $"{BackgroundShop}/BackgroundShopCard/BackgroundShopFrame/BackgroundShopPreview{k}"));
        }
        states.Add(new("backgrounds shop, owned item in use", returning.Then(p =>
        {
            p.SetString(PrefKeys.SkinData, "0:1;1:0;2:1;3:0;4:0;5:0");
            p.SetInt(PrefKeys.SkinId, 2);
        }), g => Shop(g, "OpenBackgroundShopButton", "RightSkinsButton", 2), $"{BackgroundShop}/BackgroundShopCard/BackgroundShopFrame/BackgroundShopPreview2"));
        states.Add(new("backgrounds shop, owned item not in use", returning.Then(p =>
        {
            p.SetString(PrefKeys.SkinData, "0:1;1:0;2:1;3:0;4:0;5:0");
            p.SetInt(PrefKeys.SkinId, 2);
        }), g => Shop(g, "OpenBackgroundShopButton", "RightSkinsButton", 0), $"{BackgroundShop}/BackgroundShopCard/BackgroundShopFrame/BackgroundShopPreview0"));
        for (var i = 0; i < 6; i++)
        {
            var k = i;
            states.Add(new($"cannons shop, item {k + 1}", returning, g => Shop(g, "OpenCannonShopButton", "RightCannonButton", k), $"{CannonShop}/CannonShopCard/CannonShopFrame/CannonShopPreview{k}"));
        }
        states.AddRange(new ScreenState[]
        {
            new("play, banner and hint", returning, g => { Start(g); g.Run(1.5); }, "Canvas/GamePanel/SwipteHint"),
            new("play, frame-time overlay", returning with { Options = new GameOptions { ShowFps = true } }, g => { Start(g); g.Run(1); }, "FPSDisplay"),
            new("play, balls and coins", returning, g => { Start(g); HangBalls(g); g.Run(1.5); }, "Canvas/GamePanel"),
            new("play, level 45, a crowd of touching balls", returning.Then(p => p.SetInt(PrefKeys.LevelCounter, 45)), g => { Start(g); Crowd(g); g.Run(1.5); }, "Canvas/GamePanel"),
            new("play, level 45, the busiest moment", Level45Played, PlayUntilBusy, "Canvas/GamePanel"),
            new("play, a ball over the score", returning, g => { Start(g); OverTheScore(g); g.Run(0.5); }, "Canvas/GamePanel"),
            new("pause", returning, g => { Start(g); g.Click("PauseGameButton"); g.Run(0.2); }, "Canvas/PausePanel"),
            new("play, the banner's PLAY pressed: the shop on its cannon over the paused run", returning with { TestAds = false }, g => { Start(g); g.Run(1); g.Click(HouseAdPresenter.PlayButtonName); g.Run(0.3); }, $"{CannonShop}/CannonShopCard/CannonShopFrame/CannonShopPreview1"),
            new("play, an upgrade banner's PLAY pressed: the upgrades over the paused run", returning.Then(p =>
            {
                p.SetString(PrefKeys.SkinData, "0:1;1:1;2:1;3:1;4:1;5:1");
                p.SetString(PrefKeys.CannonData, "0:1;1:1;2:1;3:1;4:1;5:1");
            }) with { TestAds = false }, g => { Start(g); g.Run(1); g.Click(HouseAdPresenter.PlayButtonName); g.Run(0.3); }, "Canvas/UpgradesSheet/UpgradesSheetHolder/UpgradesPage"),
            new("second chance", returning, g => { Start(g); g.Random.Ints(0); g.C.Game.GameOver(false); g.Run(0.4); }, "Canvas/SecondChancePanel"),
            new("rewarded video", returning, g => { Start(g); g.Random.Ints(0); g.C.Game.GameOver(false); g.Run(0.4); g.Click("showVideoAdsButton"); g.Run(2); }, "advert Rewarded"),
            new("second chance, the video closed early and the next one loading", returning, g =>
            {
                Start(g); g.Random.Ints(0); g.C.Game.GameOver(false); g.Run(0.4); g.Click("showVideoAdsButton"); g.Run(2);
                g.Network.LatencySeconds = 30;
                g.Click(HouseAdPresenter.SkipButtonName); g.Run(0.3);
            }, "Canvas/SecondChancePanel/SecondChanceCard/showVideoAdsButton"),
            new("play, protected after the second chance", returning, g => { Start(g); g.Random.Ints(0); g.C.Game.GameOver(false); g.Run(0.4); g.C.Game.ContinueFromVideo(); g.Run(1.1); }, "Canvas/GamePanel"),
            new("game over", returning, g => { Start(g); g.C.Game.ScoreContainer = 1234; g.Random.Ints(1); g.C.Game.GameOver(false); g.Run(0.5); }, "Canvas/GameoverPanel/GameoverCard/ScoreBar"),
            new("game over, new record", returning, g => { Start(g); g.C.Game.ScoreContainer = 98765; g.Random.Ints(1); g.C.Game.GameOver(false); g.Run(0.5); }, "Canvas/GameoverPanel/GameoverCard/RecordBar"),
            new("interstitial, counting down to its close", returning, g => { Start(g); g.Random.Ints(1); g.C.Game.GameOver(false); g.Run(2.5); }, "advert Interstitial"),
            new("interstitial", returning, g => { Start(g); g.Random.Ints(1); g.C.Game.GameOver(false); g.Run(4.5); }, "advert Interstitial"),
            new("level end", returning with { Interstitials = false }, g => ClearLevel(g, 1234), "Canvas/GameEndPanel"),
            new("level end, how-to page", returning with { Interstitials = false }, g => { ClearLevel(g, 1234); g.Click("FooterButtonFromGameEnd2"); g.Run(0.3); }, "Canvas/GameEndPanel/GameEndFooter/HelpPage"),
            new("level end, new record", returning with { Interstitials = false }, g => ClearLevel(g, 98765), "Canvas/GameEndPanel/GameEndCard/RecordBar2"),
            new("level end, first clear", TourSetup.FirstStart with { Interstitials = false }, g => ClearLevel(g, 12), "Canvas/TutorialPanel"),
            new("offline offer", returning.Then(p =>
            {
                p.SetString(PrefKeys.LastDate, TimeText.Format(Now.AddHours(-3)));
                p.SetInt(PrefKeys.OfflineLevel, 40);
            }) with { ServerTime = Now }, g => g.Run(1), "Canvas/offlinePanel"),
            new("reload cover", returning, g => { Start(g); g.Click("PauseGameButton"); g.Click("ReturnMenuButton"); g.Run(0.3); }, "Canvas/SceneLoading"),
            new("quit question", returning, g => { g.Run(0.6); g.Key(KeyNames.Escape); g.Run(0.3); }, "Canvas/QuitConfirmPanel"),
            new("quit question, from the settings", returning, g => { g.Run(0.6); g.Click("SettingsButton"); g.Run(0.2); g.Click("AskToQuitButton"); g.Run(0.3); }, "Canvas/QuitConfirmPanel"),
            new("focus ring, menu", returning, g => { g.Run(0.6); g.Key(KeyNames.Tab); g.Key(KeyNames.Tab); g.Run(0.2); }, "Canvas/MainPanel"),
            new("focus ring, settings slider", returning, g => { g.Run(0.6); g.Click("SettingsButton"); g.Run(0.3); for (var i = 0; i < 3; i++) g.Key(KeyNames.Tab); g.Run(0.2); }, "Canvas/MainPanel/SettingsBar"),
            new("focus ring, level end", returning with { Interstitials = false }, g => { ClearLevel(g, 1234); g.Key(KeyNames.Tab); g.Run(0.2); }, "Canvas/GameEndPanel"),
            new("menu, wide window", returning with { Window = (1920, 1080) }, g => g.Run(1), "Canvas/MainPanel"),
            new("play, tall window, frame-time overlay", returning with { Window = (720, 1600), Options = new GameOptions { ShowFps = true } }, g => { Start(g); g.Run(1); }, "FPSDisplay"),
            new("menu, smallest window, frame-time overlay", returning with { Window = (360, 640), Options = new GameOptions { ShowFps = true } }, g => g.Run(1), "FPSDisplay"),
        });
        // Every other skin, in the menu and in play: its decorations stand clear of the interface.
        for (var i = 1; i < GameArt.SkinCount; i++)
        {
            var k = i;
            var dressed = returning.Then(p => { p.SetString(PrefKeys.SkinData, "0:1;1:1;2:1;3:1;4:1;5:1"); p.SetInt(PrefKeys.SkinId, k); });
            states.Add(new($"menu, {GameArt.SkinNames[k].ToLowerInvariant()} skin", dressed, g => g.Run(1), "Canvas/MainPanel"));
            states.Add(new($"play, {GameArt.SkinNames[k].ToLowerInvariant()} skin", dressed, g => { Start(g); g.Run(1.5); }, "Canvas/GamePanel"));
        }
        return states;
    }

    /// <summary>Level 45 with a cannon a player has when they get there, played by the bot (buying nothing), from a seed whose run crowds the field.</summary>
    private static TourSetup Level45Played => TourSetup.Returning.Then(p =>
    {
        p.SetInt(PrefKeys.LevelCounter, 45);
        p.SetInt(PrefKeys.Score, 0);
        p.SetFloat(PrefKeys.FirePower, 6f);
        p.SetInt(PrefKeys.FirePowerLevel, 50);
        p.SetFloat(PrefKeys.FireRate, 0.14f);
        p.SetInt(PrefKeys.FireSpeedLevel, 9);
    }) with { Options = new GameOptions { Autoplay = true, AutoplayPolicy = AutoplayPolicies.NoPurchases, AutoplaySeed = 45 }, Interstitials = false };

    /// <summary>Plays on until the most balls are in the air at once (at most 40 s of play), and stops there.</summary>
    private static void PlayUntilBusy(TourGame g)
    {
        var best = 0;
        var bestFrame = 0;
        var frames = (int)(40 / Splitfire.Runtime.Hosting.HeadlessHost.DefaultFrameTime);
        // First find the busiest frame, then play a fresh copy of the game up to it: the tour hands on the game it reached.
        using (var probe = new TourGame(g.Setup))
        {
            probe.Frames(2);
            for (var f = 0; f < frames && probe.C.Game is { isGameover: false }; f++)
            {
                probe.Frames(1);
                var inPlay = probe.C.Levels.EnemyBlock.Count(b => b.GetComponent<BlockController>() is { isDone: true });
                if (inPlay > best) (best, bestFrame) = (inPlay, f + 1);
            }
        }
        g.Frames(bestFrame);
    }

    /// <summary>A Large ball hanging where the level's score is written.</summary>
    private static void OverTheScore(TourGame g)
    {
        var levels = g.C.Levels;
        var score = g.C.Ui.GameScoreText!.GetComponent<UiRect>()!;
        var cam = g.Scene.MainCamera!;
        var unit = 1920f / (cam.OrthographicSize * 2f);
        var c = score.Center;
        var at = new Vector3(cam.Transform.Position.X + (c.X - 540f) / unit, cam.Transform.Position.Y + (960f - c.Y) / unit, 0);
        Hang(g, levels.BlockLarge!, at, 1234);
    }

    private static void AllUpgrades(PrefStore p)
    {
        p.SetInt(PrefKeys.FireSpeedLevel, 40);
        p.SetInt(PrefKeys.FirePowerLevel, 400);
        p.SetInt(PrefKeys.CoinLevel, 400);
        p.SetInt(PrefKeys.OfflineLevel, 400);
    }

    private static void Shop(TourGame g, string open, string right, int steps)
    {
        g.Run(0.6);
        g.Click(open);
        for (var i = 0; i < steps; i++) g.Click(right);
        g.Run(0.5);
    }

    private static void Start(TourGame g)
    {
        g.Run(0.6);
        g.Click("StartGameButton");
        g.Run(1);
    }

    /// <summary>Balls of every size, hanging where they overlap one another, with the widest numbers they can carry, and coins on the ground.</summary>
    private static void HangBalls(TourGame g)
    {
        var levels = g.C.Levels;
        var templates = new[] { levels.BlockSmall!, levels.BlockNormal!, levels.BlockBig!, levels.BlockLarge! };
        var values = new[] { 749, 1499, 1234, 1499 };
        for (var i = 0; i < 8; i++)
        {
            var go = g.Scene.Instantiate(templates[i % 4], new Vector3(-1.8f + 0.5f * i, 1.2f + 0.45f * (i % 3), 0));
            var block = go.GetComponent<BlockController>()!;
            block.Value = values[i % 4] - i;
            block.waitTime = 1e6f;
            levels.EnemyBlock.Add(go);
        }
        // And coins of every colour, dropped from the last split, settling on the ground.
        var coin = levels.BlockSmall!.GetComponent<BlockController>()!.coins!;
        for (var i = 0; i < 6; i++) g.Scene.Instantiate(coin, new Vector3(-2f + 0.8f * i, -3.5f, 0));
    }

    /// <summary>
    /// A late level's crowd: a dozen balls of every size pressed against one another, each with a
    /// number of its own width, and two balls of one colour so close that their numbers overlap.
    /// </summary>
    private static void Crowd(TourGame g)
    {
        var levels = g.C.Levels;
        var templates = new[] { levels.BlockLarge!, levels.BlockBig!, levels.BlockNormal!, levels.BlockSmall! };
        var values = new[] { 86_868, 7575, 868, 53 };
        for (var i = 0; i < 12; i++) Hang(g, templates[i % 4], new Vector3(-2.1f + 0.38f * i, 0.6f + 0.35f * (i % 3), 0), values[i % 4] + i);
        Hang(g, levels.BlockNormal!, new Vector3(-1.2f, -0.9f, 0), 381);
        Hang(g, levels.BlockNormal!, new Vector3(-0.95f, -0.82f, 0), 356);
    }

    private static BlockController Hang(TourGame g, GameObject template, Vector3 at, int value)
    {
        var go = g.Scene.Instantiate(template, at);
        var block = go.GetComponent<BlockController>()!;
        block.Value = value;
        block.waitTime = 1e6f;
        g.C.Levels.EnemyBlock.Add(go);
        return block;
    }

    /// <summary>Clears the level under way as its last ball would: the balls go, the level generator sees the wave is over.</summary>
    private static void ClearLevel(TourGame g, int points)
    {
        Start(g);
        var levels = g.C.Levels;
        foreach (var block in levels.EnemyBlock.ToArray()) g.Scene.Destroy(block);
        levels.EnemyBlock.Clear();
        g.C.Game.ScoreContainer = points;
        levels.GameEndCheck();
        g.Run(3.5);
    }

    private static IEnumerable<GameObject> Descendants(GameObject go)
    {
        yield return go;
        foreach (var child in go.Children)
            foreach (var d in Descendants(child)) yield return d;
    }

    private static GameObject? Find(Scene scene, string path)
    {
        var parts = path.Split('/');
        var node = scene.Roots.FirstOrDefault(r => r.Name == parts[0]);
        for (var i = 1; node is not null && i < parts.Length; i++) node = node.Children.FirstOrDefault(c => c.Name == parts[i]);
        return node;
    }

    /// <summary>True when the element is drawn (active, not faded out), or for "advert KIND" when that full-screen advert shows.</summary>
    public static bool Showing(TourGame game, string what) => what.StartsWith("advert ", StringComparison.Ordinal)
        ? game.Network.Showing?.ToString() == what["advert ".Length..]
        : Find(game.Scene, what) is { ActiveInHierarchy: true } go && (go.GetComponent<UiRect>()?.AbsoluteAlpha() ?? 1f) > 0.02f;
}
