/*
 * Checks that Scene.Instantiate makes a complete, independent copy of a template tree. Build
 * prepares a Turret template whose fields point both into its own tree and at an object outside
 * it. In a copy, inner references must lead to the copied counterparts, outer ones must stay
 * shared, and lists and arrays must be new. Spawner starts a second copy from within the first, to
 * show that nested copying does not mix up the references of the two.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

public class InstantiateTests
{
    internal sealed class Turret : Component
    {
        public int Ammo = 3;
        public GameObject? Barrel;
        public Probe? BarrelProbe;
        public Transform? Muzzle;
        public GameObject? Target;
        /// <summary>
        /// Holds object references that need remapping one by one, while Levels holds plain numbers
        /// that need only a new list.
        /// </summary>
        public List<GameObject> Parts = new();
        public List<int> Levels = new();
        public GameObject[] Slots = [];
        /// <summary>
        /// Also a copied field: the template is never woken, so a copy starts from 0 and its own
        /// Awake brings it to 1.
        /// </summary>
        public int Awakes;
        /// <summary>
        /// Private state behind a property, to show that copying does not stop at public fields.
        /// </summary>
        private Vector2 _aim;

        public Vector2 Aim { get => _aim; set => _aim = value; }

        protected internal override void Awake() => Awakes++;
    }

    /// <summary>
    /// Carries the template, the outside object and the scene from the host callback to the tests.
    /// </summary>
    private sealed class Built
    {
        public GameObject Template = null!;
        public GameObject Outside = null!;
        public Scene Scene = null!;
    }

    private static Built Build()
    {
        var built = new Built();
        TestGame.Host(s =>
        {
            built.Scene = s;
            built.Outside = s.CreateObject("Player");
            var t = Scene.CreateTemplate("Turret");
            t.Tag = "Gun";
            t.Layer = 9;
            var barrel = new GameObject("Barrel") { Tag = "Part" };
            barrel.SetParent(t);
            // The offset from the turret shows up in the copy: placed at (2, 3, 0), its barrel
            // must stand at (2, 4, 0).
            barrel.Transform.LocalPosition = new Vector3(0, 1, 0);
            var probe = barrel.AddComponent(new Probe());
            var muzzle = new GameObject("Muzzle");
            muzzle.SetParent(barrel);
            var spare = new GameObject("Spare");
            spare.SetParent(t);
            // The object is inactive and its probe disabled; these are separate flags, and the
            // copy must keep both.
            spare.SetActive(false);
            spare.AddComponent(new Probe { Enabled = false });
            // Values differ from the field initialisers, such as Ammo 7 instead of 3, so a freshly
            // constructed Turret could not pass for a copy.
            t.AddComponent(new Turret
            {
                Ammo = 7,
                Barrel = barrel,
                BarrelProbe = probe,
                Muzzle = muzzle.Transform,
                Target = built.Outside,
                Parts = [barrel, built.Outside],
                Levels = [1, 2, 3],
                Slots = [spare, built.Outside],
                Aim = new Vector2(1, 2),
            });
            built.Template = t;
        });
        return built;
    }

    [Fact]
    public void A_copy_gets_the_template_values_with_references_inside_it_remapped()
    {
        var b = Build();
        var copy = b.Scene.Instantiate(b.Template, new Vector3(2, 3, 0));
        var src = b.Template.GetComponent<Turret>()!;
        var dst = copy.GetComponent<Turret>()!;

        Assert.NotSame(src, dst);
        Assert.Equal((7, new Vector2(1, 2)), (dst.Ammo, dst.Aim));
        Assert.Equal(("Turret", "Gun", 9, new Vector3(2, 3, 0)), (copy.Name, copy.Tag, copy.Layer, copy.Transform.Position));
        Assert.Equal(["Barrel", "Spare"], copy.Children.Select(c => c.Name));
        var barrel = copy.Children[0];
        var spare = copy.Children[1];
        Assert.Equal(new Vector3(2, 4, 0), barrel.Transform.Position);
        Assert.False(spare.ActiveSelf);
        Assert.False(spare.GetComponent<Probe>()!.Enabled);

        Assert.Same(barrel, dst.Barrel);
        Assert.Same(barrel.GetComponent<Probe>(), dst.BarrelProbe);
        // Muzzle sits two levels down and is referred to by its Transform, so remapping must cover
        // deeper children and components as well as objects.
        Assert.Same(barrel.Children[0].Transform, dst.Muzzle);
        Assert.Same(b.Outside, dst.Target); // outside the copied tree: shared
        Assert.Equal([barrel, b.Outside], dst.Parts);
        Assert.Equal([spare, b.Outside], dst.Slots);

        // Lists and arrays are the copy's own.
        Assert.NotSame(src.Parts, dst.Parts);
        Assert.NotSame(src.Levels, dst.Levels);
        Assert.NotSame(src.Slots, dst.Slots);
        dst.Levels.Add(4);
        // Clearing the copy's list and then counting the template's proves the separation by
        // effect as well as by identity.
        dst.Parts.Clear();
        Assert.Equal([1, 2, 3], src.Levels);
        Assert.Equal(2, src.Parts.Count);

        // The copy lives in the scene and was created; the template was not touched.
        Assert.Same(b.Scene, copy.Scene);
        Assert.Contains(dst, b.Scene.Components);
        Assert.Equal(1, dst.Awakes);
        Assert.Equal(0, src.Awakes);
        Assert.True(b.Template.IsTemplate);
        // Remapping must write to the copy alone; the template's own reference still points at its
        // own child.
        Assert.Same(b.Template.Children[0], src.Barrel);
    }

    [Fact]
    public void Two_copies_share_nothing_mutable()
    {
        var b = Build();
        var one = b.Scene.Instantiate(b.Template, Vector3.Zero).GetComponent<Turret>()!;
        var two = b.Scene.Instantiate(b.Template, Vector3.Zero).GetComponent<Turret>()!;
        one.Levels.Add(9);
        one.Ammo = 0;
        Assert.Equal([1, 2, 3], two.Levels);
        Assert.Equal(7, two.Ammo);
        // Each copy has its own barrel, while the object outside the template would be the same
        // for both.
        Assert.NotSame(one.Barrel, two.Barrel);
    }

    /// <summary>Makes a copy of another template as it is itself copied.</summary>
    internal sealed class Spawner : Component
    {
        public Scene? Into;
        public GameObject? Other;
        public GameObject? Arm;
        public GameObject? Made;

        /// <summary>
        /// Runs while the outer Instantiate is still under way, so the inner call enters the
        /// copying code a second time before the first has finished.
        /// </summary>
        protected internal override void OnCloned()
        {
            if (Into is not null && Other is not null) Made = Into.Instantiate(Other, Vector3.Zero);
        }
    }

    [Fact]
    public void A_copy_made_while_another_is_being_copied_leaves_both_whole()
    {
        var b = Build();
        var outer = Scene.CreateTemplate("Spawner");
        var arm = new GameObject("Arm");
        arm.SetParent(outer);
        arm.AddComponent(new Probe());
        // Arm lies inside the outer template and must be remapped; Other lies outside it and must
        // reach the copy unchanged, since the copy uses it to make the turret.
        outer.AddComponent(new Spawner { Into = b.Scene, Other = b.Template, Arm = arm });
        // A copy before, so that the copies below do not start from nothing.
        b.Scene.Instantiate(b.Template, Vector3.Zero);

        var copy = b.Scene.Instantiate(outer, Vector3.Zero);
        var spawner = copy.GetComponent<Spawner>()!;
        var made = spawner.Made!.GetComponent<Turret>()!;

        // Would fail if the nested copy had overwritten or cleared the outer copy's record of
        // which object replaces which.
        Assert.Same(copy.Children[0], spawner.Arm);
        Assert.NotNull(copy.Children[0].GetComponent<Probe>());
        // The nested copy must resolve against its own tree too: its barrel is the first child of
        // the turret made inside OnCloned.
        Assert.Same(spawner.Made.Children[0], made.Barrel);
        Assert.Same(made.Barrel!.GetComponent<Probe>(), made.BarrelProbe);
        Assert.Same(b.Outside, made.Target);
        // And the next copy of either is still whole.
        var again = b.Scene.Instantiate(b.Template, Vector3.Zero);
        Assert.Same(again.Children[0], again.GetComponent<Turret>()!.Barrel);
    }
}
