/*
 * Runs one attempt from start to end and drives the cannon. Awake loads the saved gameplay values,
 * fits the playfield to the screen and dresses the cannon; StartGame then lays out the level. A
 * press starts the firing routine, which sends out volleys until the touch ends, while drags and
 * Steer both move the cannon through Follow. A run ends through GameOver, which may first open a
 * timed second-chance offer that Update counts down, or through GameEnd when the level is cleared.
 * The public flags tie these paths together: each entry point checks them first, so the order in
 * which they are set matters.
 */
using System.Collections;
using System.Numerics;
using Splitfire.Game.Ads;
using Splitfire.Game.Blocks;
using Splitfire.Game.Economy;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Core;

/// <summary>
/// The run controller: the state of the current run and of the cannon. The run's state lives in
/// flags: menu (all false), playing, offer open, game over, level end. It also handles the
/// pointer on the cannon's touch area and fires the volleys.
/// </summary>
public sealed class GameController : Component, IPointerHandler
{
    /// <summary>This screen's GameController (each game in the process has its own; see <see cref="SceneSlot{T}"/>).</summary>
    public static GameController? instance
    {
        get => SceneSlot<GameController>.Value;
        set => SceneSlot<GameController>.Value = value;
    }

    public UiText? scoreText;
    public UiText? SwipteText;
    public GameObject? desertCloud, desertSun, spaceEarth, titanicFall;
    public GameObject Player = null!;
    public Animator? GunBody;
    public GameObject? SecondChancePanel;
    public GameObject? GameoverPanel;
    public GameObject? Background, Ground;
    public GameObject? RightWhell, LeftWhell;
    public GameObject? CannonBody;
    public List<Sprite> SkinList = new();
    public List<Sprite> GroundList = new();
    public List<GameObject> CannonList = new();
    public List<Sprite> WhellList = new();
    public Transform? RightWheelMotor, LeftWheelMotor;
    public float WheelRotateSpeed;
    public GameObject? Bullet;
    public Transform? RightWall, LeftWall;
    public Transform? SpawnDot;
    public float bulletSpeed;
    public float bulletFrequency;
    public float bulletForce;
    public float CoinSpawnRate;
    public float offlineFactor;
    /// <summary>
    /// The limits of the cannon's x in world units, set by CalculateScreen and enforced at the end
    /// of Follow.
    /// </summary>
    public float Right, Left;
    public int BulletLevel = 1;
    /// <summary>
    /// The points of the current attempt. GameOver zeroes them only after the record check and the
    /// panel have read them; GameEnd and GameEndAnim leave them standing.
    /// </summary>
    public int ScoreContainer;
    /// <summary>
    /// True from StartGame until a final game over. It stays true while the offer is open and after
    /// the level is cleared, so it does not by itself mean that the cannon can fire.
    /// </summary>
    public bool isPlaying;
    public GameObject? _bullet, _bullet2, _bullet3, _bullet4, _bullet5;
    /// <summary>
    /// The handle of the latest firing routine, kept so that lifting the finger or clearing the
    /// level can stop it in the middle of its wait.
    /// </summary>
    public RoutineHandle? fire;
    public Transform? _player;
    public Vector2 _Force;
    public bool isTouch;
    public bool isGameover;
    public bool isSecondOpen;
    /// <summary>
    /// Set once the offer has been made and not cleared in this class: it keeps GameOver from
    /// making a second offer, so the countdown in timer needs no reset here.
    /// </summary>
    public bool isVideoPanel;
    public bool isGameEnd;
    public float spawnFactor;
    /// <summary>
    /// Seconds left to answer the offer; Update lowers it only while isSecondOpen is true.
    /// </summary>
    public float timer = 6.0f;

    /// <summary>
    /// One wait object serves every volley; SpawnBullet writes its length before each use, so a
    /// changed bulletFrequency counts from the next wait.
    /// </summary>
    private readonly Wait _volleyWait = new(0f);
    private readonly Wait _startAnimWait = new(1f);
    private readonly List<GameObject> _scratch = new();

