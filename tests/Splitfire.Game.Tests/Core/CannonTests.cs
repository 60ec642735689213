/*
 * Plays the cannon through a simulated host: tests press, move and lift a pointer, let frames
 * pass, then read the game controller and the scene. They cover the drag and its limits, the
 * timing and lanes of volleys, the refusal of presses once a level ends, and how stored skin and
 * cannon choices dress the scene. Pointer calls are followed by at least one frame before their
 * effect is checked. Most play tests begin with Started and press at OnCannon, while the dressing
 * tests build a host around their own preferences.
 */
using System.Numerics;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Core;

public class CannonTests
{
    /// <summary>
    /// Returns a game in play with a fixed seed. The wait must outlast the slide, because OnCannon
    /// aims at the height where the cannon comes to rest.
    /// </summary>
    private static GameHost Started()
    {
        var game = new GameHost(seed: 9);
        game.Frames(1);
        game.Components.Ui.StartGame();
        game.Run(1.1); // the play slide brings the cannon to its height
        return game;
    }

    /// <summary>
    /// Reads the cannon's x at the time of the call, so a second press after a drag still lands on
    /// it; the height is the fixed resting one.
    /// </summary>
    private static Vector2 OnCannon(GameHost game) =>
        game.Scene.MainCamera!.WorldToScreen(new Vector2(game.Components.Game.Player.Transform.Position.X, -2.89f));

    /// <summary>
    /// Half the view is 5 × 1080 / 1920 = 2.8125 wide, so the limits are ±2.5625. The walls hang
    /// off those limits by different amounts: the right one lands at x = 0.3625, the left one at
    /// 0.4375.
    /// </summary>
    [Fact]
    public void Walls_and_limits_follow_the_view()
    {
        var game = new GameHost();
        var gc = game.Components.Game;
        var half = 5f * 1080f / 1920f;
        Assert.Equal(half - 0.25f, gc.Right, 4);
        Assert.Equal(-(half - 0.25f), gc.Left, 4);
        Assert.Equal(new Vector3(gc.Right - 2.2f, -0.43f, 0), gc.RightWall!.Position);
        Assert.Equal(new Vector3(gc.Left + 3f, -0.43f, 0), gc.LeftWall!.Position);
    }

    /// <summary>
    /// Both pointer positions ask for a place beyond the limit, so the cannon can only end exactly
    /// on it if the clamp works.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1080f)]
    public void Dragging_to_a_screen_edge_stops_at_the_limit_and_snaps_the_height(float pointerX)
    {
        var game = Started();
        var gc = game.Components.Game;
        game.Host.PointerDown(OnCannon(game));
        game.Frames(1);
        game.Host.PointerMove(new Vector2(pointerX, 1500));
        game.Run(1.0);
        var p = gc.Player.Transform.Position;
        Assert.Equal(pointerX == 0 ? gc.Left : gc.Right, p.X, 4);
        Assert.Equal(-2.89f, p.Y, 4);
        // The background follows the cannon's x before the clamp at the limit.
        var bg = gc.Background!.Transform.Position;
        // The loose tolerance allows for that small lead; the background moves a twentieth as far
        // as the cannon.
        Assert.InRange(MathF.Abs(bg.X - p.X / 20f), 0f, 0.01f);
        Assert.Equal(1f, bg.Y);
    }

    [Fact]
    public void A_long_frame_moves_the_cannon_onto_the_target_at_once_and_a_still_finger_keeps_pulling()
    {
        var game = Started();
        var gc = game.Components.Game;
        game.Host.PointerDown(new Vector2(540, 1500)); // target x = 0
        game.Frames(1);
        game.Host.PointerMove(new Vector2(540 + 90, 1500)); // target x = 0.5
        // A frame this long covers the whole distance in one step and must stop on the target, not
        // overshoot it. At the normal 1/60 s a step covers only part of the way, which the second
        // half of the test relies on.
        game.Host.FrameTime = 0.09;
        game.Frames(1);
        Assert.Equal(0.5f, gc.Player.Transform.Position.X, 4);
        game.Host.FrameTime = 1.0 / 60;
        game.Host.PointerMove(new Vector2(540 - 180, 1500)); // −1
        game.Frames(1);
        var after1 = gc.Player.Transform.Position.X;
        game.Frames(1);
        // No pointer event came between the two frames, so the further move shows that the target
        // is kept and not only followed when the finger moves.
        Assert.True(gc.Player.Transform.Position.X < after1);
    }

