/*
 * Creates the world objects of one screen in a scene and hands them back as a single Playfield,
 * whose fields let other code reach them without searching the scene. Build runs once from top to
 * bottom: camera, background, ground, walls, ceiling, then the cannon, whose parts need the Player
 * object to exist first as their parent. Wall and Wheel each make one object of a mirrored pair.
 * Background, ground and player start lowered by the same Tuning.MenuDrop, so their spacing holds.
 */
using System.Numerics;
using Splitfire.Game.Core;
using Splitfire.Game.Art;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Screen;

/// <summary>The world objects of the screen: camera, background, ground, walls, ceiling and the cannon.</summary>
internal sealed class Playfield
{
    public GameObject Camera = null!;
    public GameObject Background = null!;
    public GameObject Ground = null!;
    public GameObject RightWall = null!;
    public GameObject LeftWall = null!;
    public GameObject Player = null!;
    public GameObject RightWhell = null!;
    public GameObject LeftWhell = null!;
    public GameObject SpawnDot = null!;
    /// <summary>The glow round the cannon while it is shielded (hidden until then).</summary>
    public GameObject ShieldGlow = null!;
    public Animator GunBody = null!;
    /// <summary>
    /// The position in this list is the cannon number passed to GameArt.CannonBody, so the order
    /// must stay as built.
    /// </summary>
    public List<GameObject> CannonList = new();

    public static Playfield Build(Scene scene)
    {
        var p = new Playfield();
        p.Camera = scene.CreateObject("Main Camera");
        p.Camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        scene.MainCamera = p.Camera.AddComponent(new Camera { OrthographicSize = 5f });
        p.Camera.AddComponent<Blocks.CameraRig>();

        p.Background = scene.CreateObject("Background");
        p.Background.Transform.LocalPosition = new Vector3(0, Tuning.BackgroundY - Tuning.MenuDrop, 0);
        p.Background.AddComponent(new SpriteRenderer { Sprite = GameArt.Background(0), Order = -100 });

        p.Ground = scene.CreateObject("Ground");
        p.Ground.Tag = Tags.Ground;
        p.Ground.Layer = Layers.Ground;
        p.Ground.Transform.LocalPosition = new Vector3(0, Tuning.GroundY - Tuning.MenuDrop, 0);
        p.Ground.AddComponent(new SpriteRenderer { Sprite = GameArt.Ground(0), Order = -50 });
        // The box is centred on the object, so its upper face lies GroundHalfHeight above the
        // ground's position.
        p.Ground.AddComponent(new BoxCollider2D { Size = new Vector2(14f, Tuning.GroundHalfHeight * 2), Friction = 0.4f });

        // The wall objects are placed by the run controller at (Right − 2.2) and (Left + 3); their
        // colliders sit outside so that the inner faces meet the screen's edges (Right ± 0.25).
        p.RightWall = Wall(scene, "RightWall", Tags.RWall, 2.2f + 0.25f + 0.5f);
        // Worked through for this side: an object at Left + 3 has its collider centre at Left −
        // 0.75, and half the width of 1 brings the inner face to Left − 0.25.
        p.LeftWall = Wall(scene, "LeftWall", Tags.LWall, -(3f + 0.25f + 0.5f));

        var ceiling = scene.CreateObject("Ceiling");
        ceiling.Layer = Layers.Ceiling;
        ceiling.Transform.LocalPosition = new Vector3(0, 6.2f, 0);
        ceiling.AddComponent(new BoxCollider2D { Size = new Vector2(30f, 1f), IsTrigger = true });

        p.Player = scene.CreateObject("Player");
        p.Player.Tag = Tags.Player;
        p.Player.Layer = Layers.Player;
        p.Player.Transform.LocalPosition = new Vector3(0, Tuning.PlayerY - Tuning.MenuDrop, 0);
        p.Player.AddComponent(new BoxCollider2D { Size = new Vector2(0.7f, 0.95f), Offset = new Vector2(0, 0.1f), IsTrigger = true });

        // The cannon bodies hang under this child, so the animations move them alone; wheels, glow
        // and spawn dot belong to Player and stay still during a kick.
        var gun = scene.CreateObject("GunBody", p.Player);
        gun.Layer = Layers.Player;
        p.GunBody = gun.AddComponent<Animator>();
        // While firing, the barrel kicks back a little on every beat; the speed follows the fire speed.
        p.GunBody.States.Add(new AnimationState("Idle", 0f, static (g, _) => g.Transform.LocalPosition = Vector3.Zero));
        // The sine is 0 at both t = 0 and t = 1, so the loop joins without a jump; the barrel is
        // lowest, 0.06 down, at t = 0.5.
        p.GunBody.States.Add(new AnimationState("Fire", 0.3f, static (g, t) =>
            g.Transform.LocalPosition = new Vector3(0, -0.06f * MathF.Sin(t * MathF.PI), 0), loop: true));
        // A swing that dies out: the factor 1 − t shrinks it to nothing, from about 6.7 at t = 1/6
        // to −4 at t = 0.5 and 0 at t = 1.
        p.GunBody.States.Add(new AnimationState("Over", 0.4f, static (g, t) =>
            g.Transform.LocalRotation = 8f * MathF.Sin(t * MathF.PI * 3) * (1 - t)));
        // The values here must match the state names added above, so rename both together.
        p.GunBody.BoolStates["isPlay=true"] = "Fire";
        p.GunBody.BoolStates["isPlay=false"] = "Idle";
        p.GunBody.TriggerStates["isGameover"] = "Over";
        for (var i = 0; i < GameArt.CannonCount; i++)
        {
            var body = scene.CreateObject("Cannon" + i, gun);
            body.Layer = Layers.Player;
            body.AddComponent(new SpriteRenderer { Sprite = GameArt.CannonBody(i), Order = 2 });
            // Only cannon 0 starts visible.
            if (i != 0) body.SetActive(false);
            p.CannonList.Add(body);
        }

        p.RightWhell = Wheel(scene, p.Player, "RightWhell", 0.3f);
        p.LeftWhell = Wheel(scene, p.Player, "LeftWhell", -0.3f);

        p.ShieldGlow = scene.CreateObject("ShieldGlow", p.Player);
        p.ShieldGlow.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        p.ShieldGlow.AddComponent(new SpriteRenderer { Sprite = GameArt.Shield, Order = 1, Color = Color.Hex("#7fe7ff") });
        p.ShieldGlow.SetActive(false);

        p.SpawnDot = scene.CreateObject("SpawnDot", p.Player);
        p.SpawnDot.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        return p;
    }

    private static GameObject Wall(Scene scene, string name, string tag, float offset)
    {
        var wall = scene.CreateObject(name);
        wall.Tag = tag;
        wall.Layer = Layers.Walls;
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 30f), Offset = new Vector2(offset, 0), Bounciness = 0.2f, Friction = 0f });
        return wall;
    }

    /// <summary>
    /// With the centre at −0.2 and a radius of 0.2, a wheel reaches down to −0.4, just below the
    /// player's trigger box, which ends at −0.375.
    /// </summary>
    private static GameObject Wheel(Scene scene, GameObject player, string name, float x)
    {
        var wheel = scene.CreateObject(name, player);
        wheel.Tag = Tags.Whell;
        wheel.Layer = Layers.Player;
        wheel.Transform.LocalPosition = new Vector3(x, -0.2f, 0);
        wheel.AddComponent(new SpriteRenderer { Sprite = GameArt.Wheel(0), Order = 3 });
        wheel.AddComponent(new CircleCollider2D { Radius = 0.2f });
        return wheel;
    }
}
