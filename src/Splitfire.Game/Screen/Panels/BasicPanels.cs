using System.Numerics;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;

namespace Splitfire.Game.Screen.Panels;

/// <summary>The panels of the screen: menu, play overlay, pause, second chance, game over, level end, prompts.</summary>
public static class BasicPanels
{
    public static PanelSet Build(Scene scene, ScreenComponents c)
    {
        var p = new PanelSet();
        p.Canvas = scene.CreateObject("Canvas");
        p.Canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
        BuildGamePanel(scene, p, c);
        BuildMainPanel(scene, p, c);
        BuildPause(scene, p, c);
        BuildSecondChance(scene, p, c);
        BuildGameOver(scene, p, c);
        BuildGameEnd(scene, p, c);
        BuildPrompts(scene, p, c);
        return p;
    }

    private static void BuildMainPanel(Scene scene, PanelSet p, ScreenComponents c)
    {
        var menu = p.MainPanel = Box(scene, "MainPanel", p.Canvas, 0, 0, 1080, 1920);
        var title = Box(scene, "GameTitle", menu, 140, 260, 800, 220, Accent, 60);
        p.GameTitle = title.GetComponent<UiImage>();
        Text(scene, "GameTitleText", title, 0, 0, 800, 220, "SPLITFIRE", 130, Color.White);
        var coins = Box(scene, "CoinBar", menu, 620, 60, 400, 110, Paper, 55);
        p.ScoreText = Text(scene, "ScoreText", coins, 40, 0, 320, 110, "0", 64, Ink, TextAlign.Right);
        Text(scene, "RecordLabel", menu, 140, 520, 800, 70, "RECORD", 48, Paper);
        p.mainRecordText = Text(scene, "mainRecordText", menu, 140, 590, 800, 110, "0", 96, Paper);
        var start = Button(scene, "StartGameButton", menu, 240, 1180, 600, 200, "PLAY", Accent, () => c.Ui.StartGame(), 100);
        p.mainButtons.Add(start.GetComponent<UiImage>()!);
        Button(scene, "SettingsButton", menu, 60, 60, 130, 130, "≡", Ink, () => c.Ui.SettingsButton(), 80);

        p.SettingsBar = Box(scene, "SettingsBar", menu, 60, 210, 460, 420, Paper, 40, blocks: true);
        (p.SoundOnButton, p.SoundOffButton) = Switch(scene, p.SettingsBar, "Sound", 30, v => c.Ui.SetSoundMode(v));
        (p.MusicOnButton, p.MusicOffButton) = Switch(scene, p.SettingsBar, "Music", 160, v => c.Ui.SetMusicMode(v));
        (p.VibrateOnButton, p.VibrateOffButton) = Switch(scene, p.SettingsBar, "Vibrate", 290, v => c.Ui.SetVibrationMode(v));
        p.SettingsBar.SetActive(false);

        p.FooterPanelAnim = Box(scene, "FooterPanelAnim", menu, 0, 1560, 1080, 360).AddComponent<Animator>();
        p.TopButtonAnim = Box(scene, "TopButtonAnim", menu, 0, 0, 1080, 200).AddComponent<Animator>();
    }

    private static (GameObject On, GameObject Off) Switch(Scene scene, GameObject bar, string name, float y, Action<bool> set)
    {
        Text(scene, name + "Label", bar, 30, y, 220, 110, name.ToUpperInvariant(), 48, Ink, TextAlign.Left);
        var on = Button(scene, name + "OnButton", bar, 260, y, 170, 110, "ON", Good, () => set(false), 48).GameObject;
        var off = Button(scene, name + "OffButton", bar, 260, y, 170, 110, "OFF", Color.Hex("#8d99ae"), () => set(true), 48).GameObject;
        off.SetActive(false);
        return (on, off);
    }

    private static void BuildGamePanel(Scene scene, PanelSet p, ScreenComponents c)
    {
        var game = p.GamePanel = Box(scene, "GamePanel", p.Canvas, 0, 0, 1080, 1920);
        var top = Box(scene, "LevelBar", game, 140, 60, 800, 120, Paper, 60);
        p.CurrentLevelText = Text(scene, "CurrentLevelText", top, 10, 10, 100, 100, "1", 56, Ink);
        p.TargetLevelText = Text(scene, "TargetLevelText", top, 690, 10, 100, 100, "2", 56, Ink);
        var track = Box(scene, "LevelTrack", top, 120, 40, 560, 40, Color.Hex("#d9d9d9"), 20);
        var fill = Box(scene, "LevelLoadingBar", track, 0, 0, 560, 40, Accent, 20);
        p.LevelLoadingBar = fill.GetComponent<UiImage>()!;
        p.LevelLoadingBar.IsFillBar = true;
        p.LevelLoadingBar.FillAmount = 0;
        p.GameScoreText = Text(scene, "GameScoreText", game, 140, 200, 800, 130, "0", 110, Paper);
        var coins = Box(scene, "CoinBar2", game, 700, 350, 340, 90, Paper, 45);
        p.ScoreText2 = Text(scene, "ScoreText2", coins, 20, 0, 300, 90, "0", 52, Ink, TextAlign.Right);
        Button(scene, "PauseGameButton", game, 40, 350, 110, 110, "II", Ink, () => c.Ui.PauseGame(), 56);
        p.SwipteText = Text(scene, "SwipteText", game, 140, 1800, 800, 80, "HOLD AND DRAG TO FIRE", 44, Ink);
        game.SetActive(false);
    }