    /// <summary>
    /// The bullet must exist in the very frame of the press. Lifting after that frame is well
    /// before the 0.3 s that a second volley would need.
    /// </summary>
    [Fact]
    public void The_first_volley_fires_at_once_and_a_short_tap_fires_exactly_one()
    {
        var game = Started();
        game.Host.PointerDown(OnCannon(game));
        game.Frames(1);
        Assert.Single(game.Tagged(Tags.Bullet));
        game.Host.PointerUp();
        game.Run(1.0);
        // The bullet has flown into the ceiling; nothing else was fired.
        Assert.Empty(game.Tagged(Tags.Bullet));
    }

    [Fact]
    public void Holding_fires_a_volley_every_interval_and_bullets_meet_the_ceiling()
    {
        var game = Started();
        var gc = game.Components.Game;
        var fired = 0;
        // Bullets disappear at the ceiling while new ones appear, so each is counted once by
        // identity; the number alive at any moment would be too low.
        var seen = new HashSet<GameObject>();
        game.Host.PointerDown(OnCannon(game));
        for (var i = 0; i < 60; i++)
        {
            game.Frames(1);
            foreach (var b in game.Tagged(Tags.Bullet)) if (seen.Add(b)) fired++;
        }
        // 1 s at 0.3 s per volley: at 0, 0.3, 0.6 and 0.9 s.
        Assert.Equal(4, fired);
        game.Host.PointerUp();
        game.Run(1.5);
        Assert.Empty(game.Tagged(Tags.Bullet));
        Assert.InRange(gc.spawnFactor, 0.13f, 0.15f);
    }

