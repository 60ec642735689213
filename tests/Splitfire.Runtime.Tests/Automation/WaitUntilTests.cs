/*
 * Covers the steps that depend on the state of the scene: wait-until, which holds the script until
 * a condition is true or its time runs out, and click-if, which is skipped when its target cannot
 * be pressed. Faults of syntax are refused by the parser before a frame runs. Everything else is
 * decided during the run, where conditions are checked between frames and a failure carries the
 * line of its step. The frame counts asserted here show whether a step took time.
 */
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Tests.Automation;

public class WaitUntilTests
{
    // script, line of the fault, words the message must contain
    public static TheoryData<string, int, string> Malformed => new()
    {
        { "wait-until", 1, "usage: wait-until EXPR" },
        { "frames 1\nwait-until OkButton", 2, "is not a condition" },
        { "wait-until OkButton.Count ~ 3", 1, "is not a condition" },
        { "wait-until OkButton.Label < \"x\"", 1, "only = or != compare" },
        { "wait-until OkButton.Flag > true", 1, "compared with = or != only" },
        { "wait-until text OkText = OK", 1, "goes in double quotes" },
        { "wait-until text OkText < \"OK\"", 1, "compared with = or != only" },
        { "wait-until OkButton active timeout soon", 1, "'soon' is not a number of seconds" },
        { "click-if", 1, "usage: click-if NAME" },
        { "dump out.json tag:", 1, "'tag:' names no tag" },
        { "dump \"out.json", 1, "no closing double quote" },
    };

    /// <summary>
    /// Operators are judged by the literal alone: quoted text and true allow only = and !=, so
    /// these faults are found without a scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_step_is_refused_with_its_line_number(string script, int line, string words)
    {
        var ex = Assert.Throws<ScriptException>(() => Script.Parse(script));
        Assert.Equal(line, ex.Line);
        Assert.Contains(words, ex.Message);
    }

    // condition that holds at once on the automation screen; the same made false, which times out
    public static TheoryData<string, string> Conditions => new()
    {
        { "OkButton active", "HiddenButton active" },
        { "HiddenButton inactive", "OkButton inactive" },
        { "OkButton.Count = 0", "OkButton.Count >= 1" },
        { "OkButton.Ratio <= 0.1", "OkButton.Ratio > 0.1" },
        { "OkButton.Flag = true", "OkButton.Flag != true" },
        { "OkButton.Label = \"x\"", "OkButton.Label = \"y\"" },
        { "OkButton.State = Running", "OkButton.State = Idle" },
        { "OkButton.Items = 2", "OkButton.Items < 2" },
        { "text OkText = \"OK •\"", "text OkText != \"OK •\"" },
        { "text Pad = \"12\"", "text Nowhere = \"12\"" },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Waits_until_the_condition_holds_and_fails_with_its_line_on_timeout(string holds, string never)
    {
        var host = AutomationScene.Host();
        // Gives the Count conditions a known starting value.
        host.Scene.Find("OkButton")!.GetComponent<DumpProbe>()!.Count = 0;
        // A condition that already holds costs no frame, so the clock is still at 0 when the
        // second script starts on the same host.
        Assert.Equal(0, AutomationScene.Run(host, $"wait-until {holds}"));

        // A missing object, as in text Nowhere, counts as a condition not yet met and so ends in
        // the timeout, not in an immediate error.
        var ex = Assert.Throws<ScriptException>(() => AutomationScene.Run(host, $"frames 1\nwait-until {never} timeout 0.5"));
        Assert.Equal(2, ex.Line);
        Assert.Contains("timed out after 0.5 s waiting until", ex.Message);
        // 1 frame, then 0.5 s of 1/60 s frames
        Assert.InRange(host.Services.Clock.Frame, 30, 32);
    }

    [Fact]
    public void A_condition_is_met_when_the_game_gets_there()
    {
        var host = AutomationScene.Host();
        var counter = host.Scene.Find("OkButton")!.GetComponent<DumpProbe>()!;
        counter.Count = 0;
        var frames = 0;
        var runner = new ScriptRunner(Script.Parse("wait-until OkButton.Count >= 3 timeout 5\nclick OkButton"), host.Loop);
        while (runner.BeforeFrame())
        {
            host.Frame();
            // The change comes after frame 20, so the check before frame 21 sees it and goes
            // straight on to the press. Frame 22 is the release, which raises the count from 3 to
            // 4.
            if (++frames == 20) counter.Count = 3;
        }
        Assert.Equal(4, counter.Count); // waited 20 frames, then the click
        Assert.Equal(22, frames);
    }

    [Fact]
    public void A_field_the_object_does_not_have_fails_at_once_with_its_line()
    {
        var host = AutomationScene.Host();
        // Unlike a missing object, an unknown field fails at the first check: the clock stays at 2
        // although the timeout is 60 s.
        var ex = Assert.Throws<ScriptException>(() => AutomationScene.Run(host, "frames 2\nwait-until OkButton.Countt = 1 timeout 60"));
        Assert.Equal(2, ex.Line);
        Assert.Contains("has no field 'Countt'", ex.Message);
        Assert.Contains("Count", ex.Message);
        Assert.Equal(2, host.Services.Clock.Frame);
    }

    [Fact]
    public void A_timeout_says_what_it_saw()
    {
        var host = AutomationScene.Host();
        var ex = Assert.Throws<ScriptException>(() => AutomationScene.Run(host, "wait-until OkButton.Count > 5 timeout 0.1"));
        // The message carries the value that was found, so a failed script can be understood
        // without running it again.
        Assert.Contains("(OkButton.Count is 0)", ex.Message);
        // An absent object is named as such, which tells a wrong name from a condition that was
        // merely false.
        ex = Assert.Throws<ScriptException>(() => AutomationScene.Run(host, "wait-until Ghost active timeout 0.1"));
        Assert.Contains("(no object named 'Ghost')", ex.Message);
    }

    [Theory]
    [InlineData("OkButton", 1)]
    [InlineData("LockedButton", 0)]
    [InlineData("HiddenButton", 0)]
    [InlineData("Nowhere", 0)]
    public void Click_if_clicks_only_what_a_person_could_press(string name, int clicks)
    {
        var host = AutomationScene.Host();
        var counter = host.Scene.Find("OkButton")!.GetComponent<DumpProbe>()!;
        counter.Count = 0;
        // A click takes two frames, press and release, and the frames step adds the third.
        var frames = AutomationScene.Run(host, $"click-if {name}\nframes 1");
        // The counter belongs to OkButton. For the other names it must stay at 0, and any stray
        // click turns the result into 1 and fails the case.
        Assert.Equal(clicks, name == "OkButton" ? counter.Count : counter.Count > 0 ? 1 : 0);
        Assert.Equal(clicks == 1 ? 3 : 1, frames); // a skipped click-if takes no frame
        // Whatever the outcome, the script must not leave the button held down.
        Assert.False(host.Scene.Find("OkButton")!.GetComponent<UiButton>()!.Pressed);
    }
}
