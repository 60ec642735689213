using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Screen.Panels;

/// <summary>The interface objects the game's components refer to, named after the fields that hold them.</summary>
public sealed class PanelSet
{
    public GameObject Canvas = null!;
    public GameObject MainPanel = null!, GamePanel = null!, PausePanel = null!, GameoverPanel = null!, GameEndPanel = null!;
    public GameObject SecondChancePanel = null!, TutorialPanel = null!, RatePanel = null!, SettingsBar = null!;
    /// <summary>The shop panels are the economy's: they fill these (left null until then) and parent them to <see cref="ShopLayer"/>.</summary>
    public GameObject? CannonShop, BackgroundShop;
    /// <summary>
    /// An empty full-screen container where the shop panels go: over the menu, and over the pause
    /// panel too, where an advert's button opens a shop in the middle of a run.
    /// </summary>
    public GameObject ShopLayer = null!;
    /// <summary>Over the paused run, the menu's upgrade page, brought there by an upgrade advert's button (<see cref="Ui.AdvertLanding"/>).</summary>
    public GameObject UpgradesSheet = null!, UpgradesSheetHolder = null!;
    /// <summary>The upgrade page of the menu's footer: an empty paper card (1020 × 400) that the economy fills.</summary>
    public GameObject UpgradesPage = null!;
    /// <summary>The upgrade page of the level-end panel's footer, the same size, also the economy's to fill.</summary>
    public GameObject UpgradesPage2 = null!;
    /// <summary>The confirmation asked before all saved data is reset.</summary>
    public GameObject ResetConfirmPanel = null!;
    /// <summary>The confirmation asked before the game quits.</summary>
    public GameObject QuitConfirmPanel = null!;
    public UiSlider EffectsVolumeSlider = null!, MusicVolumeSlider = null!;
    public UiText EffectsVolumeText = null!, MusicVolumeText = null!;
    public GameObject ReducedMotionOnButton = null!, ReducedMotionOffButton = null!, MuteUnfocusedOnButton = null!, MuteUnfocusedOffButton = null!;
    public GameObject VibrateOnButton = null!, VibrateOffButton = null!, SoundOnButton = null!, SoundOffButton = null!, MusicOnButton = null!, MusicOffButton = null!;
    public UiText ScoreText = null!, ScoreText2 = null!, GameScoreText = null!;
    public UiText CurrentLevelText = null!, CurrentLevelText2 = null!, CurrentLevelText3 = null!;
    public UiText TargetLevelText = null!, TargetLevelText2 = null!, TargetLevelText3 = null!;
    public UiText GameOverLevelText = null!, GameEndLevelText = null!;
    public GameObject RecordBar = null!, ScoreBar = null!, RecordBar2 = null!;
    public UiText RecordText = null!, MainRecordText = null!, CurrentScoreText = null!, BestScoreText = null!, RecordText2 = null!;
    public UiImage LevelLoadingBar = null!, LevelLoadingBar2 = null!;
    public UiImage? GameTitle;
    public List<UiImage> MainButtons = new();
    public List<GameObject> FooterPanel = new();
    public List<GameObject> FooterPanelFromGameEnd = new();
    public List<UiImage> FooterButtonImage = new();
    public Animator? FooterPanelAnim, TopButtonAnim, SceneLoadingAnim;
    public UiText? SwipteText;
    public UiText? SecondChanceTimerText;
    public UiImage? SecondChanceTimerBar;
    /// <summary>The confetti thrown when the level-end panel has opened (a template, copied by the animation handler).</summary>
    public GameObject Confetti = null!;
}
