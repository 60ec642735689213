/*
 * Carries one block from its entry to its burst. Start prepares it and schedules StartAnim, which
 * LateUpdate then repeats each frame until Release hands the block to the physics and sets isDone.
 * From there the collision handlers drive it: bullets lower Value and feed the score and level
 * bar, the ground throws the block up again and shakes the camera, and a touch on the cannon ends
 * the run. ExplodeBlock, guarded by isDie, drops coins and asks for the children; destroying the
 * object is left to its callers. The camera is shared between blocks, so each one reports its
 * shake to CameraRig in matched start and end calls.
 */
using System.Collections;
using System.Numerics;
using Splitfire.Game.Core;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Blocks;

/// <summary>
/// A numbered ball: waits, slides in through the side, is released into the physics, bounces
/// between ground and walls, loses value to bullets and explodes into coins and two children.
/// States: waiting, sliding (hasStart), in play (isDone), dead (isDie).
/// </summary>
public sealed class BlockController : Component
{
    public BlockType _blockType;
    public List<Color> BlockColor = new();
    public WorldText? NumberText;
    public WorldText? ShadowText;
    public GameObject? explodeParticle;
    public GameObject? coins;
    public float waitTime;
    public int Value;
    public GameObject? _coins;
    public Transform? _blockTransform;
    public Vector3 camOrjPos;
    public SpriteRenderer? _blockSprite;
    public RoutineHandle? camShakeCor;
    public float scaleFactor = 0.2f;
    public float spawnCoinFactor;
    public bool isDone;
    public bool isDie;
    /// <summary>
    /// Set on the first touch of the cannon, so one block calls GameOver only once.
    /// </summary>
    public bool isEnty;
    public bool hasStart;
    /// <summary>
    /// The side the block entered from, later the wall it last hit; Land reads the pair to push it
    /// away from that side.
    /// </summary>
    public bool isRight;
    public bool isLeft;
    /// <summary>
    /// Value as it stood at Start, untouched by hits, so the children are based on the full value
    /// and not on what is left.
    /// </summary>
    public int Value2;

    private Rigidbody2D? _body;
    private Collider2D? _collider;
    private readonly Wait _shakeWait = new(0.05f);
    /// <summary>
    /// True between this block's ShakeStarted and ShakeEnded, which keeps the two calls paired.
    /// </summary>
    private bool _shaking;

    protected override void Start()
    {
        _blockTransform = Transform;
        _blockSprite = GetComponent<SpriteRenderer>();
        _body = GetComponent<Rigidbody2D>();
        _collider = GetComponent<Collider2D>();
        spawnCoinFactor = GameController.instance?.CoinSpawnRate ?? 0f;
        // No gravity while waiting and sliding, or the block would drop before Release.
        if (_body is not null) _body.GravityScale = 0f;
        SetBlockText();
        Value2 = Value;
        CalculateBlockSize();
        CheckBlockColor();
        Invoke(nameof(StartAnim), waitTime);
    }

    /// <summary>
    /// A fraction in the bullet force is cut off, so 2.7 counts as 2; without a controller the
    /// power is 1.
    /// </summary>
    private static int FirePower => (int)(GameController.instance?.bulletForce ?? 1f);

    public void SetBlockText()
    {
        var text = CompactNumber.FormatCompactNumber(Value);
        if (ShadowText is not null) ShadowText.Text = text;
        if (NumberText is not null) NumberText.Text = text;
    }

    public void CalculateBlockSize()
    {
        if (BlockSizes.Of(_blockType) is { } size) Transform.LocalScale = new Vector3(size.Scale, size.Scale, size.Scale);
    }

    /// <summary>The ramp index: how many hits of the current fire power the block still needs, in bands.</summary>
    public static int ColorIndex(int value, int p)
    {
        // Bands are tested from the top and the first match wins. With p = 3, a value of 40 misses
        // 17 * 3 = 51 but reaches 13 * 3 = 39, giving index 4.
        if (value >= 30 * p) return 9;
        if (value >= 26 * p) return 8;
        if (value >= 22 * p) return 7;
        if (value >= 20 * p) return 6;
        if (value >= 17 * p) return 5;
        if (value >= 13 * p) return 4;
        if (value >= 10 * p) return 3;
        if (value >= 7 * p) return 2;
        if (value >= 5 * p) return 1;
        return 0;
    }

    public void CheckBlockColor()
    {
        if (_blockSprite is null || BlockColor.Count == 0) return;
        var index = ColorIndex(Value, FirePower);
        // A list with fewer colours than bands uses its last colour for the higher ones.
        _blockSprite.Color = BlockColor[Math.Min(index, BlockColor.Count - 1)];
    }

