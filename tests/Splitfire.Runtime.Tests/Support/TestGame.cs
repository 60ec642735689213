using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Tests.Support;

/// <summary>Builds a headless game around a small test screen.</summary>
internal static class TestGame
{
    /// <summary>One physics step per frame: 0.02 s frames keep a test's step count equal to its frame count.</summary>
    public const double StepFrame = 0.02;

    public static HeadlessHost Host(Action<Scene> build, double frameTime = StepFrame, LayerMatrix? layers = null)
    {
        var services = new Services { Layers = layers ?? new LayerMatrix() };
        return new HeadlessHost(services, build, frameTime);
    }

    /// <summary>A camera at the origin, so viewport pixel (540, 960) is world point (0, 0).</summary>
    public static Camera AddCamera(Scene scene)
    {
        var go = scene.CreateObject("Main Camera");
        go.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        scene.MainCamera = cam;
        return cam;
    }

    public static GameObject Box(Scene scene, string name, Vector2 at, Vector2 size, string tag = "Untagged", bool trigger = false, int layer = 0)
    {
        var go = scene.CreateObject(name);
        go.Tag = tag;
        go.Layer = layer;
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent(new BoxCollider2D { Size = size, IsTrigger = trigger });
        return go;
    }

    public static GameObject Ball(Scene scene, string name, Vector2 at, float radius = 0.25f, string tag = "Untagged", float gravityScale = 1f, float mass = 1f, int layer = 0, bool trigger = false)
    {
        var go = scene.CreateObject(name);
        go.Tag = tag;
        go.Layer = layer;
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent(new Rigidbody2D { GravityScale = gravityScale, Mass = mass });
        go.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = trigger });
        return go;
    }
}
