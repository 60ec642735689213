/*
 * Tests automation scripts from text to effect: parsing into steps, refusing bad lines, and
 * running the steps against a headless scene. Script.Parse finds faults of form, while object
 * names are looked up only when their step runs. A ScriptRunner is asked before each frame; it
 * sets up the input for that frame and returns false once the script has ended, so the caller owns
 * the frame loop. Some tests leave that loop to AutomationScene.Run, which returns the number of
 * frames, and others drive it by hand to inspect the button or the runner. Times convert at 60
 * frames a second.
 */
using System.Numerics;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Tests.Automation;

public class ScriptRunnerTests
{
    // script, line of the fault, words the message must contain
    public static TheoryData<string, int, string> Malformed => new()
    {
        { "wait", 1, "usage: wait SECONDS" },
        { "# setting up\n\nclik OkButton", 3, "unknown step 'clik'" },
        { "frames 2\nframes two", 2, "'two' is not a whole number" },
        { "wait -1", 1, "not a number of seconds" },
        { "wait NaN", 1, "not a number of seconds" },
        { "drag 2000 5", 1, "outside the 1080 × 1920 reference space" },
        { "drag 10", 1, "usage: drag X Y" },
        { "hold-key Space", 1, "usage: hold-key NAME SECONDS" },
        { "key Home", 1, "unknown key 'Home'" },
        { "click", 1, "usage: click NAME" },
        { "frames 1\r\nquit now\r\n", 2, "usage: quit" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_line_is_refused_with_its_line_number(string script, int line, string words)
    {
        var ex = Assert.Throws<ScriptException>(() => Script.Parse(script));
        Assert.Equal(line, ex.Line);
        Assert.StartsWith($"line {line}: ", ex.Message);
        Assert.Contains(words, ex.Message);
    }

    [Fact]
    public void A_script_over_16_MiB_is_refused_before_it_is_read_whole()
    {
        var path = Path.Combine(Path.GetTempPath(), $"splitfire-big-{Guid.NewGuid():N}.script");
        try
        {
            // SetLength gives the file its size without writing any content, and the using closes
            // it before Load opens it. The message rounds, so one byte over the limit still reads
            // as 16 MiB.
            using (var f = File.Create(path)) f.SetLength(Script.MaxBytes + 1L);
            var ex = Assert.Throws<ScriptException>(() => Script.Load(path));
            Assert.Equal("the script is 16 MiB; scripts of more than 16 MiB are refused", ex.Message);
            // exactly the limit is still a script (of blank lines: NULs are not steps, so the first line fails)
            using (var f = File.Create(path)) f.SetLength(Script.MaxBytes);
            // The size check lets this file through, so the fault now comes from parsing and
            // carries a line number.
            Assert.Equal(1, Assert.Throws<ScriptException>(() => Script.Load(path)).Line);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The long text can reach a message in three ways: as an object name, as a number and as an
    /// unknown step word.
    /// </summary>
    [Theory]
    [InlineData("click ")]
    [InlineData("frames ")]
    [InlineData("wiat")]
    public void An_error_quotes_at_most_200_characters_of_the_script_escaped(string step)
    {
        var huge = step + "\u001b[2J" + new string('x', 100_000);
        // Parsing and running share one lambda because the cases fail at different points. Any
        // text is a well-formed name for click, which fails only when run, while the other two are
        // refused by Parse.
        var ex = Assert.Throws<ScriptException>(() =>
        {
            var script = Script.Parse(huge);
            AutomationScene.Run(AutomationScene.Host(), huge);
        });
        Assert.InRange(ex.Message.Length, 1, 600);
        // A raw escape character could steer the terminal that shows the message, so it must
        // appear as visible text instead.
        Assert.DoesNotContain('\u001b', ex.Message);
        Assert.Contains("\\u001b[2J", ex.Message);
        Assert.Contains("(100", ex.Message); // the cut says how long the text was
    }

    [Fact]
    public void Comments_blank_lines_and_trailing_comments_are_ignored()
    {
        var script = Script.Parse("# a comment\n\n   \nframes 2   # settle\nclick Main Camera\n");
        Assert.Collection(script.Steps,
            s => Assert.Equal((4, ScriptOp.Frames, 2), (s.Line, s.Op, s.Count)),
            s => Assert.Equal((5, ScriptOp.Click, "Main Camera"), (s.Line, s.Op, s.Argument)));
    }

    [Theory]
    [InlineData("click Nowhere", "no active object named 'Nowhere'")]
    [InlineData("click HiddenButton", "no active object named 'HiddenButton'")]
    [InlineData("press Main Camera", "'Main Camera' is neither an interface element nor a touch area")]
    public void A_name_that_matches_no_usable_object_stops_the_script_at_its_line(string step, string words)
    {
        var host = AutomationScene.Host();
        var ex = Assert.Throws<ScriptException>(() => AutomationScene.Run(host, $"frames 3\n{step}\nframes 1"));
        Assert.Equal(2, ex.Line);
        Assert.Contains(words, ex.Message);
        // The three frames before the bad step have run, and the failure itself takes none.
        Assert.Equal(3, host.Services.Clock.Frame);
    }

    [Fact]
    public void Click_presses_and_releases_a_button_through_the_input_path()
    {
        var host = AutomationScene.Host();
        var counter = host.Scene.Find("OkButton")!.GetComponent<DumpProbe>()!;
        var button = host.Scene.Find("OkButton")!.GetComponent<UiButton>()!;

        var runner = new ScriptRunner(Script.Parse("click OkButton\nclick LockedButton\nframes 1"), host.Loop);
        // This call sets up the press, which the button sees in the frame that follows. The click
        // counts only on release, one frame later, so the counter is still 0 in between.
        Assert.True(runner.BeforeFrame());
        host.Frame();
        Assert.True(button.Pressed);
        Assert.Equal(0, counter.Count);
        while (runner.BeforeFrame()) host.Frame();

        Assert.False(button.Pressed);
        Assert.Equal(1, counter.Count);
        // Each click takes two frames, the one on the locked button included, and the last step
        // adds one: 2 + 2 + 1.
        Assert.Equal(5, host.Services.Clock.Frame);
    }

    [Fact]
    public void Press_drag_release_reach_a_touch_area_at_reference_points()
    {
        var host = AutomationScene.Host();
        // Pad is a 2 × 2 box at (1, -3); 192 reference units are one world unit (1920 / 10).
        AutomationScene.Run(host, "press Pad\ndrag 540 1536\nframes 1\nrelease");
        // 540 is the middle of 1080, so x becomes 0; 1536 lies 576 below the middle of 1920, and
        // 576 / 192 = 3 gives y = -3. The second drag entry comes from the frames step, during
        // which the pointer is still held.
        var log = host.Scene.Find("Pad")!.GetComponent<PointerLog>()!;
        Assert.Equal(new[] { "down 1.00 -3.00", "drag 0.00 -3.00", "drag 0.00 -3.00", "up 0.00 -3.00" }, log.Events);
    }

    [Fact]
    public void Press_at_a_point_maps_reference_space_to_viewport_pixels()
    {
        var host = AutomationScene.Host();
        AutomationScene.Run(host, "press 1080 1920");
        // The viewport is half the reference size: 1080 / 2 = 540 and 1920 / 2 = 960. The far
        // corner itself still counts as inside the reference space.
        Assert.Equal(new Vector2(540, 960), host.Services.Input.Position);
        Assert.True(host.Services.Input.IsDown);
    }

    [Fact]
    public void Wait_runs_game_time_and_falls_back_to_real_time_while_paused()
    {
        var host = AutomationScene.Host();
        AutomationScene.Run(host, "wait 0.5");
        Assert.Equal(30, host.Services.Clock.Frame);

        // With a time scale of 0 the game clock stands still and would never reach the end of the
        // wait. Real time takes over, and 0.25 s × 60 gives 15 frames.
        host.Services.Clock.TimeScale = 0;
        var frames = AutomationScene.Run(host, "wait 0.25", maxFrames: 1000);
        Assert.Equal(15, frames);
    }

    [Fact]
    public void Key_is_one_press_and_hold_key_holds_for_game_time()
    {
        var host = AutomationScene.Host();
        var watch = host.Scene.Find("Pad")!.GetComponent<KeyWatch>()!;
        // Key names ignore case, as the second key step shows. Each of the two steps gives one
        // press that is held for a single frame.
        AutomationScene.Run(host, "key Escape\nframes 3\nkey escape");
        Assert.Equal((2, 2), (watch.Presses, watch.HeldFrames));

        watch.Key = KeyNames.Space;
        (watch.Presses, watch.HeldFrames) = (0, 0);
        AutomationScene.Run(host, "hold-key Space 0.5");
        Assert.Equal(1, watch.Presses);
        // 0.5 s makes 30 frames, and the key is seen down in one more.
        Assert.Equal(31, watch.HeldFrames);
        Assert.False(host.Services.Input.IsKeyDown(KeyNames.Space));
    }

    [Fact]
    public void Quit_ends_the_script_and_skips_the_rest()
    {
        var host = AutomationScene.Host();
        // The last line would throw if it ran, as no object has that name; parsing accepts it. The
        // clock at 2 also shows that quit takes no frame.
        var runner = new ScriptRunner(Script.Parse("frames 2\nquit\nclick Nowhere"), host.Loop);
        while (runner.BeforeFrame()) host.Frame();
        Assert.True(runner.QuitRequested);
        Assert.True(runner.IsFinished);
        Assert.Equal(2, host.Services.Clock.Frame);
    }

    [Fact]
    public void Screenshot_goes_to_the_host_and_a_failing_write_names_the_line()
    {
        var host = AutomationScene.Host();
        var shots = new List<string>();
        AutomationScene.Run(host, "frames 1\nscreenshot out/menu.png", shots.Add);
        Assert.Equal(new[] { "out/menu.png" }, shots);

        // An exception from the callback comes back as a ScriptException with the line of its
        // step. The blank line counts, hence 3.
        var ex = Assert.Throws<ScriptException>(() =>
            AutomationScene.Run(host, "frames 1\n\nscreenshot /x.png", _ => throw new IOException("disk full")));
        Assert.Equal(3, ex.Line);
        Assert.Contains("disk full", ex.Message);

        // Headless: nothing to capture, the script goes on.
        Assert.Equal(1, AutomationScene.Run(host, "screenshot a.png\nframes 1"));
    }

    [Fact]
    public void Under_a_full_screen_advert_waits_run_on_real_time_and_its_controls_are_clicked_by_name()
    {
        var worker = new SteppedAdWorker();
        var ads = new SimulatedAdNetwork(new SimulatedAdSettings(FillRate: 1, LatencySeconds: 0), worker);
        var host = AutomationScene.Host(configure: s => ads.Register(s));
        var ad = ads.CreateInterstitial(SimulatedAdNetwork.TestInterstitialUnit);
        ad.Load(AdRequest.Empty());
        // The load is completed by stepping the worker, so this has to come before Show.
        worker.RunDue();
        ad.Show();
        Assert.True(ads.IsShowing);

        // Naming a control too early fails at once; click does not wait for it to appear.
        var early = Assert.Throws<ScriptException>(() => AutomationScene.Run(host, "click AdCloseButton"));
        Assert.Contains("its controls now: none yet", early.Message);
        var under = Assert.Throws<ScriptException>(() => AutomationScene.Run(host, "frames 1\nclick OkButton"));
        Assert.Equal(2, under.Line);
        Assert.Contains("cannot be reached while a full-screen advert shows", under.Message);

        // Compared again at the end: the game clock must not move under the advert, although the
        // wait and the click both run frames.
        var time = host.Services.Clock.Time;
        // The advert is in the dump like any screen; its close control shows as active once a person could see it.
        const string close = "Adverts/FullScreen/AdFullScreen/AdCloseButton";
        Assert.False(ActiveInDump(host, close));
        // Scripts take a decimal point, so the delay is formatted without regard to the machine's
        // culture.
        AutomationScene.Run(host, $"wait {HouseAdPresenter.CloseDelaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        Assert.True(ActiveInDump(host, close));
        AutomationScene.Run(host, "click AdCloseButton");
        Assert.False(ads.IsShowing);
        Assert.Equal(time, host.Services.Clock.Time);
        Assert.Contains("\"adverts\": {", StateDump.CaptureText(host.Scene, host.Services.Prefs));
    }

    /// <summary>
    /// Single throws if the path is absent, so false means that the object is listed but inactive.
    /// </summary>
    private static bool ActiveInDump(Splitfire.Runtime.Hosting.HeadlessHost host, string path)
    {
        var dump = System.Text.Json.JsonDocument.Parse(StateDump.Capture(host.Scene, host.Services.Prefs)).RootElement;
        return dump.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == path).GetProperty("activeInHierarchy").GetBoolean();
    }
}