    private static void BuildPause(Scene scene, PanelSet p, ScreenComponents c)
    {
        var pause = p.PausePanel = Box(scene, "PausePanel", p.Canvas, 0, 0, 1080, 1920, Dim, 0, blocks: true);
        var card = Box(scene, "PauseCard", pause, 190, 650, 700, 560, Paper, 50);
        Text(scene, "PauseTitle", card, 0, 40, 700, 120, "PAUSED", 90, Ink);
        Button(scene, "ContinueGameButton", card, 100, 200, 500, 140, "CONTINUE", Good, () => c.Ui.ContinueGame(), 64);
        Button(scene, "ReturnMenuButton", card, 100, 370, 500, 140, "HOME", Accent, () => c.Ui.ReturnMenu(), 64);
        pause.SetActive(false);
    }

    private static void BuildSecondChance(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.SecondChancePanel = Box(scene, "SecondChancePanel", p.Canvas, 0, 0, 1080, 1920, Dim, 0, blocks: true);
        var card = Box(scene, "SecondChanceCard", panel, 140, 600, 800, 700, Paper, 50);
        Text(scene, "SecondChanceTitle", card, 0, 50, 800, 120, "SECOND CHANCE?", 80, Ink);
        p.SecondChanceTimerText = Text(scene, "SecondChanceTimerText", card, 0, 180, 800, 160, "6", 140, Accent);
        Button(scene, "showVideoAdsButton", card, 100, 380, 600, 150, "WATCH VIDEO", Good, () => c.Rewards.showVideoAds(0), 60);
        Button(scene, "SkipSecondChanceButton", card, 200, 560, 400, 100, "NO THANKS", Color.Hex("#8d99ae"), () => c.Ui.SkipSecondChance(), 48);
        panel.AddComponent(new SecondChanceCountdown { Label = p.SecondChanceTimerText });
        panel.SetActive(false);
    }

    private static void BuildGameOver(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.GameoverPanel = Box(scene, "GameoverPanel", p.Canvas, 0, 0, 1080, 1920, Dim, 0, blocks: true);
        var card = Box(scene, "GameoverCard", panel, 120, 480, 840, 960, Paper, 50);
        Text(scene, "GameoverTitle", card, 0, 50, 840, 130, "GAME OVER", 100, Accent);
        p.CurrentLevelText3 = Text(scene, "CurrentLevelText3", card, 80, 220, 140, 120, "1", 64, Ink);
        p.TargetLevelText3 = Text(scene, "TargetLevelText3", card, 620, 220, 140, 120, "2", 64, Ink);
        var track = Box(scene, "LevelTrack2", card, 230, 260, 380, 40, Color.Hex("#d9d9d9"), 20);
        p.LevelLoadingBar2 = Box(scene, "LevelLoadingBar2", track, 0, 0, 380, 40, Accent, 20).GetComponent<UiImage>()!;
        p.LevelLoadingBar2.IsFillBar = true;
        p.LevelLoadingBar2.FillAmount = 0;
        p.GameOverLevelText = Text(scene, "GameOverLevelText", card, 0, 350, 840, 90, "%0 completed", 56, Ink);
        p.RecordBar = Box(scene, "RecordBar", card, 120, 470, 600, 200, Color.Hex("#ffe8a3"), 40);
        Text(scene, "RecordBarTitle", p.RecordBar, 0, 10, 600, 80, "NEW RECORD!", 52, Accent);
        p.RecordText = Text(scene, "RecordText", p.RecordBar, 0, 90, 600, 100, "0", 80, Ink);
        p.RecordBar.SetActive(false);
        p.ScoreBar = Box(scene, "ScoreBar", card, 120, 470, 600, 200, Color.Hex("#edf2f4"), 40);
        p.CurrentScoreText = Text(scene, "CurrentScoreText", p.ScoreBar, 0, 10, 600, 100, "0", 80, Ink);
        p.BestScoreText = Text(scene, "BestScoreText", p.ScoreBar, 0, 110, 600, 80, "Record : 0", 48, Ink);
        p.ScoreBar.SetActive(false);
        Button(scene, "ReturnMenuButton2", card, 170, 740, 500, 150, "HOME", Accent, () => c.Ui.ReturnMenu(), 64);
        panel.SetActive(false);
    }