    /// <summary>
    /// Lanes are measured from the x where the volley started. The pointer then pulls the cannon
    /// far to the left, so bullets still tied to it would show shifted offsets.
    /// </summary>
    [Fact]
    public void A_volley_keeps_its_lanes_when_the_cannon_moves_away()
    {
        var game = Started();
        var gc = game.Components.Game;
        gc.BulletLevel = 5;
        game.Host.PointerDown(OnCannon(game));
        game.Frames(1);
        var bullets = game.Tagged(Tags.Bullet);
        Assert.Equal(5, bullets.Count);
        var spawnX = bullets[0].GetComponent<BulletController>()!._position.X;
        game.Host.PointerMove(new Vector2(100, 1500));
        // Seven frames are about 0.12 s, enough for the bullets to spread to their lanes and short
        // of the next volley.
        game.Frames(7);
        // Sorted, because the order of the bullets in the scene is not part of the rule.
        var xs = bullets.Where(b => !b.IsDestroyed).Select(b => b.Transform.Position.X - spawnX).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -0.3f, -0.15f, 0f, 0.15f, 0.3f }, xs, new Near());
        game.Host.PointerUp();
        game.Frames(1);
    }

    /// <summary>
    /// Level 7 has no lanes, so no bullet is ever made, yet the firing loop must go on. That is why
    /// a valid level set during the same press works without a new one; 0.35 s is just over one
    /// interval, so a volley is sure to come due.
    /// </summary>
    [Fact]
    public void A_volley_level_outside_one_to_five_fires_nothing_but_keeps_waiting()
    {
        var game = Started();
        var gc = game.Components.Game;
        gc.BulletLevel = 7;
        game.Host.PointerDown(OnCannon(game));
        game.Run(1);
        Assert.Null(gc._bullet);
        Assert.True(gc.fire!.IsRunning);
        gc.BulletLevel = 1;
        game.Run(0.35);
        Assert.NotNull(gc._bullet);
        game.Host.PointerUp();
        game.Frames(1);
    }

    /// <summary>
    /// Ending the level stops the fire at once but leaves the touch alone, so firing and dragging
    /// end separately. Only lifting the finger clears isTouch and the gun's isPlay flag, and the
    /// next press must then change nothing.
    /// </summary>
    [Fact]
    public void Presses_are_refused_at_the_level_end_while_a_finger_already_down_keeps_dragging_until_lifted()
    {
        var game = Started();
        var gc = game.Components.Game;
        game.Host.PointerDown(OnCannon(game));
        game.Frames(1);
        gc.GameEnd();
        Assert.False(gc.fire!.IsRunning);
        game.Host.PointerMove(new Vector2(900, 1500));
        game.Run(0.5);
        Assert.True(gc.isTouch);
        // The pointer at 900 asks for x = 2, so passing 1 from the centre shows that the drag
        // still works after the end.
        Assert.True(gc.Player.Transform.Position.X > 1f);
        game.Host.PointerUp();
        game.Frames(1);
        Assert.False(gc.isTouch);
        Assert.False(gc.GunBody!.GetBool("isPlay"));
        game.Host.PointerDown(OnCannon(game));
        game.Frames(2);
        Assert.False(gc.isTouch);
        Assert.False(gc.fire.IsRunning);
        game.Host.PointerUp();
        game.Frames(1);
    }

    /// <summary>
    /// Visibility and turning are independent: cannon 5 hides its wheels while their motor still
    /// turns, cannon 3 shows wheels that stay still, and cannon 0 does both.
    /// </summary>
    [Theory]
    [InlineData(5, false, true)]
    [InlineData(3, true, false)]
    [InlineData(0, true, true)]
    public void Cannon_five_has_no_wheels_and_cannon_three_keeps_them_still(int cannon, bool wheelsShown, bool wheelsTurn)
    {
        var prefs = new Runtime.Platform.PrefStore();
        var game = new GameHost(prefs: prefs);
        // Stored after the host was built, so SetSkinCannon has to be called by hand to read the
        // new choice.
        prefs.SetInt(PrefKeys.CannonId, cannon);
        var gc = game.Components.Game;
        gc.SetSkinCannon();
        Assert.Equal(wheelsShown, gc.RightWhell!.ActiveSelf);
        Assert.Equal(wheelsShown, gc.LeftWhell!.ActiveSelf);
        Assert.Equal(cannon, gc.CannonList.FindIndex(c => c.ActiveSelf));
        game.Frames(1);
        game.Components.Ui.StartGame();
        game.Run(1.1);
        game.Host.PointerDown(OnCannon(game));
        game.Frames(1);
        game.Host.PointerMove(new Vector2(900, 1500));
        game.Run(0.5);
        Assert.Equal(wheelsTurn, gc.LeftWheelMotor!.Rotation != 0f);
        game.Host.PointerUp();
        game.Frames(1);
    }

    /// <summary>
    /// The skins go from two decorations to one to none. After the second change a leftover would
    /// raise the count above one, so both the removal of old decorations and the adding of new ones
    /// are checked. Each count waits for a frame after the change.
    /// </summary>
    [Fact]
    public void Choosing_a_plain_skin_after_a_decorated_one_removes_the_decorations()
    {
        var prefs = new Runtime.Platform.PrefStore();
        var game = new GameHost(prefs: prefs);
        var gc = game.Components.Game;
        prefs.SetInt(PrefKeys.SkinId, 1);
        gc.SetSkinCannon();
        game.Frames(1);
        Assert.Equal(2, game.Tagged(Tags.LevelAnim).Count);
        Assert.Equal(Color.FromBytes(50, 50, 50), gc.SwipteText!.Color);
        prefs.SetInt(PrefKeys.SkinId, 3);
        gc.SetSkinCannon();
        game.Frames(1);
        Assert.Single(game.Tagged(Tags.LevelAnim));
        Assert.Equal(Color.FromBytes(222, 222, 222), gc.SwipteText.Color);
        prefs.SetInt(PrefKeys.SkinId, 2);
        gc.SetSkinCannon();
        game.Frames(1);
        Assert.Empty(game.Tagged(Tags.LevelAnim));
    }

    /// <summary>
    /// Both indices are stored before the host is built, so here the startup itself must cope with
    /// them, one too high and one negative.
    /// </summary>
    [Fact]
    public void A_damaged_stored_skin_or_cannon_index_dresses_as_item_zero()
    {
        var prefs = new Runtime.Platform.PrefStore();
        prefs.SetInt(PrefKeys.IsFirst, 1);
        prefs.SetInt(PrefKeys.SkinId, 99);
        prefs.SetInt(PrefKeys.CannonId, -4);
        var game = new GameHost(prefs: prefs);
        var gc = game.Components.Game;
        Assert.Equal(0, gc.CannonList.FindIndex(c => c.ActiveSelf));
        Assert.Same(gc.SkinList[0], gc.Background!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// Treats values within 0.001 as equal, to absorb rounding in the bullet positions. The hash is
    /// constant because nearly equal values must share one, and no finer hash could promise that.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float f) => 0;
    }
}