    /// <summary>One run of the entry slide: towards ±1.75 at 0.9 units per second, released inside ±2.2.</summary>
    public void StartAnim()
    {
        hasStart = true;
        var pos = Transform.Position;
        var step = 0.9f * Scene.Clock.DeltaTime;
        if (pos.X < 0f)
        {
            isLeft = true;
            var next = BulletController.MoveTowards(pos, new Vector3(-1.75f, pos.Y, 0f), step);
            Transform.Position = next;
            // The slide's target lies beyond the release line, so the line is always crossed: from
            // -3 that takes 0.8 / 0.9, about 0.9 s. A block that already stands inside the line is
            // let go on its first run.
            if (next.X >= -2.2f) Release(-25f, new Vector2(50f, 0f));
        }
        else if (pos.X > 0f)
        {
            isRight = true;
            var next = BulletController.MoveTowards(pos, new Vector3(1.75f, pos.Y, 0f), step);
            Transform.Position = next;
            if (next.X <= 2.2f) Release(25f, new Vector2(-50f, 0f));
        }
    }

    private void Release(float torque, Vector2 push)
    {
        if (_body is not null)
        {
            _body.GravityScale = 0.6f;
            _body.AddTorque(torque);
        }
        // The collider turns solid only here, past the release line, so that ground and walls hold
        // the block from now on.
        if (_collider is not null) _collider.IsTrigger = false;
        _body?.AddForce(push);
        isDone = true;
    }