    private static void BuildGameEnd(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.GameEndPanel = Box(scene, "GameEndPanel", p.Canvas, 0, 0, 1080, 1920);
        Box(scene, "GameEndDim", panel, 0, 0, 1080, 1920, Dim, 0, blocks: true);
        var card = Box(scene, "GameEndCard", panel, 120, 480, 840, 960, Paper, 50);
        var anim = card.AddComponent<Animator>();
        anim.States.Add(new AnimationState("Open", 0.35f, static (g, t) => g.GetComponent<UiRect>()!.Scale = 0.6f + 0.4f * EaseOutBack(t)));
        anim.States.Add(new AnimationState("Close", 0.2f, static (g, t) => g.GetComponent<UiRect>()!.Scale = 1f - 0.4f * t));
        anim.TriggerStates["isOpen"] = "Open";
        anim.TriggerStates["isClose"] = "Close";
        Text(scene, "GameEndTitle", card, 0, 50, 840, 130, "LEVEL CLEARED", 90, Good);
        p.CurrentLevelText2 = Text(scene, "CurrentLevelText2", card, 80, 220, 140, 120, "1", 64, Ink);
        p.TargetLevelText2 = Text(scene, "TargetLevelText2", card, 620, 220, 140, 120, "2", 64, Ink);
        p.GameEndLevelText = Text(scene, "GameEndLevelText", card, 0, 350, 840, 90, "level 1 cleared", 56, Ink);
        p.RecordBar2 = Box(scene, "RecordBar2", card, 120, 470, 600, 200, Color.Hex("#ffe8a3"), 40);
        Text(scene, "RecordBar2Title", p.RecordBar2, 0, 10, 600, 80, "NEW RECORD!", 52, Accent);
        p.RecordText2 = Text(scene, "RecordText2", p.RecordBar2, 0, 90, 600, 100, "0", 80, Ink);
        p.RecordBar2.SetActive(false);
        Button(scene, "MoveToNextLevelButton", card, 120, 720, 600, 150, "NEXT LEVEL", Good, () => c.Ui.MoveToNextLevel(), 64);
        Button(scene, "ReturnMenuButton3", card, 270, 880, 300, 70, "HOME", Color.Hex("#8d99ae"), () => c.Ui.ReturnMenu(), 44);
        panel.SetActive(false);
    }

    private static void BuildPrompts(Scene scene, PanelSet p, ScreenComponents c)
    {
        p.TutorialPanel = Box(scene, "TutorialPanel", p.Canvas, 140, 1460, 800, 260, Ink, 40, blocks: true);
        Text(scene, "TutorialText", p.TutorialPanel, 20, 20, 760, 140, "Spend coins on upgrades below!", 52, Paper);
        Button(scene, "CloseTutorialButton", p.TutorialPanel, 300, 160, 200, 80, "OK", Accent, () => p.TutorialPanel.SetActive(false), 44);
        p.TutorialPanel.SetActive(false);

        p.ratePanel = Box(scene, "ratePanel", p.Canvas, 0, 0, 1080, 1920, Dim, 0, blocks: true);
        var card = Box(scene, "RateCard", p.ratePanel, 140, 700, 800, 520, Paper, 50);
        Text(scene, "RateTitle", card, 0, 40, 800, 120, "ENJOYING SPLITFIRE?", 64, Ink);
        Text(scene, "RateBody", card, 40, 170, 720, 120, "Thanks for playing!", 48, Ink, bold: false);
        Button(scene, "CloseRateButton", card, 200, 340, 400, 130, "OK", Accent, () => c.Ui.CloseRate(), 60);
        p.ratePanel.SetActive(false);

        var cover = Box(scene, "SceneLoading", p.Canvas, 0, 0, 1080, 1920, Ink.WithAlpha(0f), 0);
        p.SceneLoadingAnim = cover.AddComponent<Animator>();
        p.SceneLoadingAnim.States.Add(new AnimationState("Cover", 0.25f, static (g, t) =>
        {
            var img = g.GetComponent<UiImage>()!;
            img.Color = img.Color with { A = t };
            g.GetComponent<UiRect>()!.BlocksPointer = true;
        }));
        p.SceneLoadingAnim.TriggerStates["isPlay"] = "Cover";
    }

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
    }
}
