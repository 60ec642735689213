using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Screen;

/// <summary>
/// The screen's tuning values in one place. The game's forces are fixed (a landing pushes a
/// block up with 1350 for one 0.02 s step, the release pushes it sideways with 50, children
/// fly apart with (±50, 150)); masses and drags here decide what those forces look like.
/// </summary>
public static class Tuning
{
    /// <summary>
    /// A landing block gets Δv = 1350 × 0.02 / m upward under gravity 9.81 × 1.1. At m = 2.4
    /// that is 11.25 u/s and an apex about 5.9 units above the ground (y ≈ 2.6 for a Large
    /// block): the upper third of the playfield, well above the cannon.
    /// </summary>
    public const float BlockMass = 2.4f;
    public const float BlockDrag = 0f;
    public const float BlockAngularDrag = 0.3f;
    /// <summary>Side walls give back most of a block's speed so it keeps crossing the field.</summary>
    public const float BlockBounciness = 0.8f;
    public const float BlockRadius = 0.5f;
    /// <summary>Widest a ball's number is drawn (at scale 1): three digits keep nearly their full size, "1.49k" about 60 %, all inside the ball.</summary>
    public const float BlockLabelWidth = 0.84f;
    /// <summary>Balls' bodies draw at this order, over the bullets (4), under the coins (8) and bursts (9); their numbers over all of those.</summary>
    public const int BlockBodyOrder = 5;
    /// <summary>Ball numbers (with their rims) draw over every ball, coin and burst, under the collected coins' "+N$" (20).</summary>
    public const int BlockLabelOrder = 15;
    /// <summary>The dark rim round a ball's digits, and how thick it is (× the font size): the digits read on any colour of the ramp and over another ball.</summary>
    public static readonly Color BlockLabelRim = new(0.06f, 0.07f, 0.12f, 0.92f);
    public const float BlockLabelRimWidth = 0.12f;
    /// <summary>How long a fresh child hangs on the split's push before its entry run releases it.</summary>
    public const float ChildWaitTime = 0.35f;

    /// <summary>The run controller's fire speed as the screen gives it: the force on every bullet (not changed by upgrades).</summary>
    public const float ScreenBulletSpeed = 300f;
    /// <summary>Force 300 for one step on 0.17 gives 35 units/s: the bullet crosses the field in under 0.25 s.</summary>
    public const float BulletMass = 0.17f;
    /// <summary>Longer than one step's travel (0.71), so a fast bullet cannot skip a Small block.</summary>
    public const float BulletColliderLength = 0.8f;
    public const float BulletColliderWidth = 0.14f;

    /// <summary>
    /// A burst pushes each coin up with 30–60 (and sideways with up to 20) for one 0.02 s step:
    /// at 0.3 that is 2–4 units/s up (±1.3 sideways), and under gravity 1.2 × 9.81 a hop of 0.17–0.68.
    /// Even from the height where wave balls wait (4.05) the coin stays under the view's top edge
    /// (5). A coin of 0.1 under gravity 1 flew 6–12 units/s up, up to 7 units, and half the coins
    /// in the air were above the view.
    /// </summary>
    public const float CoinMass = 0.3f;
    /// <summary>A landing takes 1 off it: 0.2 is left to keep the coin on the ground while drag stops its slide.</summary>
    public const float CoinGravityScale = 1.2f;
    public const float CoinDrag = 0.2f;
    public const float CoinRadius = 0.15f;
    /// <summary>The collection trigger around a coin reaches the wheels while the coin rests on the ground.</summary>
    public const float CoinSensorRadius = 0.3f;
    /// <summary>
    /// None: the first landing takes most of the coin's gravity away (and adds drag 10), so a bounce
    /// would carry it up with little to bring it down, and it would hang above the ground (as it
    /// did at 0.35). A dead landing leaves it on the ground, where the drag stops its slide.
    /// </summary>
    public const float CoinBounciness = 0f;
    public const int CoinTemplateValue = 50;

    /// <summary>Wheel angle in degrees per world unit of cannon travel (a wheel of radius 0.22 rolls about 260°/unit).</summary>
    public const float WheelRotateSpeed = 260f;

    public const float GroundY = -6.5f;
    public const float GroundHalfHeight = 3.2f;
    public const float PlayerY = -2.89f;
    public const float BackgroundY = 1f;
    /// <summary>Menu positions sit lower; the play slide raises them at 3 units/s for 1 s.</summary>
    public const float MenuDrop = 1.2f;

    /// <summary>Interface reference units per world unit: the view is 10 units and 1920 reference units tall.</summary>
    public const float ReferencePerUnit = 1920f / 10f;

    /// <summary>
    /// The entry lanes, in reference units: a wave ball waits at height 4.05 beyond a side wall
    /// and slides in until its release at |x| = 2.2, so a Large ball (radius 0.5) is seen in the
    /// top corners, up to this far from the side of the 2.8125-unit-wide half view…
    /// </summary>
    public const float EntryLaneWidth = (5f * 1080f / 1920f - 2.2f + BlockRadius) * ReferencePerUnit;

    /// <summary>… and down to this far from the top. The play overlay keeps these corners clear.</summary>
    public const float EntryLaneBottom = (5f - 4.05f + BlockRadius) * ReferencePerUnit;
}
