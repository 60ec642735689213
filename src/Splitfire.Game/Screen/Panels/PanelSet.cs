using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Screen.Panels;

/// <summary>The interface objects the game's components refer to, named after the fields that hold them.</summary>
public sealed class PanelSet
{
    public GameObject Canvas = null!;
    public GameObject MainPanel = null!, GamePanel = null!, PausePanel = null!, GameoverPanel = null!, GameEndPanel = null!;
    public GameObject SecondChancePanel = null!, TutorialPanel = null!, ratePanel = null!, SettingsBar = null!;
    public GameObject? CannonShop, BackgroundShop;
    public GameObject VibrateOnButton = null!, VibrateOffButton = null!, SoundOnButton = null!, SoundOffButton = null!, MusicOnButton = null!, MusicOffButton = null!;
    public UiText ScoreText = null!, ScoreText2 = null!, GameScoreText = null!;
    public UiText CurrentLevelText = null!, CurrentLevelText2 = null!, CurrentLevelText3 = null!;
    public UiText TargetLevelText = null!, TargetLevelText2 = null!, TargetLevelText3 = null!;
    public UiText GameOverLevelText = null!, GameEndLevelText = null!;
    public GameObject RecordBar = null!, ScoreBar = null!, RecordBar2 = null!;
    public UiText RecordText = null!, mainRecordText = null!, CurrentScoreText = null!, BestScoreText = null!, RecordText2 = null!;
    public UiImage LevelLoadingBar = null!, LevelLoadingBar2 = null!;
    public UiImage? GameTitle;
    public List<UiImage> mainButtons = new();
    public List<GameObject> FooterPanel = new();
    public List<GameObject> FooterPanelFromGameEnd = new();
    public List<UiImage> FooterButtonImage = new();
    public Animator? FooterPanelAnim, TopButtonAnim, SceneLoadingAnim;
    public UiText? scoreText, SwipteText;
    public UiText? SecondChanceTimerText;
}