    protected override void Awake()
    {
        // The first live controller keeps the slot; one left behind by a destroyed controller is
        // replaced.
        if (!IsAlive(instance)) instance = this;
        _player = Player.Transform;
        if (GunBody is not null) GunBody.Speed = bulletSpeed / 500f;
        _Force = new Vector2(0f, bulletSpeed);
        InitializeValue();
        CalculateScreen();
        SetSkinCannon();
    }

    /// <summary>Seeds a fresh store once, then loads the gameplay values and the volley level.</summary>
    public void InitializeValue()
    {
        var prefs = Scene.Prefs;
        if (!prefs.HasKey(PrefKeys.IsFirst))
        {
            FirstStart.Seed(prefs);
            prefs.Save();
        }
        bulletSpeed = prefs.GetFloat(PrefKeys.FireSpeed);
        bulletFrequency = prefs.GetFloat(PrefKeys.FireRate);
        bulletForce = prefs.GetFloat(PrefKeys.FirePower);
        CoinSpawnRate = prefs.GetFloat(PrefKeys.CoinRate);
        // The current level goes in along with the rate and speed, so a repeated call starts from
        // the level derived last, not from 1.
        BulletLevel = VolleyLevel.Derive(BulletLevel, bulletFrequency, bulletSpeed);
    }

    public void StartGame()
    {
        // Both end flags must be down before play: GameOver returns at once while either is set,
        // and OnPointerDown would refuse the press.
        isGameover = false;
        isGameEnd = false;
        isPlaying = true;
        LevelController.instance?.SetLevelBlock();
        AdsController.instance?.RunStarted();
        AdsController.instance?.ShowBannerAd();
        SFXMenager.instance?.PlayBgSound();
    }

    /// <summary>
    /// Ends the run, or opens the second-chance offer instead. Passing true closes an open offer
    /// and rules out another, which is how Update ends the run when the countdown expires; passing
    /// false while an offer is open does nothing, so further touches cannot end the run behind it.
    /// </summary>
    public void GameOver(bool videostatus)
    {
        if (videostatus) isSecondOpen = false;
        if (isGameover || isSecondOpen) return;
        // The level was cleared: every block is gone, so no touch can end this run any more.
        if (isGameEnd) return;

        AdsController.instance?.HideBannerAd();
        SFXMenager.instance?.StopBgSound();

        // Draws 0 or 1, so an offer comes in about half of the cases that allow one. The draw is
        // made before the other conditions are looked at, so it uses the scene's random source
        // even when no offer is possible.
        var draw = Scene.Random.Range(0, 2);
        // The slot can still hold a destroyed component, so it is checked for life before its
        // status is read.
        var videoReady = Component.IsAlive(RewardAds.rewardAds) && RewardAds.rewardAds!.adStatus;
        if (draw == 0 && !isVideoPanel && !videostatus && videoReady)
        {
            // On layer 14 the cannon does not meet blocks, so the run can go on behind the offer;
            // layer 8 is the normal one.
            SetPlayerLayer(14);
            if (LevelController.instance is { } levels)
            {
                foreach (var entry in levels.EnemyBlock)
                {
                    // Destroyed blocks stay in the list, so entries must be tested before their
                    // components are read.
                    if (entry is null || entry.IsDestroyed) continue;
                    var block = entry.GetComponent<BlockController>();
                    if (block is null || !block.isDone) continue;
                    var rb = entry.GetComponent<Rigidbody2D>();
                    if (rb is null) continue;
                    rb.IsKinematic = false;
                    rb.GravityScale = 0.6f;
                    rb.Mass = 2f;
                }
            }
            GameoverPanel?.SetActive(false);
            SecondChancePanel?.SetActive(true);
            isSecondOpen = true;
            isVideoPanel = true;
            return;
        }

        SecondChancePanel?.SetActive(false);
        AdsController.instance?.showAds();
        // The record is compared and the panel filled here, before ScoreContainer is zeroed below;
        // in the other order both would see 0.
        var highscore = StoreRecord();
        UIController.instance?.GameOver(highscore, ScoreContainer);
        GunBody?.SetTrigger("isGameover");
        GunBody?.SetBool("isPlay", false);
        isPlaying = false;
        // This also ends the firing: SpawnBullet checks the flag before each volley and stops by
        // itself.
        isTouch = false;
        ScoreContainer = 0;
        isGameover = true;
        // The blocks stay in view for one second after the game over, then are cleared.
        Invoke(nameof(destroyAllBlock), 1f);
        SFXMenager.instance?.PlayGameoverSound();
        // A stored 0 means vibration is on; any other value turns it off.
        if (Scene.Prefs.GetInt(PrefKeys.Vibrate) == 0) Scene.Device.Vibrate();
    }