    protected override void LateUpdate()
    {
        if (hasStart && !isDone) StartAnim();
        // Catches a hit that took Value to zero or below without bursting the block. With fire
        // power 3, a value of 5 goes to 2, then to -1, and the block bursts here in LateUpdate.
        if (Value > 0) return;
        ExplodeBlock();
        SpawnEffect(Transform.Position);
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.Tag == Tags.Bullet)
        {
            var p = FirePower;
            var gc = GameController.instance;
            var levels = LevelController.instance;
            // A block at exactly 1 bursts at once in the other branch, its Value left as it is.
            // Either way the full fire power is credited, even when less value remained.
            if (Value > 1)
            {
                Value -= p;
                if (gc is not null) gc.ScoreContainer += p;
                levels?.SetLoadingBar(p);
                HitAnim();
                CheckBlockColor();
                HitFeedback.Hit(this);
            }
            else
            {
                ExplodeBlock();
                destroyBlock();
                if (gc is not null) gc.ScoreContainer += p;
                levels?.SetLoadingBar(p);
            }
            SetBlockText();
            return;
        }
        if (other.Tag == Tags.Player) TouchCannon();
    }

    private void TouchCannon()
    {
        if (isEnty) return;
        isEnty = true;
        if (_body is not null)
        {
            _body.Velocity = Vector2.Zero;
            _body.Mass = 0.2f;
        }
        GameController.instance?.GameOver(false);
    }

    /// <summary>
    /// Adds 0.1 * 0.2 = 0.02 to each axis, and HitAnim2 takes the same away 0.1 s later. Relative
    /// steps let overlapping hits cancel out, provided scaleFactor does not change in between.
    /// </summary>
    public void HitAnim()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = s + new Vector3(0.1f * scaleFactor);
        Invoke(nameof(HitAnim2), 0.1f);
    }

    public void HitAnim2()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = s - new Vector3(0.1f * scaleFactor);
    }

    public void ExplodeBlock()
    {
        // Both the bullet handler and LateUpdate can get here for the same block; the flag keeps
        // coins, sound and children from coming twice.
        if (isDie) return;
        isDie = true;
        HitFeedback.Explode(this);
        SpawnCoin();
        LevelController.instance?.EnemyBlock.Remove(GameObject);
        SFXMenager.instance?.PlayBlockExplodeSound();
        SpawnMenager.instance?.SpawnChildBlock(Transform, (int)_blockType, Value2);
    }

    public void destroyBlock()
    {
        SpawnEffect(Transform.Position);
        Destroy(GameObject);
    }

    private void SpawnEffect(Vector3 at)
    {
        if (explodeParticle is null) return;
        var fx = Scene.Instantiate(explodeParticle, at);
        Destroy(fx, 0.3f);
    }

    /// <summary>Drops a burst of coins: more likely and worth more as the coin rate grows.</summary>
    public void SpawnCoin()
    {
        if (coins is null) return;
        var random = Scene.Random;
        var f = spawnCoinFactor;
        var a = random.Range(0, 32);
        // The draw is 0 to 31, so a rate of 10 drops coins in 11 cases of 32, and a rate of 31 or
        // more does so every time.
        if (a > f) return;
        var dropped = 0;
        var bound = random.Range(2, 10);
        while (dropped < bound)
        {
            _coins = Instantiate(coins, Transform.Position);
            var force = new Vector2(random.Range(-20f, 20f), random.Range(30f, 60f));
            _coins.GetComponent<Rigidbody2D>()?.AddForce(force);
            if (CoinValueRange(f) is { } range && _coins.GetComponent<CoinController>() is { } coin)
                coin.CoinValue = random.Range(range.Min, range.Max);
            dropped++;
            // The bound is drawn afresh after each coin, so a burst has 2 to 9 coins: after two
            // the chance to stop is 1 in 8, after three 2 in 8, after nine it is certain.
            bound = random.Range(2, 10);
        }
    }

    /// <summary>The range a coin's value is drawn from at coin rate f (upper bound excluded); none above 100.</summary>
    public static (int Min, int Max)? CoinValueRange(float f) => f switch
    {
        <= 30f => (1, 3),
        <= 40f => (2, 5),
        <= 50f => (2, 6),
        <= 60f => (2, 15),
        <= 70f => (5, 25),
        <= 80f => (5, 30),
        <= 90f => (5, 35),
        <= 100f => (5, 40),
        _ => null,
    };

    protected override void OnCollisionEnter(Collision collision)
    {
        switch (collision.Tag)
        {
            case Tags.Ground:
                Land();
                break;
            case Tags.RWall:
                isRight = true;
                isLeft = false;
                break;
            case Tags.LWall:
                isLeft = true;
                isRight = false;
                break;
            case Tags.Whell:
                TouchCannon();
                break;
        }
    }

    private void Land()
    {
        SpawnEffect(Transform.Position + new Vector3(0f, -0.4f, 0f));
        // Reduced motion (a player's setting): the landing keeps its dust and push, not the shake.
        if (Scene.MainCamera is { } cam && !PlayerSettings.ReducedMotion(Scene.Prefs))
        {
            camOrjPos = cam.Transform.Position;
            // A landing within the last shake's 0.3 s replaces it rather than leaving it running for good.
            if (camShakeCor is not null) StopRoutine(camShakeCor);
            // A landing that replaces a running shake must not report a second start, since only
            // one end will follow.
            if (!_shaking)
            {
                _shaking = true;
                CameraRig.Of(Scene)?.ShakeStarted();
            }
            camShakeCor = StartRoutine(camShakeAnim(_blockType));
            Invoke(nameof(stopShake), 0.3f);
        }
        var random = Scene.Random;
        if (_body is not null)
        {
            // Clearing the fall speed first makes the bounce depend on the push and the mass
            // alone, not on the height of the fall.
            _body.Velocity = Vector2.Zero;
            _body.GravityScale = 1.1f;
            _body.AddTorque(random.Range(0, 2) == 1 ? -20f : 20f);
        }
        // Once play has stopped, blocks get no upward push and stay down.
        if (GameController.instance is { isPlaying: true })
        {
            if (isLeft) _body?.AddForce(new Vector2(random.Range(20f, 150f), 1350f));
            else if (isRight) _body?.AddForce(new Vector2(random.Range(-150f, -20f), 1350f));
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Tag == Tags.Ground) SFXMenager.instance?.PlayBlockHitSound();
    }

    /// <summary>Step amount of the landing shake by size; the largest move per step is five times it.</summary>
    public static float ShakeAmount(BlockType size) => BlockSizes.Of(size)?.ShakeAmount ?? 0f;

    /// <summary>The landing shake: the camera wanders by a random step every 0.05 s until stopShake.</summary>
    public IEnumerator camShakeAnim(BlockType _type)
    {
        var amount = ShakeAmount(_type) * 5f;
        while (true)
        {
            // Steps add up and the loop has no end of its own, so stopShake must both stop the
            // routine and put the camera back.
            if (Scene.MainCamera is { } cam)
                cam.Transform.Position += Scene.Random.InsideUnitSphere() * amount;
            yield return _shakeWait;
        }
    }

    public void stopShake()
    {
        if (Scene.MainCamera is { } cam) cam.Transform.Position = camOrjPos;
        if (camShakeCor is not null) StopRoutine(camShakeCor);
        // Comes before Settle, so that this block's own shake no longer counts as running.
        EndShake();
        // An earlier landing's stopShake may already have ended this block's shake; the camera then
        // stood at a rest position recorded mid-shake, so put it back at true rest if nothing shakes.
        CameraRig.Of(Scene)?.Settle();
    }

    private void EndShake()
    {
        if (!_shaking) return;
        _shaking = false;
        CameraRig.Of(Scene)?.ShakeEnded();
    }

    /// <summary>
    /// A block that bursts in the middle of its shake still reports the end, or CameraRig would go
    /// on counting it.
    /// </summary>
    protected override void OnDestroy() => EndShake();
}
