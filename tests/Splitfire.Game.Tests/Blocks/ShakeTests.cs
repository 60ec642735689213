/*
 * Checks that shakes always give the camera, or a shaken object, its exact resting position back.
 * The block tests drop blocks, step the game one frame at a time and compare the camera with its
 * rest whenever the rig counts no running shake. They go from one landing, through overlapping and
 * interrupted ones, to whole levels played by the bot. The final test covers CameraShake, a
 * separate component that moves its own object and ends its shake through a delayed cancel.
 */
using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Game.Tests.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Game.Tests.Blocks;

public class ShakeTests
{
    /// <summary>A block released just right of the centre, so it falls straight onto the ground.</summary>
    private static BlockController DropBlock(GameHost game, GameObject template, float x, float y)
    {
        var go = game.Scene.Instantiate(template, new Vector3(x, y, 0f));
        var block = go.GetComponent<BlockController>()!;
        block.Value = 1_000_000;
        // No waiting time, so the block starts to fall at once and lands within the frames the
        // tests allow.
        block.waitTime = 0f;
        return block;
    }

    [Fact]
    public void A_large_landing_moves_the_camera_in_small_steps_and_puts_it_back_exactly()
    {
        var game = new GameHost(seed: 4);
        var camera = game.Scene.MainCamera!.Transform;
        var rest = camera.Position;
        var block = DropBlock(game, game.Components.Levels.BlockLarge!, 0.2f, -1f);
        var positions = new List<Vector3>();
        var moved = false;
        for (var i = 0; i < 180; i++)
        {
            var before = camera.Position;
            game.Frames(1);
            var step = Vector3.Distance(before, camera.Position);
            if (step > 0f) { moved = true; positions.Add(camera.Position); }
            // The limit of 0.075 applies to steps between shaken positions. A frame that ends at
            // the rest or at the position the block stored is left out, because the jump home may
            // be longer.
            if (camera.Position != rest && camera.Position != block.camOrjPos) Assert.True(step <= 0.075f + 1e-5f, $"step {step}");
        }
        Assert.True(moved, "the landing shook the camera");
        // Compared without a tolerance: even a tiny leftover would add up over many landings and
        // let the camera wander.
        Assert.Equal(rest, camera.Position);
        Assert.Equal(0, CameraRig.Of(game.Scene)!.RunningShakes);
    }

    [Fact]
    public void Overlapping_landings_relandings_and_quick_kills_leave_the_camera_at_rest()
    {
        var game = new GameHost(seed: 8);
        var rig = CameraRig.Of(game.Scene)!;
        var camera = rig.Transform;
        var rest = camera.Position;
        var levels = game.Components.Levels;
        var templates = new[] { levels.BlockLarge!, levels.BlockBig!, levels.BlockNormal!, levels.BlockSmall! };
        var blocks = new List<BlockController>();
        // The eight blocks start at X from −1.5 to 1.3 and at heights from −1 to 1.45, so they
        // land one after another and their shakes overlap.
        for (var i = 0; i < 8; i++) blocks.Add(DropBlock(game, templates[i % 4], -1.5f + 0.4f * i, -1f + 0.35f * i));

        var shaken = false;
        var relanded = new HashSet<BlockController>();
        var landedAt = new Dictionary<BlockController, double>();
        var clock = game.Services.Clock;
        for (var frame = 0; frame < 400; frame++)
        {
            game.Frames(1);
            if (rig.RunningShakes > 0) shaken = true;
            // Between landings no shake runs, and then the camera is exactly at rest.
            if (rig.RunningShakes == 0) Assert.Equal(rest, camera.Position);
            foreach (var b in blocks)
            {
                // A shake handle on the block is the sign that it has landed; until then there is
                // nothing to disturb.
                if (b.IsDestroyed || b.camShakeCor is null) continue;
                // TryAdd keeps the time of the first landing, so a second one does not restart the
                // 0.1 s count.
                landedAt.TryAdd(b, clock.Time);
                var since = clock.Time - landedAt[b];
                // The index picks the treatment: 0, 3 and 6 are destroyed, 1, 4 and 7 are lifted,
                // 2 and 5 are left alone.
                var index = blocks.IndexOf(b);
                // Every third block dies 0.1 s after its landing, before its shake ends.
                if (index % 3 == 0 && since >= 0.1) { game.Scene.Destroy(b.GameObject); continue; }
                // Others are lifted a little once, so they land again within the shake's 0.3 s.
                if (index % 3 == 1 && since >= 0.1 && relanded.Add(b))
                {
                    b.Transform.Position += new Vector3(0f, 0.25f, 0f);
                    // Stops the block so that it falls again from rest, instead of carrying its
                    // old speed into the second landing.
                    b.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
                }
            }
        }
        // These three checks show that the run met the cases it is meant for: a shake, repeated
        // landings and blocks destroyed early. Without them the rest checks could pass on an idle
        // scene.
        Assert.True(shaken);
        Assert.True(relanded.Count >= 2, $"{relanded.Count} blocks landed twice");
        Assert.Contains(blocks, b => b.IsDestroyed);
        Assert.Equal(0, rig.RunningShakes);
        Assert.Equal(rest, camera.Position);
    }

    [Fact]
    public void Autoplayed_levels_end_with_the_camera_at_rest()
    {
        var game = new GameHost(seed: 42, autoplay: true);
        var maxRunning = 0;
        var levelEnds = 0;
        var level = 1;
        // A rise in the stored level number marks a cleared level. The cap of 900 game seconds
        // ends the loop if the bot gets stuck, and the count of three then fails.
        while (levelEnds < 3 && game.Services.Clock.Time < 900)
        {
            game.Frames(1);
            var rig = CameraRig.Of(game.Scene)!;
            maxRunning = Math.Max(maxRunning, rig.RunningShakes);
            if (rig.RunningShakes == 0) Assert.Equal(rig.RestPosition, rig.Transform.Position);
            if (game.Prefs.GetInt(PrefKeys.LevelCounter) == level) continue;
            // The level was cleared: every block is gone, so is every shake.
            level = game.Prefs.GetInt(PrefKeys.LevelCounter);
            levelEnds++;
            Assert.Equal(0, rig.RunningShakes);
            Assert.Equal(rig.RestPosition, rig.Transform.Position);
        }
        Assert.Equal(3, levelEnds);
        Assert.True(maxRunning >= 1, "blocks landed");
    }

    [Fact]
    public void CameraShake_shakes_until_the_first_cancel_and_returns_to_rest()
    {
        CameraShake? shake = null;
        // The component is added while the scene is built, so it is already in place when the
        // first frame runs and its resting position can be checked after it.
        var game = new GameHost(afterBuild: scene =>
        {
            var go = scene.CreateObject("ShakenThing");
            go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            shake = go.AddComponent<CameraShake>();
        });
        Assert.Same(shake, CameraShake.shake);
        Assert.Equal(0.1f, shake!.a);
        game.Frames(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), shake.normalPosition);

        shake.SetShake();
        game.Frames(1);
        var t = shake.Transform;
        Assert.NotEqual(shake.normalPosition, t.LocalPosition);
        shake.SetShake(); // a second request 1/60 s later does not extend the first
        game.Frames(1);
        Assert.True(shake.isShake);
        game.Frames(2); // 4/60 s after the first request: its cancel has run, the second's has not
        Assert.False(shake.isShake);
        Assert.Equal(shake.normalPosition, t.LocalPosition);
        // The second request's cancel falls due in these frames. It finds the shake already over
        // and must leave the object where it is.
        game.Frames(5);
        Assert.Equal(shake.normalPosition, t.LocalPosition);
    }
}
