using System.Numerics;
using Splitfire.Desktop.Input;
using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Rendering;

namespace Splitfire.Desktop.Tests;

public class HostLogicTests
{
    // window width, height → viewport x, y, width, height
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(541, 960, 0, 0, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_viewport_is_the_largest_centred_9_by_16_box(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Fact]
    public void Frames_follow_the_monitor_and_drop_to_a_few_a_second_once_the_window_is_away()
    {
        var pacing = new FramePacing();
        Assert.Equal(60, pacing.Choose(0, focused: false, minimised: false)); // unknown rate, never focused yet (a bare X server)
        Assert.Equal(144, pacing.Choose(144, focused: true, minimised: false));
        Assert.Equal(FramePacing.BackgroundRate, pacing.Choose(144, focused: false, minimised: false)); // the focus went elsewhere
        Assert.Equal(FramePacing.BackgroundRate, pacing.Choose(144, focused: true, minimised: true));
        Assert.Equal(75, pacing.Choose(75, focused: true, minimised: false));
        Assert.Equal(60, pacing.Choose(5000, focused: true, minimised: false)); // no monitor refreshes that fast
        Assert.Equal(FramePacing.BackgroundRate, new FramePacing().Choose(60, focused: false, minimised: true));
        Assert.InRange(FramePacing.BackgroundRate, 1, 10);
    }

    // previous start, now, period → next start (seconds of the pacing clock)
    [Theory]
    [InlineData(1.0, 1.004, 0.0625, 1.0625)] // early in the frame: a period after the last start
    [InlineData(1.0, 1.0625, 0.0625, 1.0625)]
    [InlineData(1.0, 1.5, 0.0625, 1.5)] // a frame that ran late starts at once, with no rush of quick ones after it
    [InlineData(0.0, 3.2, 0.2, 3.2)] // the first frame waits for nothing
    public void The_next_frame_starts_a_period_after_the_last_or_now_when_that_has_passed(double previous, double now, double period, double next)
    {
        Assert.Equal(next, FramePacing.NextStart(previous, now, period), 9);
    }

    // --time-server, the build's address, a window? → the server asked, a server inside the game, a warning
    [Theory]
    [InlineData("http://opt:1/", "https://build/", true, "http://opt:1/", false, false)]
    [InlineData(null, "https://build/", true, "https://build/", false, false)]
    [InlineData(null, "", true, null, true, false)]
    [InlineData(null, "ftp://build/", true, null, true, true)]
    [InlineData(null, "https://build/", false, null, false, false)]
    [InlineData("http://opt:1/", "", false, "http://opt:1/", false, false)]
    public void The_time_server_is_the_option_then_the_build_setting_then_one_inside_the_game(string? option, string build, bool window, string? server, bool embedded, bool warns)
    {
        var choice = TimeServerChoice.Choose(option is null ? null : new Uri(option), build, window);
        Assert.Equal((server, embedded, warns), (choice.Server?.ToString(), choice.Embedded, choice.Warning is not null));
    }

    [Fact]
    public async Task A_window_on_a_server_inside_the_game_notes_in_its_settings_that_offline_time_follows_this_computer()
    {
        // This test's own build names no time server, as a test build does.
        var own = new GameSession(new DesktopOptions(), new Runtime.Platform.DevLog(_ => { }), new Runtime.Platform.PrefStore(), null);
        own.StartTimeClient(window: true);
        await own.TimeClient!.DisposeAsync();
        Assert.Equal(Game.GameOptions.LocalClockNote, own.GameOptions.ClockNote);

        var named = new GameSession(new DesktopOptions { Settings = new HostSettings { TimeServer = new Uri("http://127.0.0.1:9/") } },
            new Runtime.Platform.DevLog(_ => { }), new Runtime.Platform.PrefStore(), null);
        named.StartTimeClient(window: true);
        await named.TimeClient!.DisposeAsync();
        Assert.Null(named.GameOptions.ClockNote);
    }

    [Fact]
    public void The_mouse_maps_into_the_viewport_and_clamps_at_its_edges()
    {
        var box = Letterbox.Fit(1920, 1080);
        Assert.Equal(new Vector2(44, 500), box.ToViewport(new Vector2(700, 500)));
        Assert.Equal(new Vector2(0, 1079), box.ToViewport(new Vector2(10, 5000)));
        Assert.Equal(new Vector2(607, 0), box.ToViewport(new Vector2(1900, -4)));
    }

    // Each frame as "pd": each p = a press came since the last frame, d = down now ("-" for neither);
    // expected levels reported to the game, one per frame.
    [Theory]
    [InlineData("- pd d d - -", "0 1 1 1 0 0")]   // an ordinary press held over frames
    [InlineData("- p - -", "0 1 0 0")]            // a tap between two frames: down, then up
    [InlineData("p p p -", "1 0 1 0")]            // taps in following frames each give a press
    [InlineData("pd d pd d -", "1 1 0 1 0")]      // let go and pressed again between two frames
    [InlineData("p pd d -", "1 0 1 0")]           // a tap, then a press held: the release comes first
    [InlineData("pp - - - -", "1 0 1 0 0")]       // a double click between two frames: two presses
    [InlineData("ppd d d d -", "1 0 1 1 0")]        // a tap and a press held, both in one gap
    [InlineData("pppppp - - - - - - - - -", "1 0 1 0 1 0 1 0 0 0")] // at most four taps from one gap
    public void Taps_between_frames_reach_the_game_as_a_press_then_a_release(string frames, string expected)
    {
        var latch = new PressLatch();
        var levels = frames.Split(' ').Select(f => latch.Next(f.Count(c => c == 'p'), f.Contains('d')) ? "1" : "0");
        Assert.Equal(expected, string.Join(' ', levels));
    }

    [Fact]
    public void A_jolt_moves_the_view_briefly_and_returns_it_exactly_to_rest()
    {
        Assert.Equal(Vector2.Zero, DesktopDevice.Jolt(-0.01));
        Assert.NotEqual(Vector2.Zero, DesktopDevice.Jolt(0.01));
        Assert.True(DesktopDevice.Jolt(0.01).Length() < 0.03f);
        Assert.Equal(Vector2.Zero, DesktopDevice.Jolt(DesktopDevice.JoltSeconds));
        Assert.Equal(Vector2.Zero, DesktopDevice.Jolt(10));

        // Reduced motion: the vibration is counted, the view stays still.
        var device = new DesktopDevice(Splitfire.Runtime.Platform.RuntimePlatform.Other, new Splitfire.Runtime.Platform.DevLog(_ => { })) { ReducedMotion = () => true };
        device.Vibrate();
        Assert.Equal(1, device.Vibrations);
        Assert.Equal(Vector2.Zero, device.JoltOffset());
    }
}

public class StartNoticeWrapTests
{
    // path | width in characters (each character one unit wide) | the lines it is shown in
    [Theory]
    [InlineData("/home/a/logs/crash-1.txt", 40, "/home/a/logs/crash-1.txt")]
    [InlineData("/home/someone/.local/share/splitfire/logs/crash-1.txt", 30, "/home/someone/.local/share/|splitfire/logs/crash-1.txt")]
    [InlineData(@"C:\Users\Someone\AppData\Roaming\Splitfire\logs\crash-1.txt", 25, @"C:\Users\Someone\AppData\|Roaming\Splitfire\logs\|crash-1.txt")]
    [InlineData("/a/averyveryverylongfoldername/b", 12, "/a/|averyveryver|ylongfoldern|ame/b")]
    public void A_path_breaks_after_a_folder_separator_where_one_fits(string path, int width, string lines)
    {
        Assert.Equal(lines.Split('|'), Rendering.StartNoticeBar.Wrap(path, width, t => t.Length));
    }
}
