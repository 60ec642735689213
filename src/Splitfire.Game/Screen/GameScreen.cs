/*
 * Assembles the playfield, sound, panels and controllers of the game screen and joins them by
 * plain field assignments. Build creates one ScreenComponents, lets the panel builders capture it
 * in their button callbacks, then fills each component and attaches it to a scene object. The
 * playfield, templates and panels come before the controllers because the controllers take
 * references from them. EconomyScreen is called twice, on either side of the interface controller,
 * and AdsScreen once before it. The filled ScreenComponents is returned to the caller.
 */
using System.Numerics;
using Splitfire.Game.Ads;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Art;
using Splitfire.Game.Screen.Panels;
using Splitfire.Game.Sound;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Screen;

/// <summary>
/// Builds the one game screen. Components are added in the order their creation steps must run:
/// the sound controller before the interface controller, the run controller (which seeds a
/// fresh store) before the upgrade screen and the interface.
/// </summary>
public static class GameScreen
{
    /// <summary>
    /// Each call makes a new set of components and objects in the given scene, while the house
    /// advert catalog and the bot are meant to outlive a single call. The options supply the store
    /// pages, the clock note, the frame-rate display and the bot's settings.
    /// </summary>
    public static ScreenComponents Build(Scene scene, GameOptions options)
    {
        // Passes the method itself, not a result, so the store can call it whenever it needs a
        // description.
        scene.Prefs.DescribeCommit = PrefKeys.DescribeCommit;
        // The bursts of exploding balls go under the balls' numbers.
        scene.Flourishes.BurstOrder = Tuning.BlockLabelOrder;
        // The components exist from here on but belong to no object yet. That lets the panels'
        // callbacks refer to c.Ui or c.Sound long before those are added.
        var c = new ScreenComponents();
        // Set before the panels are built: the rating prompt asks c.Ui for its store page during
        // building and picks its layout by whether the answer is empty.
        c.Ui.IPhoneStoreUrl = options.Build.StorePageIPhone;
        c.Ui.AndroidStoreUrl = options.Build.StorePageAndroid;
        var play = Playfield.Build(scene);
        var templates = Templates.Build();

        // Both audio sources sit on children of the sound object, one for effects and one for
        // looping music, so the two can be controlled separately.
        var sound = scene.CreateObject("SFXMenager");
        var effects = scene.CreateObject("EffectsSource", sound).AddComponent<AudioSource>();
        var music = scene.CreateObject("MusicSource", sound).AddComponent(new AudioSource { Clip = GameSounds.Music, Loop = true, PlayOnAwake = true });
        // Copies the effects into a new list, leaving the shared GameSounds collection untouched
        // by changes to this one.
        c.Sound.SoundList = new List<AudioClip>(GameSounds.Effects);
        c.Sound.audioSource = effects;
        c.Sound.bgSource = music;
        sound.AddComponent(c.Sound);

        var panels = BasicPanels.Build(scene, c, options.ClockNote);

        var controller = scene.CreateObject("GameController");
        // The touch area shares the run controller's object, but it is the interface controller
        // that receives it, as GameControllerCol.
        var touch = controller.AddComponent(new TouchArea { Size = new Vector2(12f, 8.4f), Offset = new Vector2(0f, -0.8f) });
        var game = c.Game;
        game.scoreText = panels.GameScoreText;
        game.SwipteText = panels.SwipteText;
        game.desertCloud = templates.DesertCloud;
        game.desertSun = templates.DesertSun;
        game.spaceEarth = templates.SpaceEarth;
        game.titanicFall = templates.TitanicFall;
        game.Player = play.Player;
        game.GunBody = play.GunBody;
        game.SecondChancePanel = panels.SecondChancePanel;
        game.GameoverPanel = panels.GameoverPanel;
        game.Background = play.Background;
        game.Ground = play.Ground;
        game.RightWhell = play.RightWhell;
        game.LeftWhell = play.LeftWhell;
        // The first cannon is the starting body, so CannonList must hold at least one entry.
        game.CannonBody = play.CannonList[0];
        // Backgrounds and grounds are both listed for indices 0 to SkinCount - 1, so one skin
        // index picks a matching pair. The wheels below run over CannonCount instead and pair with
        // cannons.
        game.SkinList = Enumerable.Range(0, GameArt.SkinCount).Select(GameArt.Background).ToList();
        game.GroundList = Enumerable.Range(0, GameArt.SkinCount).Select(GameArt.Ground).ToList();
        game.CannonList = play.CannonList;
        game.WhellList = Enumerable.Range(0, GameArt.CannonCount).Select(GameArt.Wheel).ToList();
        // The wheels are passed twice: as objects above, and here as the transforms of those same
        // objects.
        game.RightWheelMotor = play.RightWhell.Transform;
        game.LeftWheelMotor = play.LeftWhell.Transform;
        game.WheelRotateSpeed = Tuning.WheelRotateSpeed;
        game.Bullet = templates.Bullet;
        game.RightWall = play.RightWall.Transform;
        game.LeftWall = play.LeftWall.Transform;
        game.SpawnDot = play.SpawnDot.Transform;
        game.bulletSpeed = Tuning.ScreenBulletSpeed;
        game.bulletFrequency = 0.3f;
        game.bulletForce = 1f;
        game.CoinSpawnRate = 20f;
        // Everything above is set before this call, and the upgrade screen must not be added until
        // it has run.
        controller.AddComponent(game);
        // Gets the shielded layer's number so it can tell the protected cannon from the normal
        // one, which is on layer 8 instead of 14.
        play.Player.AddComponent(new ProtectionGlow { Game = game, Glow = play.ShieldGlow, ShieldedLayer = Layers.PlayerShielded });
        // The returned panels are kept because the coin icons, the shop, the balance texts and the
        // menu navigation below all need them.
        var economy = EconomyScreen.AddToController(scene, controller, c, panels);

        var levels = c.Levels;
        levels.GameEndPanel = panels.GameEndPanel;
        levels.TutorialPanel = panels.TutorialPanel;
        levels.Blocks = templates.Blocks;
        levels.LevelLoadingBar = panels.LevelLoadingBar;
        levels.LevelLoadingBar2 = panels.LevelLoadingBar2;
        scene.CreateObject("LevelController").AddComponent(levels);
        // The spawner gets the same block templates as the level controller, so both work from one
        // set.
        var spawner = c.Spawner;
        spawner.Blocks = templates.Blocks;
        scene.CreateObject("SpawnMenager").AddComponent(spawner);

        AdsScreen.Add(scene, controller, c);

        var ui = c.Ui;
        // Several panels and texts here are also held by the run, level or economy components.
        // They are shared references: hiding a panel through one holder hides it for the others.
        ui.GameControllerCol = touch;
        ui.MainPanel = panels.MainPanel;
        ui.GamePanel = panels.GamePanel;
        ui.PausePanel = panels.PausePanel;
        ui.GameoverPanel = panels.GameoverPanel;
        ui.GameEndPanel = panels.GameEndPanel;
        ui.SecondChancePanel = panels.SecondChancePanel;
        ui.ratePanel = panels.RatePanel;
        ui.CannonShop = panels.CannonShop;
        ui.BackgroundShop = panels.BackgroundShop;
        ui.FooterPanel = panels.FooterPanel;
        ui.FooterPanelFromGameEnd = panels.FooterPanelFromGameEnd;
        ui.FooterButtonImage = panels.FooterButtonImage;
        ui.GameTitle = panels.GameTitle;
        ui.mainButtons = panels.MainButtons;
        ui.FooterPanelAnim = panels.FooterPanelAnim;
        ui.TopButtonAnim = panels.TopButtonAnim;
        ui.SceneLoadingAnim = panels.SceneLoadingAnim;
        ui.Player = play.Player;
        ui.Background = play.Background;
        ui.Ground = play.Ground;
        ui.SettingsBar = panels.SettingsBar;
        ui.VibrateOnButton = panels.VibrateOnButton;
        ui.VibrateOffButton = panels.VibrateOffButton;
        ui.SoundOnButton = panels.SoundOnButton;
        ui.SoundOffButton = panels.SoundOffButton;
        ui.MusicOnButton = panels.MusicOnButton;
        ui.MusicOffButton = panels.MusicOffButton;
        ui.ScoreText = panels.ScoreText;
        ui.ScoreText2 = panels.ScoreText2;
        ui.GameScoreText = panels.GameScoreText;
        ui.CurrentLevelText = panels.CurrentLevelText;
        ui.CurrentLevelText2 = panels.CurrentLevelText2;
        ui.CurrentLevelText3 = panels.CurrentLevelText3;
        ui.TargetLevelText = panels.TargetLevelText;
        ui.TargetLevelText2 = panels.TargetLevelText2;
        ui.TargetLevelText3 = panels.TargetLevelText3;
        ui.GameOverLevelText = panels.GameOverLevelText;
        ui.GameEndLevelText = panels.GameEndLevelText;
        ui.RecordBar = panels.RecordBar;
        ui.RecordText = panels.RecordText;
        ui.mainRecordText = panels.MainRecordText;
        ui.ScoreBar = panels.ScoreBar;
        ui.CurrentScoreText = panels.CurrentScoreText;
        ui.BestScoreText = panels.BestScoreText;
        ui.RecordBar2 = panels.RecordBar2;
        ui.RecordText2 = panels.RecordText2;
        // Looks for a coin picture next to each of the two balance texts. OfType drops a text
        // without one, so the array holds two, one or no entries and never a null.
        ui.CoinIcons = new[] { panels.ScoreText2, economy.GameEndScoreText }.Select(CoinIconBeside).OfType<UiRect>().ToArray();
        scene.CreateObject("UIController").AddComponent(ui);

        // Uses the panel set from the earlier economy step; building a second set would leave the
        // shop driving panels that the upgrades do not know.
        EconomyScreen.AddShop(scene, c, panels, economy);
        // Lists the same five texts that the upgrades, offline earnings and shop hold.
        scene.CreateObject("BalanceTexts").AddComponent(new BalanceTexts
        {
            Texts = { panels.ScoreText, panels.ScoreText2, economy.BackgroundShop.CoinText, economy.CannonShop.CoinText, economy.GameEndScoreText },
        });

        var settings = c.Settings;
        settings.EffectsSlider = panels.EffectsVolumeSlider;
        settings.MusicSlider = panels.MusicVolumeSlider;
        settings.EffectsText = panels.EffectsVolumeText;
        settings.MusicText = panels.MusicVolumeText;
        settings.ReducedMotionOnButton = panels.ReducedMotionOnButton;
        settings.ReducedMotionOffButton = panels.ReducedMotionOffButton;
        settings.MuteUnfocusedOnButton = panels.MuteUnfocusedOnButton;
        settings.MuteUnfocusedOffButton = panels.MuteUnfocusedOffButton;
        scene.CreateObject("PlayerSettings").AddComponent(settings);

        scene.CreateObject("CannonSteering").AddComponent<CannonSteering>();
        c.Desktop.Dialogs.AddRange(new[] { panels.QuitConfirmPanel, panels.ResetConfirmPanel, panels.TutorialPanel, panels.UpgradesSheet });
        // The footer is found as the parent of the upgrades page, so moving that page to another
        // parent also changes what the landing treats as the footer.
        var landing = c.Landing;
        (landing.Ui, landing.Shop) = (c.Ui, c.Shop);
        (landing.UpgradesPage, landing.Footer) = (panels.UpgradesPage, panels.UpgradesPage.Parent);
        (landing.UpgradesSheet, landing.UpgradesSheetHolder) = (panels.UpgradesSheet, panels.UpgradesSheetHolder);
        scene.CreateObject("AdvertLanding").AddComponent(landing);
        c.Desktop.QuitConfirmPanel = panels.QuitConfirmPanel;
        scene.CreateObject("DesktopControls").AddComponent(c.Desktop);
        // Each shop is reduced to its panel and its two arrow buttons. Both arrows must carry a
        // UiButton, since the ! only quiets the compiler and checks nothing at run time.
        scene.CreateObject("MenuNavigation").AddComponent(new MenuNavigation
        {
            Shops = new[] { economy.BackgroundShop, economy.CannonShop }
                .Select(s => new MenuNavigation.Browse(s.Panel, s.LeftArrow.GetComponent<UiButton>()!, s.RightArrow.GetComponent<UiButton>()!)).ToArray(),
        });
        // The focus ring belongs to the scene's input, not to a component made here, so its look
        // is set directly.
        var focus = scene.Input.Focus;
        (focus.RingColor, focus.RingWidth, focus.RingGap) = (Panels.UiKit.Gold, 9f, 9f);
        if (options.ShowFps) scene.CreateObject("FPSDisplay").AddComponent<FPSDisplay>();

        // The bot belongs to the game, not to one load of the screen: it attaches once and stays.
        if (options.Autoplay && scene.Loop is { } loop) Autoplayer.Attach(loop, options.AutoplayPolicy, options.AutoplaySeed);
        return c;
    }

    /// <summary>The coin picture beside a balance text, on the same pill.</summary>
    private static UiRect? CoinIconBeside(UiText balance) =>
        balance.GameObject.Parent?.Children.FirstOrDefault(o => o.GetComponent<UiImage>() is { Icon: not null })?.GetComponent<UiRect>();
}