    /// <summary>Writes the attempt's points as the record when strictly greater; true when it did.</summary>
    private bool StoreRecord()
    {
        // An equal score is no record: with 100 stored, 100 returns false and 101 is written.
        if (ScoreContainer <= Scene.Prefs.GetInt(PrefKeys.HighScore)) return false;
        Scene.Prefs.SetInt(PrefKeys.HighScore, ScoreContainer);
        return true;
    }

    protected override void Update()
    {
        if (!isSecondOpen) return;
        timer -= Scene.Clock.DeltaTime;
        if (timer > 0f) return;
        isSecondOpen = false;
        isVideoPanel = true;
        SecondChancePanel?.SetActive(false);
        GameoverPanel?.SetActive(true);
        // Passing true skips the offer branch, so the expired countdown leads straight to the
        // final game over.
        GameOver(true);
    }

    /// <summary>
    /// Resumes the run after the offer is accepted. Lowering isSecondOpen stops the countdown and
    /// lets presses through again, and the cannon stays clear of blocks for another 5 seconds until
    /// SetNormal runs.
    /// </summary>
    public void ContinueFromVideo()
    {
        isSecondOpen = false;
        SecondChancePanel?.SetActive(false);
        SetPlayerLayer(14);
        Invoke(nameof(SetNormal), 5f);
    }

    public void SetNormal() => SetPlayerLayer(8);

    private void SetPlayerLayer(int layer)
    {
        Player.Layer = layer;
        SetLayerBelow(Player, layer);

        static void SetLayerBelow(GameObject go, int layer)
        {
            foreach (var child in go.Children)
            {
                // An inactive child is skipped with everything below it and keeps its old layer,
                // as do the cannons hidden by SetSkinCannon.
                if (!child.ActiveInHierarchy) continue;
                child.Layer = layer;
                SetLayerBelow(child, layer);
            }
        }
    }

    public void GameEnd()
    {
        // Raised at once, not with the delayed screen: during the second before GameEndAnim it
        // already blocks a game over and new presses. Drags do not check it, so a held finger
        // still moves the cannon.
        isGameEnd = true;
        if (fire is not null) StopRoutine(fire);
        // A finger held through an open offer can take the last block: clearing the level wins.
        // The offer closes without a game over (its countdown stops, so no record, panel or
        // interstitial of its own) and the cannon meets blocks again on the next level.
        if (isSecondOpen)
        {
            isSecondOpen = false;
            SecondChancePanel?.SetActive(false);
            SetPlayerLayer(8);
        }
        Invoke(nameof(GameEndAnim), 1f);
    }

    public void GameEndAnim()
    {
        AdsController.instance?.HideBannerAd();
        SFXMenager.instance?.StopBgSound();
        GetComponent<UpgradesController>()?.SetTextValue();
        var highscore = StoreRecord();
        UIController.instance?.GameEnd(highscore);
        AdsController.instance?.showAds();
    }

    public void destroyAllBlock()
    {
        if (LevelController.instance is not { } levels) return;
        // Destroying does not change the list, but copy anyway: a block's removal may run game code.
        foreach (var entry in levels.EnemyBlock.ToArray())
        {
            if (entry is null || entry.IsDestroyed) continue;
            entry.GetComponent<BlockController>()?.destroyBlock();
        }
    }

    // ---- the playfield and the cannon ----

    /// <summary>Places the side walls at the playfield's edges and sets the cannon's limits.</summary>
    public void CalculateScreen()
    {
        var camera = Scene.MainCamera;
        var size = camera?.OrthographicSize ?? 5f;
        var halfWidth = size * Scene.Screen.Width / Scene.Screen.Height;
        // The two constants add up to an inset of 0.25 from the screen edge. With size 5 on a 1080
        // by 1920 screen, halfWidth is 2.8125, Right is 2.5625 and Left is -2.5625.
        Right = halfWidth - 50f + 49.75f;
        Left = 50f - halfWidth - 49.75f;
        if (RightWall is not null) RightWall.Position = new Vector3(Right - 2.2f, -0.43f, 0f);
        if (LeftWall is not null) LeftWall.Position = new Vector3(Left + 3f, -0.43f, 0f);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (isGameover || isGameEnd || isSecondOpen) return;
        isTouch = true;
        GunBody?.SetBool("isPlay", true);
        fire = StartRoutine(SpawnBullet());
    }

