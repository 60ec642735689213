using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Blocks;

/// <summary>
/// A coin: falls, settles on the ground and is collected when the cannon touches it; the value
/// reaches the saved balance at once. Its solid collider meets the ground and walls, a larger
/// trigger around it meets the cannon's parts even while the coin rests.
/// </summary>
public sealed class CoinController : Component
{
    public Color[] colors = { Color.White };
    public int CoinValue = 1;
    public GameObject? childGo;

    private bool _collected;

    protected override void Awake() => SetColor();

    public void SetColor()
    {
        if (colors.Length == 0 || GetComponent<SpriteRenderer>() is not { } sprite) return;
        sprite.Color = colors[Scene.Random.Range(0, colors.Length)];
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != Tags.Ground || GetComponent<Rigidbody2D>() is not { } rb) return;
        // A landed coin slows to rest: it stops sliding and, with no gravity left to press it on
        // the ground, would spin in place for a minute without the angular drag. At rest it
        // sleeps (leaves the physics step) until the cannon's colliders reach it.
        rb.Drag += 10f;
        rb.AngularDrag += 10f;
        rb.GravityScale -= 1f;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.Tag != Tags.Whell && other.Tag != Tags.Player) return;
        // The body and both wheels can touch the coin in one step: it is collected once.
        if (_collected) return;
        _collected = true;
        EarnCoins();
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        foreach (var c in GameObject.Components)
            if (c is Collider2D col) col.Enabled = false;
        // It stops where it was collected, so that the "+N$" shows there: gravity alone would
        // leave it falling with the speed it had, through the ground and out of the view.
        if (GetComponent<Rigidbody2D>() is { } rb)
        {
            rb.GravityScale = 0f;
            rb.Velocity = System.Numerics.Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
        Destroy(GameObject, 0.75f);
    }

    public void EarnCoins()
    {
        var prefs = Scene.Prefs;
        CoinBalance.Add(prefs, CoinValue);
        prefs.Save();
        if (childGo is not null)
        {
            if (childGo.GetComponent<WorldText>() is { } text)
            {
                text.Text = "+" + CoinValue.ToString(CultureInfo.InvariantCulture) + "$";
                text.Color = GetComponent<SpriteRenderer>()?.Color ?? Color.White;
            }
            childGo.SetActive(true);
        }
        UIController.instance?.SetScoreText();
        SFXMenager.instance?.PlaygetCoinSound();
        if (UIController.instance is { } ui) HitFeedback.Collect(this, ui.CoinIcons);
    }
}
