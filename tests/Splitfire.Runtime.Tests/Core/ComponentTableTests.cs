/*
 * Runs small scenes built from a two-level component class, Launcher and its subclass Mortar, to
 * check that inherited members take part in frame steps, calls by name, state dumps and copying
 * just as the subclass's own do. Build makes a scene holding one Mortar for tests that need just
 * the scene; the call-by-name test keeps the host itself because it has to advance frames. The
 * last test stands apart and pins the exact float results of StableMath.Lerp.
 */
using System.Text.Json;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

/// <summary>
/// The compile-time component tables joined along a class and its base: what a class inherits
/// (steps, private methods called by name, dump fields, copied references) must behave as its own.
/// </summary>
public class ComponentTableTests
{
    internal abstract class Launcher : Component
    {
        public int Shots;
        public string Kind = "launcher";
        public readonly List<string> Log = new();

        protected internal override void Update() => Log.Add("update");

        private void Fire() { Shots++; Log.Add("fire"); }

        protected void Reload() => Log.Add("base reload");
    }

    internal sealed class Mortar : Launcher
    {
        public float Angle = 45f;
        /// <summary>
        /// Private, readonly and filled through Load, so a copied Mortar can get its shells only if
        /// the copying code reaches this field directly.
        /// </summary>
        private readonly List<GameObject> _shells = new();

        public GameObject? Sight { get; set; }

        public IReadOnlyList<GameObject> Shells => _shells;

        public void Load(GameObject shell) => _shells.Add(shell);

        // Hides the base's method of the same name: a delayed call finds this one.
        private new void Reload() => Log.Add("mortar reload");
    }

    private static (Scene Scene, Mortar Mortar) Build()
    {
        Mortar? m = null;
        var host = TestGame.Host(s => m = s.CreateObject("Mortar").AddComponent(new Mortar()));
        // The null-forgiving return relies on the host running the scene callback before Host
        // returns.
        return (host.Scene, m!);
    }

    [Fact]
    public void Inherited_steps_and_methods_by_name_run_from_the_base_and_the_nearest_declaration_wins()
    {
        Mortar? m = null;
        var host = TestGame.Host(s => m = s.CreateObject("Mortar").AddComponent(new Mortar()));
        host.Frame();
        // Invoke queues the call even with a delay of zero: both names are logged after the second
        // frame's "update", in the order they were queued.
        m!.Invoke("Fire", 0f);
        m.Invoke("Reload", 0f);
        host.Frame();

        Assert.Equal(["update", "update", "fire", "mortar reload"], m.Log);
        Assert.Equal(1, m.Shots);
        // An unknown name fails at the Invoke call itself, not a second later when the call would
        // fall due, and the message names both the class and the method.
        var missing = Assert.Throws<MissingMethodException>(() => m.Invoke("Launch", 1f));
        Assert.Contains("Mortar", missing.Message);
        Assert.Contains("Launch", missing.Message);
    }

    [Fact]
    public void The_dump_lists_base_fields_before_the_class_own()
    {
        var (scene, _) = Build();
        using var doc = JsonDocument.Parse(StateDump.Capture(scene, scene.Prefs));
        var mortar = doc.RootElement.GetProperty("objects")[0].GetProperty("components")[0];

        Assert.Equal("Mortar", mortar.GetProperty("type").GetString());
        // Base fields come first, then Angle. The Sight property and the private _shells list
        // appear in neither group, and Log is reported under "lists" instead of "fields".
        Assert.Equal(["Shots", "Kind", "Angle"], mortar.GetProperty("fields").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["Log"], mortar.GetProperty("lists").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_copy_redirects_private_readonly_lists_and_property_backed_references()
    {
        var (scene, _) = Build();
        var template = Scene.CreateTemplate("MortarTemplate");
        var sight = new GameObject("Sight");
        sight.SetParent(template);
        var shell = new GameObject("Shell");
        shell.SetParent(template);
        // Created in the scene and not under the template, so the copy must keep this very
        // reference while Sight and Shell are swapped for their counterparts.
        var outside = scene.CreateObject("Outside");
        var original = template.AddComponent(new Mortar { Sight = sight });
        original.Load(shell);
        original.Load(outside);

        var copy = scene.Instantiate(template).GetComponent<Mortar>()!;

        // Children keep the order in which they were parented: index 0 is the copied Sight, index
        // 1 the copied Shell.
        Assert.Same(copy.GameObject.Children[0], copy.Sight);
        Assert.NotSame(original.Shells, copy.Shells);
        Assert.Equal([copy.GameObject.Children[1], outside], copy.Shells);
        Assert.NotSame(original.Log, copy.Log);
    }

    [Fact]
    public void Interpolation_is_fused_on_every_processor()
    {
        // a * (1 - t) rounded before the add (no FMA) gives 1.6000006; fused, 1.6000007.
        const float a = 1.000001f, b = 3f, t = 0.3f, fused = 1.6000007f;
        Assert.Equal(fused, StableMath.Lerp(a, b, t));
        // The vector form must agree with the scalar one per component: X goes from a to b and
        // gives the fused value, while Y and Z have equal ends and must come back as exactly b and
        // a.
        Assert.Equal(new System.Numerics.Vector3(fused, b, a), StableMath.Lerp(new System.Numerics.Vector3(a, b, a), new System.Numerics.Vector3(b, b, a), t));
    }
}