    public void OnPointerDrag(PointerEvent e)
    {
        // The isTouch test drops drags whose press was refused or whose run has ended.
        if (isGameover || isSecondOpen || !isTouch || _player is null) return;
        Follow(e.ScreenPosition.X);
    }

    /// <summary>
    /// Keys or a gamepad steering without firing: the cannon follows a screen x exactly as a drag
    /// would, while no finger holds it (a held finger drags it itself).
    /// </summary>
    public void Steer(float screenX)
    {
        if (isGameover || isSecondOpen || isTouch || _player is null) return;
        Follow(screenX);
    }

    private void Follow(float screenX)
    {
        if (_player is null) return;
        // Maps the screen's width onto -3 to 3: the left edge gives -3, the middle 0, the right
        // edge 3. The limits are applied after the move, below.
        var targetX = screenX * 6f / Scene.Screen.Width - 3f;
        MoveCannonTowards(targetX);
        if (Scene.Prefs.GetInt(PrefKeys.CannonId) != 3) TurnWheels();
        var x = _player.Position.X;
        if (Background is not null) Background.Transform.Position = new Vector3(x / 20f, 1f, 0f);
        if (_player.Position.X <= Left) _player.Position = new Vector3(Left, -2.89f, 0f);
        if (_player.Position.X >= Right) _player.Position = new Vector3(Right, -2.89f, 0f);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (fire is not null) StopRoutine(fire);
        isTouch = false;
        GunBody?.SetBool("isPlay", false);
    }

    private void MoveCannonTowards(float targetX)
    {
        var pos = _player!.Position;
        // The share of the remaining distance covered this frame: about 0.22 at 60 frames per
        // second. The cap at 1 keeps a long frame from overshooting the target.
        var t = Math.Min(1f, 13f * Scene.Clock.DeltaTime);
        _player.Position = StableMath.Lerp(pos, new Vector3(targetX, pos.Y, pos.Z), t);
    }

    private void TurnWheels()
    {
        // The angle follows from the position, not from the movement, so it cannot drift:
        // returning to the same x gives the same angle.
        var angle = -(WheelRotateSpeed * _player!.Position.X);
        if (LeftWheelMotor is not null) LeftWheelMotor.Rotation = angle;
        if (RightWheelMotor is not null) RightWheelMotor.Rotation = angle;
    }

    /// <summary>Dresses background, ground, wheels and cannon after the chosen skin and cannon.</summary>
    public void SetSkinCannon()
    {
        var prefs = Scene.Prefs;
        var skin = prefs.GetInt(PrefKeys.SkinId);
        var cannon = prefs.GetInt(PrefKeys.CannonId);
        // A stored index outside the lists (a damaged save) dresses as item 0 instead of failing.
        var skinIndex = skin >= 0 && skin < SkinList.Count ? skin : 0;
        if (SkinList.Count > 0 && Background?.GetComponent<SpriteRenderer>() is { } bgr) bgr.Sprite = SkinList[skinIndex];
        // With fewer grounds than skins, the later skins share the last ground: skin 4 with three
        // grounds takes index 2.
        if (GroundList.Count > 0 && Ground?.GetComponent<SpriteRenderer>() is { } gr) gr.Sprite = GroundList[Math.Min(skinIndex, GroundList.Count - 1)];

        if (cannon == 5)
        {
            RightWhell?.SetActive(false);
            LeftWhell?.SetActive(false);
        }
        else
        {
            // The wheels are switched on again because an earlier call may have hidden them for
            // cannon 5.
            RightWhell?.SetActive(true);
            LeftWhell?.SetActive(true);
            if (WhellList.Count > 0)
            {
                var wheel = WhellList[cannon >= 0 && cannon < WhellList.Count ? cannon : 0];
                if (RightWhell?.GetComponent<SpriteRenderer>() is { } r) r.Sprite = wheel;
                if (LeftWhell?.GetComponent<SpriteRenderer>() is { } l) l.Sprite = wheel;
            }
        }
        var shownCannon = cannon >= 0 && cannon < CannonList.Count ? cannon : 0;
        for (var i = 0; i < CannonList.Count; i++) CannonList[i].SetActive(i == shownCannon);

        _scratch.Clear();
        // Old decorations are gathered and destroyed before new ones are made, so a change of skin
        // neither stacks them nor sweeps up the new ones.
        Scene.FindWithTag(Tags.LevelAnim, _scratch);
        foreach (var deco in _scratch) Destroy(deco);
        _scratch.Clear();

        switch (skin)
        {
            case 1:
                if (desertCloud is not null) Instantiate(desertCloud);
                if (desertSun is not null) Instantiate(desertSun);
                break;
            case 3:
                if (spaceEarth is not null) Instantiate(spaceEarth);
                break;
            case 4:
                if (titanicFall is not null) Instantiate(titanicFall);
                break;
        }

        var colour = skin == 3 ? Color.FromBytes(222, 222, 222) : Color.FromBytes(50, 50, 50);
        if (scoreText is not null) scoreText.Color = colour;
        if (SwipteText is not null) SwipteText.Color = colour;
    }

