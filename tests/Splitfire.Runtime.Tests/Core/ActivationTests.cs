/*
 * Checks that components get Start, Update and LateUpdate only while they are enabled and their
 * object and all its parents are active. Each test builds a small tree in a headless host,
 * switches parts off and on, runs a set number of frames and compares exact call counts kept by
 * Counter. The counts matter as much as the flags: a component must start once, late if need be,
 * and lose or repeat no step when it comes back.
 */
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Tests.Core;

/// <summary>The hierarchy's active flags are cached for speed; these cases must still read true to the tree.</summary>
public class ActivationTests
{
    internal sealed class Counter : Component
    {
        public int Starts, Updates, LateUpdates;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    /// <summary>
    /// The build callback runs while the host is being constructed, so objects it assigns to a
    /// test's locals can be used before the first frame.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build) => new(new Services { Log = new DevLog(_ => { }) }, build);

    [Fact]
    public void Active_in_hierarchy_follows_parents_reparenting_and_nesting()
    {
        GameObject a = null!, b = null!, c = null!, other = null!;
        var host = Host(s =>
        {
            a = s.CreateObject("a");
            b = s.CreateObject("b", a);
            c = s.CreateObject("c", b);
            other = s.CreateObject("other");
        });
        Assert.True(c.ActiveInHierarchy);
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);
        // No SetActive call happens here, so the move alone must refresh the cached flag: c leaves
        // the inactive a for the active root other.
        c.SetParent(other);
        Assert.True(c.ActiveInHierarchy);
        c.SetParent(b);
        Assert.False(c.ActiveInHierarchy);
        // Swaps the cause: b goes off before a comes on, so c must stay inactive although the top
        // of its tree is active again.
        b.SetActive(false);
        a.SetActive(true);
        Assert.False(c.ActiveInHierarchy);
        b.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
        // Only parents were switched, so c's own flag has stayed true throughout.
        Assert.True(c.ActiveSelf);
        host.Frame();
    }

    [Fact]
    public void A_copy_of_an_inactive_template_part_stays_inactive_and_starts_only_when_shown()
    {
        var template = Scene.CreateTemplate("t");
        var child = new GameObject("child");
        child.SetParent(template);
        child.AddComponent<Counter>();
        // Switched off on the template itself, so the copy has to carry over the child's own flag
        // as well as its component.
        child.SetActive(false);
        GameObject copy = null!;
        var host = Host(s => copy = s.Instantiate(template));
        host.Frames(3);
        var counter = copy.Children[0].GetComponent<Counter>()!;
        Assert.False(copy.Children[0].ActiveInHierarchy);
        Assert.Equal(0, counter.Starts);
        copy.Children[0].SetActive(true);
        // Start and the first Update fall in the same frame, so two frames give one start and two
        // updates.
        host.Frames(2);
        Assert.Equal(1, counter.Starts);
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void A_disabled_component_waits_for_its_start_until_enabled()
    {
        Counter counter = null!;
        // Disabled in the initializer, before it is added, so no frame ever sees it enabled until
        // the test says so.
        var host = Host(s => counter = s.CreateObject("x").AddComponent(new Counter { Enabled = false }));
        host.Frames(3);
        Assert.Equal(0, counter.Starts);
        counter.Enabled = true;
        host.Frames(1);
        Assert.Equal(1, counter.Starts);
        Assert.Equal(1, counter.Updates);
    }

    [Fact]
    public void A_waiting_component_starts_when_shown_after_frames_that_only_added_new_ones()
    {
        // Passes with nothing shown since the last read only the newly added components: the
        // waiting one must keep its place and still start once its object is shown.
        Counter waiting = null!;
        GameObject hidden = null!;
        Scene scene = null!;
        var host = Host(s =>
        {
            scene = s;
            hidden = s.CreateObject("hidden");
            hidden.SetActive(false);
            waiting = hidden.AddComponent(new Counter());
        });
        // Lets one frame pass over the waiting component while it is hidden, so the later passes
        // have only the new ones to pick up.
        host.Frames(1);
        var added = new List<Counter>();
        for (var i = 0; i < 3; i++)
        {
            added.Add(scene.CreateObject($"new {i}").AddComponent(new Counter()));
            host.Frames(1);
        }
        // Each new component had started by the end of its first frame, and the later frames did
        // not start it again.
        Assert.All(added, c => Assert.Equal(1, c.Starts));
        Assert.Equal(0, waiting.Starts);

        hidden.SetActive(true);
        host.Frames(1);
        Assert.Equal(1, waiting.Starts);
        Assert.Equal(1, waiting.Updates);
        // Showing the hidden object makes the waiting component start, but must not start those
        // already running a second time.
        Assert.All(added, c => Assert.Equal(1, c.Starts));
    }

    /// <summary>Ways to take a started component out of play: its object, a parent, or the component itself.</summary>
    public static readonly TheoryData<string> WaysOut = new() { "object hidden", "parent hidden", "component disabled" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_started_component_taken_out_of_play_gets_no_frame_steps_until_it_is_back(string way)
    {
        GameObject parent = null!, child = null!;
        Counter counter = null!;
        var host = Host(s =>
        {
            parent = s.CreateObject("parent");
            child = s.CreateObject("child", parent);
            counter = child.AddComponent<Counter>();
        });
        host.Frames(2);
        Assert.Equal((1, 2, 2), (counter.Starts, counter.Updates, counter.LateUpdates));

        // Applies the same switch in both directions; the default branch is the "component
        // disabled" case.
        void Set(bool inPlay)
        {
            switch (way)
            {
                case "object hidden": child.SetActive(inPlay); break;
                case "parent hidden": parent.SetActive(inPlay); break;
                default: counter.Enabled = inPlay; break;
            }
        }
        Set(false);
        host.Frames(3);
        // Three frames out of play leave all counts as they were.
        Assert.Equal((1, 2, 2), (counter.Starts, counter.Updates, counter.LateUpdates));

        Set(true);
        host.Frames(1);
        // One frame back adds one Update and one LateUpdate. Start stays at 1, since coming back
        // is not a new start.
        Assert.Equal((1, 3, 3), (counter.Starts, counter.Updates, counter.LateUpdates));
    }
}
