/*
 * Drives the one screen's interface by switching panels on and off, filling labels from saved
 * prefs and the running game, and starting the slide into play. Awake claims the shared instance,
 * applies the saved switches and fills the balance and record. StartGame and MoveToNextLevel then
 * hand over to GameController and raise isPlay, which Update turns into motion until StopAnim
 * lowers it. GameOver and GameEnd fill the result panels, and GameEnd also moves the saved level
 * on. ReturnMenu and ResetGameData finish with a scene reload, so the menu is built again by Awake
 * instead of being restored panel by panel.
 */
using System.Globalization;
using System.Numerics;
using Splitfire.Game.Ads;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// The interface controller: panels of the one screen and the way between them, the displays,
/// the switches, and the slide that brings the cannon, background and ground to their play heights.
/// </summary>
public sealed class UIController : Component
{
    /// <summary>This screen's UIController (each game in the process has its own; see <see cref="SceneSlot{T}"/>).</summary>
    public static UIController? instance
    {
        get => SceneSlot<UIController>.Value;
        set => SceneSlot<UIController>.Value = value;
    }

    /// <summary>
    /// These nullable references are tested before use, so a screen that lacks one skips that step
    /// and carries on with the rest.
    /// </summary>
    public TouchArea? GameControllerCol;
    public GameObject? MainPanel, GamePanel, PausePanel, GameoverPanel, GameEndPanel, SecondChancePanel, ratePanel, CannonShop, BackgroundShop;
    public List<GameObject> FooterPanel = new();
    public List<GameObject> FooterPanelFromGameEnd = new();
    /// <summary>
    /// Matched by position to the pages of both footer lists: SwitchFooter takes the colour at
    /// index i for page i, so reordering one list means reordering the others.
    /// </summary>
    public List<UiImage> FooterButtonImage = new();
    public UiImage? GameTitle;
    public List<UiImage> mainButtons = new();
    public Animator? FooterPanelAnim, TopButtonAnim, SceneLoadingAnim;
    public GameObject? Player, Background, Ground;
    public GameObject? SettingsBar;
    public GameObject? VibrateOnButton, VibrateOffButton, SoundOnButton, SoundOffButton, MusicOnButton, MusicOffButton;
    /// <summary>The coin icons of the balances a collected coin flies to, in the order they are tried (play's pill, then the level end's); drawing only.</summary>
    public IReadOnlyList<UiRect> CoinIcons { get; set; } = Array.Empty<UiRect>();
    /// <summary>
    /// The level labels go by panel: those without a number are written by SetPlayLevelTexts, those
    /// ending in 2 by GameEnd, those ending in 3 by GameOver. The two score labels hold the saved
    /// balance, while GameScoreText holds the score of the current run.
    /// </summary>
    public UiText? ScoreText, ScoreText2, GameScoreText, CurrentLevelText, CurrentLevelText2, CurrentLevelText3;
    public UiText? TargetLevelText, TargetLevelText2, TargetLevelText3, GameOverLevelText, GameEndLevelText;
    public GameObject? RecordBar;
    public UiText? RecordText, mainRecordText;
    public GameObject? ScoreBar;
    public UiText? CurrentScoreText, BestScoreText;
    public GameObject? RecordBar2;
    public UiText? RecordText2;
    /// <summary>
    /// True only while the slide to the play heights runs, about a second, and not for the whole of
    /// a run.
    /// </summary>
    public bool isPlay;

    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever the system's language.
    /// </summary>
    private static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        // An instance that is still alive keeps its place; a dead or absent one is replaced.
        if (!IsAlive(instance)) instance = this;
        // Play input stays off behind the menu until StartGame enables it.
        if (GameControllerCol is not null) GameControllerCol.Enabled = false;
        var prefs = Scene.Prefs;
        if (prefs.GetInt(PrefKeys.Tutorial) != 0)
        {
            FooterPanelAnim?.SetTrigger("isOpen");
            TopButtonAnim?.SetTrigger("isOpen");
        }
        InitializeButtonStatus();
        SetScoreText();
        // Where the build has no store page for this platform there is nothing to rate on: the
        // prompt is left out (the draw is still made, so the game's random sequence is the same,
        // and nothing is stored: "RateStatus" stays as it was until a prompt is closed).
        if (prefs.GetInt(PrefKeys.RateStatus) == 0 && prefs.GetInt(PrefKeys.Tutorial) == 1 && Scene.Random.Range(0, 6) == 2
            && StorePage(Scene.Device.Platform).Length > 0)
            ratePanel?.SetActive(true);
    }

    protected override void Update()
    {
        if (isPlay)
        {
            // Three units per second of game time: a frame of 0.02 s gives a step of 0.06.
            var step = Scene.Clock.DeltaTime * 3f;
            Slide(Player, -2.89f, step);
            Slide(Background, 1f, step);
            Slide(Ground, -6.5f, step);
            // Invoke waits in game time, so the slide ends about one second after its first frame,
            // whether or not the heights were reached. At 3 units a second, that leaves room for
            // roughly 3 units of travel; a longer way needs a faster step or a longer wait.
            Invoke(nameof(StopAnim), 1f);
        }
        GameInnerScore();
    }

    private static void Slide(GameObject? go, float height, float step)
    {
        if (go is null) return;
        var p = go.Transform.Position;
        // The target repeats the current X, so the object moves in height without drifting
        // sideways, and its depth goes to 0.
        go.Transform.Position = BulletController.MoveTowards(p, new Vector3(p.X, height, 0f), step);
    }

    public void StopAnim() => isPlay = false;

    public void StartGame()
    {
        MainPanel?.SetActive(false);
        GamePanel?.SetActive(true);
        if (GameControllerCol is not null) GameControllerCol.Enabled = true;
        FooterPanelAnim?.SetTrigger("isClose");
        TopButtonAnim?.SetTrigger("isClose");
        SetPlayLevelTexts();
        if (SettingsBar is { ActiveSelf: true }) SettingsBar.SetActive(false);
        isPlay = true;
        SFXMenager.instance?.PlaySFXSound();
        GameController.instance?.StartGame();
    }

    /// <summary>
    /// Reads the saved counter, so after a cleared level it must run once GameEnd has raised it: a
    /// counter of 5 shows 5 and target 6.
    /// </summary>
    private void SetPlayLevelTexts()
    {
        var level = Scene.Prefs.GetInt(PrefKeys.LevelCounter);
        if (CurrentLevelText is not null) CurrentLevelText.Text = Plain(level);
        if (TargetLevelText is not null) TargetLevelText.Text = Plain(level + 1);
    }

    /// <summary>
    /// Leaves the level counter alone, so the same level comes up again. A new record shows
    /// RecordBar with the score; otherwise ScoreBar shows the score beside the saved record.
    /// </summary>
    public void GameOver(bool highscore, int score)
    {
        GamePanel?.SetActive(false);
        var prefs = Scene.Prefs;
        var level = prefs.GetInt(PrefKeys.LevelCounter);
        if (CurrentLevelText3 is not null) CurrentLevelText3.Text = Plain(level);
        if (TargetLevelText3 is not null) TargetLevelText3.Text = Plain(level + 1);
        // Without a level controller the progress reads as 0.
        var percent = LevelController.instance?.GetLoadingBarPercent() ?? 0;
        if (GameOverLevelText is not null) GameOverLevelText.Text = "%" + Plain(percent) + " completed";
        if (highscore)
        {
            if (RecordText is not null) RecordText.Text = Plain(score);
            RecordBar?.SetActive(true);
        }
        else
        {
            if (CurrentScoreText is not null) CurrentScoreText.Text = Plain(score);
            if (BestScoreText is not null) BestScoreText.Text = "Record : " + Plain(prefs.GetInt(PrefKeys.HighScore));
            ScoreBar?.SetActive(true);
        }
        GameoverPanel?.SetActive(true);
        var enemies = new List<GameObject>();
        Scene.FindWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
            if (e.GetComponent<Rigidbody2D>() is { } rb) rb.Mass = 20f;
    }

    public void GameEnd(bool highscore)
    {
        GamePanel?.SetActive(false);
        var prefs = Scene.Prefs;
        // Read before the counter is raised, because the labels speak of the level just cleared:
        // with 4 saved they show 4, target 5 and "level 4 cleared", and 5 is then stored for the
        // next start.
        var level = prefs.GetInt(PrefKeys.LevelCounter);
        if (CurrentLevelText2 is not null) CurrentLevelText2.Text = Plain(level);
        if (TargetLevelText2 is not null) TargetLevelText2.Text = Plain(level + 1);
        if (GameEndLevelText is not null) GameEndLevelText.Text = "level " + Plain(level) + " cleared";
        prefs.SetInt(PrefKeys.LevelCounter, level + 1);
        prefs.Save();
        if (highscore)
        {
            if (RecordText2 is not null) RecordText2.Text = Plain(prefs.GetInt(PrefKeys.HighScore));
            RecordBar2?.SetActive(true);
        }
        SFXMenager.instance?.PlayLevelEndSound();
    }

    public void ReturnMenu()
    {
        // Must come before the Invoke below: leaving from the pause panel the time scale is 0, and
        // a delay counted in game time would not run out.
        Scene.Clock.TimeScale = 1f;
        AdsController.instance?.HideBannerAd();
        SFXMenager.instance?.PlaySFXSound();
        SceneLoadingAnim?.SetTrigger("isPlay");
        // The half second lets the loading animation play before the reload clears the screen.
        Invoke(nameof(MoveMenu), 0.5f);
    }

    public void MoveMenu() => Scene.RequestReload();

    public void MoveToNextLevel()
    {
        SFXMenager.instance?.PlayBgSound();
        SFXMenager.instance?.PlaySFXSound();
        if (GameEndPanel is not null)
        {
            if (GameEndPanel.Children.Count > 1) GameEndPanel.Children[1].GetComponent<Animator>()?.SetTrigger("isClose");
            GameEndPanel.SetActive(false);
        }
        GameController.instance?.StartGame();
        isPlay = true;
        SetPlayLevelTexts();
        GamePanel?.SetActive(true);
        // Starts the cannon 0.7 above its play height of -2.89, so the slide raised by isPlay
        // brings it down in about a quarter of a second.
        if (Player is not null) Player.Transform.Position = new Vector3(0f, -2.19f, 0f);
        // Coins left over from the finished level are gathered into a list first, then destroyed.
        var coins = new List<GameObject>();
        Scene.FindWithTag(Tags.Coins, coins);
        foreach (var c in coins) Destroy(c);
    }

    /// <summary>
    /// Reads the saved prefs and is not part of Update, so code that changes the balance or the
    /// record has to call it for the labels to follow.
    /// </summary>
    public void SetScoreText()
    {
        var prefs = Scene.Prefs;
        var balance = CompactNumber.FormatCompactNumber(prefs.GetInt(PrefKeys.Score));
        if (ScoreText is not null) ScoreText.Text = balance;
        if (ScoreText2 is not null) ScoreText2.Text = balance;
        if (mainRecordText is not null) mainRecordText.Text = Plain(prefs.GetInt(PrefKeys.HighScore));
    }

    /// <summary>
    /// Runs each frame from Update, so the run's score needs no notice when it changes.
    /// </summary>
    public void GameInnerScore()
    {
        if (GameScoreText is not null && GameController.instance is { } gc)
            GameScoreText.Text = CompactNumber.FormatCompactNumber(gc.ScoreContainer);
    }

    /// <summary>
    /// Stores 0 for on and 1 for off, the sense MyUpdate reads. The pref must be written before
    /// MyUpdate runs, since that sets the source volumes from it.
    /// </summary>
    public void SetSoundMode(bool status)
    {
        Scene.Prefs.SetInt(PrefKeys.Sound, status ? 0 : 1);
        SoundOnButton?.SetActive(status);
        SoundOffButton?.SetActive(!status);
        SFXMenager.instance?.MyUpdate();
    }

    public void SetMusicMode(bool status)
    {
        Scene.Prefs.SetInt(PrefKeys.Music, status ? 0 : 1);
        MusicOnButton?.SetActive(status);
        MusicOffButton?.SetActive(!status);
        SFXMenager.instance?.MyUpdate();
    }

    /// <summary>
    /// Uses the same 0 for on as the sound switch, but clicks and saves at once.
    /// </summary>
    public void SetVibrationMode(bool status)
    {
        Scene.Prefs.SetInt(PrefKeys.Vibrate, status ? 0 : 1);
        VibrateOnButton?.SetActive(status);
        VibrateOffButton?.SetActive(!status);
        SFXMenager.instance?.PlaySFXSound();
        Scene.Prefs.Save();
    }

    public void InitializeButtonStatus()
    {
        var prefs = Scene.Prefs;
        if (prefs.HasKey(PrefKeys.IsEntry))
        {
            // Passing the saved values back through the setters brings the button faces in line
            // with them. Vibration goes last, and its Save covers the two writes before it.
            SetSoundMode(prefs.GetInt(PrefKeys.Sound) == 0);
            SetMusicMode(prefs.GetInt(PrefKeys.Music) == 0);
            SetVibrationMode(prefs.GetInt(PrefKeys.Vibrate) == 0);
        }
        else
        {
            SetVibrationMode(true);
            SetSoundMode(true);
            prefs.SetInt(PrefKeys.IsEntry, 1);
        }
    }

    public void PauseGame()
    {
        // Stops game time, so slides and Invoke delays stand still until ContinueGame or
        // ReturnMenu sets the scale back to 1.
        Scene.Clock.TimeScale = 0f;
        SFXMenager.instance?.PlaySFXSound();
        PausePanel?.SetActive(true);
    }

    public void ContinueGame()
    {
        Scene.Clock.TimeScale = 1f;
        SFXMenager.instance?.PlaySFXSound();
        PausePanel?.SetActive(false);
    }

    /// <summary>
    /// Swaps the panels and writes no labels; the game-over texts are those GameOver filled in.
    /// </summary>
    public void SkipSecondChance()
    {
        SecondChancePanel?.SetActive(false);
        GameoverPanel?.SetActive(true);
        AdsController.instance?.HideBannerAd();
    }

    public void OpenCannonShop() => ToggleShop(CannonShop, true);
    public void CloseCannonShop() => ToggleShop(CannonShop, false);
    public void OpenBackgroundShop() => ToggleShop(BackgroundShop, true);
    public void CloseBackgroundShop() => ToggleShop(BackgroundShop, false);

    private void ToggleShop(GameObject? shop, bool open)
    {
        // The triggers are meant for the footer and top buttons, not the shop: opening a shop
        // sends them away, closing it brings them back.
        var trigger = open ? "isClose" : "isOpen";
        FooterPanelAnim?.SetTrigger(trigger);
        TopButtonAnim?.SetTrigger(trigger);
        shop?.SetActive(open);
        SFXMenager.instance?.PlaySFXSound();
    }

    public void FooterButton(string name) => SwitchFooter(FooterPanel, name);

    public void FooterButtonFromGameEnd(string name) => SwitchFooter(FooterPanelFromGameEnd, name);

    /// <summary>
    /// Shows the page with the given name and hides the others; a name that matches none hides them
    /// all. The title, main buttons and record text take the colour of the image at the page's
    /// index, and keep their colour when there is no such image.
    /// </summary>
    private void SwitchFooter(List<GameObject> pages, string name)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.Name == name)
            {
                page.SetActive(true);
                if (i < FooterButtonImage.Count)
                {
                    var colour = FooterButtonImage[i].Color;
                    if (GameTitle is not null) GameTitle.Color = colour;
                    foreach (var b in mainButtons) b.Color = colour;
                    if (mainRecordText is not null) mainRecordText.Color = colour;
                }
            }
            else page.SetActive(false);
        }
        SFXMenager.instance?.PlaySFXSound();
    }

    public void SettingsButton()
    {
        SettingsBar?.SetActive(!(SettingsBar?.ActiveSelf ?? true));
        SFXMenager.instance?.PlaySFXSound();
    }

    /// <summary>
    /// Starts the saved game afresh: every key of the game goes (coins, upgrades, skins, levels,
    /// the record, the switches), but not the player's own settings, which the dialog does not
    /// name and which are not progress (see <see cref="PlayerSettings.OutlivesReset"/>): a player
    /// who needs reduced motion keeps it. All in one commit, like a plain delete of everything.
    /// </summary>
    public void ResetGameData()
    {
        var prefs = Scene.Prefs;
        // The entries to keep are copied out before DeleteAll, which would otherwise take them
        // too.
        var kept = new List<Runtime.Platform.PrefEntry>();
        foreach (var e in prefs.Entries())
            if (PlayerSettings.OutlivesReset(e.Key)) kept.Add(e);
        prefs.DeleteAll();
        foreach (var e in kept)
        {
            // Each value goes back as the kind it was saved as, because readers check it:
            // PlayerSettings takes a volume of any kind but Float as none saved, so 0.5 restored
            // as text would play at full.
            switch (e.Kind)
            {
                case Runtime.Platform.PrefKind.Int: prefs.SetInt(e.Key, e.Int); break;
                case Runtime.Platform.PrefKind.Float: prefs.SetFloat(e.Key, e.Float); break;
                default: prefs.SetString(e.Key, e.Text); break;
            }
        }
        SFXMenager.instance?.PlaySFXSound();
        // The reload makes Awake read the emptied prefs; with IsEntry gone, the switches take the
        // first-start path.
        Scene.RequestReload();
    }

    /// <summary>
    /// Stores the 1 that keeps Awake from prompting again until the saved game is reset. RateApp
    /// does not store it, so opening the store page alone does not end the prompts.
    /// </summary>
    public void CloseRate()
    {
        Scene.Prefs.SetInt(PrefKeys.RateStatus, 1);
        ratePanel?.SetActive(false);
    }

    public string IPhoneStoreUrl = "";
    public string AndroidStoreUrl = "";

    public void RateApp()
    {
        // A build without the platform's store page has nothing to open (the prompt then shows no rate control).
        if (StorePage(Scene.Device.Platform) is { Length: > 0 } page) Scene.Device.OpenUrl(page);
    }

    /// <summary>The store page of a platform: the iPhone or Android address, empty anywhere else.</summary>
    public string StorePage(Runtime.Platform.RuntimePlatform platform) => platform switch
    {
        Runtime.Platform.RuntimePlatform.IPhone => IPhoneStoreUrl,
        Runtime.Platform.RuntimePlatform.Android => AndroidStoreUrl,
        _ => "",
    };

    public void playAnim(Animator anim) => anim.SetTrigger("isPlay");
}