    /// <summary>An idle sway of the cannon near the left edge; nothing in the game starts it.</summary>
    public IEnumerator StartAnim()
    {
        while (!isTouch)
        {
            var x = Scene.Random.Range(-0.1f, 0.1f);
            var targetX = x * 6f / Scene.Screen.Width - 3f;
            MoveCannonTowards(targetX);
            var angle = -(_player!.Position.X * WheelRotateSpeed);
            if (LeftWheelMotor is not null) LeftWheelMotor.Rotation = angle;
            if (RightWheelMotor is not null) RightWheelMotor.Rotation = angle;
            yield return _startAnimWait;
        }
    }

    // ---- firing ----

    /// <summary>The firing routine: one volley now and one after every fire-rate interval while the finger stays down.</summary>
    public IEnumerator SpawnBullet()
    {
        while (true)
        {
            if (!isTouch) yield break;
            spawnFactor = Scene.Random.Range(0.13f, 0.15f);
            // Varies the muzzle's local height between about 0.588 and 0.608 from volley to
            // volley.
            if (SpawnDot is not null)
                SpawnDot.LocalPosition = new Vector3(SpawnDot.LocalPosition.X, spawnFactor + 0.4579f, 0f);
            FireVolley(BulletLevel);
            _volleyWait.Seconds = bulletFrequency;
            yield return _volleyWait;
        }
    }

    private void FireVolley(int level)
    {
        // The array holds one sideways offset per bullet, so its length is the size of the volley;
        // an empty one fires nothing.
        var lanes = VolleyLevel.Lanes(level);
        if (lanes.Length == 0 || Bullet is null || SpawnDot is null) return;
        var at = SpawnDot.Position;
        for (var i = 0; i < lanes.Length; i++)
        {
            var copy = Instantiate(Bullet, at);
            switch (i)
            {
                case 0: _bullet = copy; break;
                case 1: _bullet2 = copy; break;
                case 2: _bullet3 = copy; break;
                case 3: _bullet4 = copy; break;
                // The fields hold five bullets. A sixth lane would overwrite _bullet5 here, and
                // the loop below would then pass over the earlier copy, so a volley must keep to
                // five lanes.
                default: _bullet5 = copy; break;
            }
        }
        for (var i = 0; i < lanes.Length; i++)
        {
            var copy = i switch { 0 => _bullet, 1 => _bullet2, 2 => _bullet3, 3 => _bullet4, _ => _bullet5 };
            if (copy is null) continue;
            if (copy.GetComponent<Rigidbody2D>() is { } rb)
            {
                rb.AddForce(_Force);
                rb.Velocity = Vector2.Zero;
            }
            // The bullets start from one point with the same force; only this offset spreads them.
            // BulletController moves each to half of it above y -1.8 and to all of it above -1.6:
            // an offset of 0.2 gives 0.1, then 0.2.
            if (copy.GetComponent<BulletController>() is { } bullet) bullet.MoveVal = lanes[i];
        }
    }
}
