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

namespace Splitfire.Game.Screen;

/// <summary>
/// Builds the one game screen. Components are added in the order their creation steps must run:
/// the sound controller before the interface controller, the run controller (which seeds a
/// fresh store) before the upgrade screen and the interface.
/// </summary>
public static class GameScreen
{
    public static ScreenComponents Build(Scene scene, GameOptions options)
    {
        scene.Prefs.DescribeCommit = PrefKeys.DescribeCommit;
        var c = new ScreenComponents();
        var play = Playfield.Build(scene);
        var templates = Templates.Build();

        var sound = scene.CreateObject("SFXMenager");
        var effects = scene.CreateObject("EffectsSource", sound).AddComponent<AudioSource>();
        var music = scene.CreateObject("MusicSource", sound).AddComponent(new AudioSource { Clip = GameSounds.Music, Loop = true, PlayOnAwake = true });
        c.Sound = sound.AddComponent(new SFXMenager { SoundList = new List<AudioClip>(GameSounds.Effects), audioSource = effects, bgSource = music });

        var panels = BasicPanels.Build(scene, c);

        var controller = scene.CreateObject("GameController");
        var touch = controller.AddComponent(new TouchArea { Size = new Vector2(12f, 8.4f), Offset = new Vector2(0f, -0.8f) });
        c.Game = controller.AddComponent(new GameController
        {
            scoreText = panels.scoreText ?? panels.GameScoreText,
            SwipteText = panels.SwipteText,
            desertCloud = templates.DesertCloud,
            desertSun = templates.DesertSun,
            spaceEarth = templates.SpaceEarth,
            titanicFall = templates.TitanicFall,
            Player = play.Player,
            GunBody = play.GunBody,
            SecondChancePanel = panels.SecondChancePanel,
            GameoverPanel = panels.GameoverPanel,
            Background = play.Background,
            Ground = play.Ground,
            RightWhell = play.RightWhell,
            LeftWhell = play.LeftWhell,
            CannonBody = play.CannonList[0],
            SkinList = Enumerable.Range(0, GameArt.SkinCount).Select(GameArt.Background).ToList(),
            GroundList = Enumerable.Range(0, GameArt.SkinCount).Select(GameArt.Ground).ToList(),
            CannonList = play.CannonList,
            WhellList = Enumerable.Range(0, GameArt.CannonCount).Select(GameArt.Wheel).ToList(),
            RightWheelMotor = play.RightWhell.Transform,
            LeftWheelMotor = play.LeftWhell.Transform,
            WheelRotateSpeed = Tuning.WheelRotateSpeed,
            Bullet = templates.Bullet,
            RightWall = play.RightWall.Transform,
            LeftWall = play.LeftWall.Transform,
            SpawnDot = play.SpawnDot.Transform,
            bulletSpeed = Tuning.ScreenBulletSpeed,
            bulletFrequency = 0.3f,
            bulletForce = 1f,
            CoinSpawnRate = 20f,
        });
        EconomyScreen.AddToController(scene, controller, c, panels);

        var levels = scene.CreateObject("LevelController");
        c.Levels = levels.AddComponent(new LevelController
        {
            GameEndPanel = panels.GameEndPanel,
            TutorialPanel = panels.TutorialPanel,
            BlockSmall = templates.BlockSmall,
            BlockNormal = templates.BlockNormal,
            BlockBig = templates.BlockBig,
            BlockLarge = templates.BlockLarge,
            LevelLoadingBar = panels.LevelLoadingBar,
            LevelLoadingBar2 = panels.LevelLoadingBar2,
        });
        c.Spawner = scene.CreateObject("SpawnMenager").AddComponent(new SpawnMenager
        {
            BlockSmall = templates.BlockSmall,
            BlockNormal = templates.BlockNormal,
            BlockBig = templates.BlockBig,
            BlockLarge = templates.BlockLarge,
        });

        AdsScreen.Add(scene, controller, c);

        var ui = scene.CreateObject("UIController");
        c.Ui = ui.AddComponent(new UIController
        {
            GameControllerCol = touch,
            MainPanel = panels.MainPanel,
            GamePanel = panels.GamePanel,
            PausePanel = panels.PausePanel,
            GameoverPanel = panels.GameoverPanel,
            GameEndPanel = panels.GameEndPanel,
            SecondChancePanel = panels.SecondChancePanel,
            ratePanel = panels.ratePanel,
            CannonShop = panels.CannonShop,
            BackgroundShop = panels.BackgroundShop,
            FooterPanel = panels.FooterPanel,
            FooterPanelFromGameEnd = panels.FooterPanelFromGameEnd,
            FooterButtonImage = panels.FooterButtonImage,
            GameTitle = panels.GameTitle,
            mainButtons = panels.mainButtons,
            FooterPanelAnim = panels.FooterPanelAnim,
            TopButtonAnim = panels.TopButtonAnim,
            SceneLoadingAnim = panels.SceneLoadingAnim,
            Player = play.Player,
            Background = play.Background,
            Ground = play.Ground,
            SettingsBar = panels.SettingsBar,
            VibrateOnButton = panels.VibrateOnButton,
            VibrateOffButton = panels.VibrateOffButton,
            SoundOnButton = panels.SoundOnButton,
            SoundOffButton = panels.SoundOffButton,
            MusicOnButton = panels.MusicOnButton,
            MusicOffButton = panels.MusicOffButton,
            ScoreText = panels.ScoreText,
            ScoreText2 = panels.ScoreText2,
            GameScoreText = panels.GameScoreText,
            CurrentLevelText = panels.CurrentLevelText,
            CurrentLevelText2 = panels.CurrentLevelText2,
            CurrentLevelText3 = panels.CurrentLevelText3,
            TargetLevelText = panels.TargetLevelText,
            TargetLevelText2 = panels.TargetLevelText2,
            TargetLevelText3 = panels.TargetLevelText3,
            GameOverLevelText = panels.GameOverLevelText,
            GameEndLevelText = panels.GameEndLevelText,
            RecordBar = panels.RecordBar,
            RecordText = panels.RecordText,
            mainRecordText = panels.mainRecordText,
            ScoreBar = panels.ScoreBar,
            CurrentScoreText = panels.CurrentScoreText,
            BestScoreText = panels.BestScoreText,
            RecordBar2 = panels.RecordBar2,
            RecordText2 = panels.RecordText2,
        });

        EconomyScreen.AddShop(scene, c, panels);

        scene.CreateObject("DesktopControls").AddComponent(new DesktopControls { Dialogs = { panels.ResetConfirmPanel, panels.TutorialPanel } });
        if (options.ShowFps) scene.CreateObject("FPSDisplay").AddComponent<FPSDisplay>();

        if (options.Autoplay) scene.CreateObject("Autoplay").AddComponent(new AutoplayController { Components = c });
        return c;
    }
}
