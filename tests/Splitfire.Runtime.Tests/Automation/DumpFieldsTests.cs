/*
 * Checks what a state dump of a headless scene reports beyond the plain object list: stable ids,
 * physics and animation values, pending calls, audio and vibration counts, and filters. Each test
 * builds its own host, brings the scene into a known state and reads the dump back as JSON. Busy
 * is the component that leaves work pending or makes noise for the dump to report. A capture also
 * ends one counting period for audio and vibrations and begins the next, so the number and place
 * of dumps in a test matter.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Physics;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Automation;

/// <summary>Has a delayed call and a routine waiting, plays a sound and vibrates when told.</summary>
public sealed class Busy : Component
{
    public int Rang;

    /// <summary>
    /// The order here is the order the dump test expects in the scheduled list: the call first,
    /// then the two routines as they were started.
    /// </summary>
    protected internal override void Start()
    {
        Invoke(nameof(Ring), 2.5f);
        StartRoutine(Tick());
        StartRoutine(EveryFrame());
    }

    public void Ring() => Rang++;

    private IEnumerator Tick()
    {
        yield return new Wait(1.5f);
    }

    /// <summary>
    /// Yielding null resumes the routine on the next frame, so it stays pending without a due time
    /// and can only be reported with a frame number.
    /// </summary>
    private IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    public void Noise()
    {
        GetComponent<AudioSource>()!.PlayOneShot(new AudioClip("beep", 8000, () => new short[8]));
        Scene.Device.Vibrate();
    }
}

public class DumpFieldsTests
{
    private static HeadlessHost Host() => AutomationScene.Host(configure: s => { });

    /// <summary>
    /// Clone copies the element out of its JsonDocument, so the result does not depend on the
    /// lifetime of that document. Without a filter the whole scene is dumped.
    /// </summary>
    private static JsonElement Dump(HeadlessHost host, DumpFilter? filter = null) =>
        JsonDocument.Parse(StateDump.Capture(host.Scene, host.Services.Prefs, filter)).RootElement.Clone();

    /// <summary>
    /// Single throws when the path is missing or occurs twice, so the lookup is an assertion in
    /// itself. A path is the chain of names from the root, such as Late/Pad.
    /// </summary>
    private static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    private static JsonElement Component(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type);

    [Fact]
    public void Objects_have_ids_that_stay_with_them_and_new_ones_for_newcomers()
    {
        var host = Host();
        var first = Dump(host);
        var ids = first.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("id").GetInt32()).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(0, ids);

        // A newcomer takes a fresh number; moving an object under another parent keeps its own.
        var pad = host.Scene.Find("Pad")!;
        var padId = Object(first, "Pad").GetProperty("id").GetInt32();
        // Late is the one object created between the two dumps, so its id must be exactly one
        // above the highest seen before. Another new object here could take that number.
        var late = host.Scene.CreateObject("Late");
        pad.SetParent(late);
        host.Frames(1);
        var second = Dump(host);
        Assert.Equal(padId, Object(second, "Late/Pad").GetProperty("id").GetInt32());
        Assert.Equal(ids.Max() + 1, Object(second, "Late").GetProperty("id").GetInt32());
    }

    [Fact]
    public void Bodies_animators_scales_and_pending_work_are_dumped()
    {
        var host = Host();
        var pad = host.Scene.Find("Pad")!;
        // These values are exact in binary, so they can be compared without a tolerance after the
        // trip through JSON.
        pad.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        var ball = host.Scene.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0, 4, 0);
        ball.AddComponent(new CircleCollider2D { Radius = 0.25f });
        var body = ball.AddComponent(new Rigidbody2D { GravityScale = 1f });
        var animator = ball.AddComponent(new Animator());
        animator.States.Add(new AnimationState("Idle", 0f, (_, _) => { }));
        animator.States.Add(new AnimationState("Run", 1f, (_, _) => { }, loop: true));
        // The key joins the parameter's name and value: setting go to true moves the animator to
        // Run.
        animator.BoolStates["go=true"] = "Run";
        ball.AddComponent<AudioSource>();
        ball.AddComponent<Busy>();
        host.Frames(30); // half a second: 25 physics steps
        // Set only now, with one more frame for the animator to act on it, which makes 31 frames
        // in all.
        animator.SetBool("go", true);
        host.Frames(1);

        var dump = Dump(host);
        Assert.Equal(new[] { 0.5f, 2f, 1f }, Object(dump, "Pad").GetProperty("scale").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal(host.Scene.Physics.Steps, dump.GetProperty("physicsSteps").GetInt64());
        // 31 frames are about 0.517 s, and at 0.02 s a step that holds 25 whole steps.
        Assert.True(dump.GetProperty("physicsSteps").GetInt64() >= 25);

        var b = Object(dump, "Ball");
        var rb = Component(b, "Rigidbody2D");
        // The comparison is exact, so the dump must write enough digits for the float to read back
        // as the same value.
        Assert.Equal(body.Velocity.Y, rb.GetProperty("velocity")[1].GetSingle());
        Assert.True(rb.GetProperty("velocity")[1].GetSingle() < -4f, "it fell for half a second");
        Assert.Equal(body.AngularVelocity, rb.GetProperty("angularVelocity").GetSingle());
        var anim = Component(b, "Animator");
        Assert.Equal("Run", anim.GetProperty("state").GetString());
        Assert.True(anim.GetProperty("parameters").GetProperty("go").GetBoolean());

        // The call and the routines of the component, with their due times (started in the first frame, at 1/60 s).
        var scheduled = Component(b, "Busy").GetProperty("scheduled").EnumerateArray().ToList();
        // Ring is due at 0.016667 + 2.5 = 2.516667 and Tick at 1.516667, both still ahead after
        // 0.517 s. Ring is listed first although it is due later, so the list is not sorted by
        // time.
        var start = 1 / 60.0;
        Assert.Equal("Ring", scheduled[0].GetProperty("call").GetString());
        Assert.Equal(Math.Round(start + 2.5, 6), scheduled[0].GetProperty("due").GetDouble(), 5);
        Assert.Equal("Tick", scheduled[1].GetProperty("routine").GetString());
        Assert.Equal(Math.Round(start + 1.5, 6), scheduled[1].GetProperty("due").GetDouble(), 5);
        Assert.Equal("EveryFrame", scheduled[2].GetProperty("routine").GetString());
        Assert.Equal(JsonValueKind.Null, scheduled[2].GetProperty("due").ValueKind);
        // A routine that yielded null waits for the coming frame: 32 when the clock has reached
        // 31.
        Assert.Equal(host.Services.Clock.Frame + 1, scheduled[2].GetProperty("frame").GetInt64());
        Assert.False(Component(Object(dump, "Pad"), "PointerLog").TryGetProperty("scheduled", out _)); // nothing pending: no list
    }

    [Fact]
    public void Audio_calls_and_vibrations_are_those_since_the_previous_dump()
    {
        var host = Host();
        var ball = host.Scene.CreateObject("Ball");
        ball.AddComponent<AudioSource>();
        var busy = ball.AddComponent<Busy>();
        host.Frames(1);
        // The result is not needed; the capture closes the period before the noise, so that the
        // next dump counts only what follows.
        Dump(host);
        // No frame runs between the noise and the dump, so the calls must be counted as they are
        // made.
        busy.Noise();
        busy.Noise();
        var dump = Dump(host);
        var audio = dump.GetProperty("audio");
        Assert.Equal(2, audio.GetProperty("calls").GetInt32());
        Assert.Equal(2, audio.GetProperty("counts").GetProperty("oneshot beep").GetInt32());
        // Index 1 must exist: the second call has an entry of its own although both played the
        // same clip.
        Assert.Equal("Ball", audio.GetProperty("latest")[1].GetProperty("source").GetString());
        Assert.Equal(2, dump.GetProperty("vibrations").GetInt32());

        var next = Dump(host);
        Assert.Equal(0, next.GetProperty("audio").GetProperty("calls").GetInt32());
        Assert.Equal(0, next.GetProperty("vibrations").GetInt32());
    }

    [Theory]
    [InlineData("Canvas/MenuPanel", new[] { "Canvas/MenuPanel", "Canvas/MenuPanel/OkButton", "Canvas/MenuPanel/OkButton/OkText" })]
    [InlineData("Canvas/Menu", new string[0])] // a prefix of whole names, not of letters
    [InlineData("tag:Marked", new[] { "Canvas/LockedButton", "Pad" })]
    public void A_filter_keeps_a_subtree_or_a_tag(string filter, string[] paths)
    {
        var host = Host();
        // Pad is tagged first yet expected last, because the result follows the hierarchy and not
        // the order of tagging.
        host.Scene.Find("Pad")!.Tag = "Marked";
        host.Scene.Find("LockedButton")!.Tag = "Marked";
        var dump = Dump(host, DumpFilter.Parse(filter, out _));
        Assert.Equal(paths, dump.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()!).ToArray());
        Assert.Equal(filter, dump.GetProperty("filter").GetString());
        // GetArrayLength throws unless prefs is an array, so this line proves that the entry is
        // there; its length may be zero.
        Assert.True(dump.GetProperty("prefs").GetArrayLength() >= 0); // the rest is written in full
    }

    [Fact]
    public void A_dump_step_with_a_filter_writes_only_those_objects()
    {
        var host = Host();
        using var dir = new TempDir("splitfire-dump-");
        var path = dir.File("with space.json");
        // The quotes keep the space in the file name from ending the path, since the filter is
        // also set off by a space. The subtree is OkButton and its child OkText, hence two
        // objects.
        AutomationScene.Run(host, $"frames 1\ndump \"{path}\" Canvas/MenuPanel/OkButton");
        var dump = JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;
        Assert.Equal(2, dump.GetProperty("objects").GetArrayLength());
    }
}
