using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Tests.Support;

namespace Splitfire.Desktop.Tests;

/// <summary>The window beyond its 9:16 view: the bars beside it, and its place remembered across runs.</summary>
public class WindowPlacementTests
{
    private static (string Key, string Kind, object Value)[] WithPlacement(int x, int y, int w, int h, int fullScreen) =>
        SavedState.FirstStart.Concat(new (string, string, object)[]
        {
            (WindowPlacement.XKey, "int", (long)x), (WindowPlacement.YKey, "int", (long)y),
            (WindowPlacement.WidthKey, "int", (long)w), (WindowPlacement.HeightKey, "int", (long)h),
            (WindowPlacement.FullScreenKey, "int", (long)fullScreen),
        }).ToArray();

    [WindowFact]
    public void The_bars_of_a_wide_window_show_the_playfield_blurred_not_black()
    {
        using var dir = new TempDir();
        var shot = dir.File("wide.png");
        var run = GameProcess.Run(dir.Path, window: true, "--window", "1280x720", "--frames", "30", "--window-shot", shot, "--seed", "5", "--data-dir", dir.File("data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var picture = new Picture(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        // The view is 405 pixels wide in the middle; both bars are the sky above and the hills below, softened.
        foreach (var x in new[] { 60, 300, 980, 1220 })
        {
            var (r, g, b) = picture.At(x, 200);
            Assert.True(b > 120 && b > r + 30, $"the bar at {x},200 should show the blue sky: {picture.Describe(x, 200)}");
            var (hr, hg, hb) = picture.At(x, 640);
            Assert.True(hg > 90 && hg > hb, $"the bar at {x},640 should show the green ground: {picture.Describe(x, 640)}");
        }
        // Blurred, not a flat fill: the sky's gradient and the clouds give many colours across a bar.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < 720; y += 4)
        for (var x = 0; x < 420; x += 4)
            colours.Add(picture.At(x, y));
        Assert.True(colours.Count > 200, $"the left bar has only {colours.Count} colours");
    }

    [WindowFact]
    public void A_remembered_place_on_the_monitor_is_restored_and_one_off_every_monitor_is_not()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        SavedState.Write(data, WithPlacement(100, 40, 450, 800, 0));
        var dump = dir.File("on.json");
        var run = GameProcess.Run(dir.Path, window: true, "--frames", "10", "--dump-at-exit", dump, "--seed", "5", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var state = new StateFile(dump);
        Assert.Equal((100, 40, 450, 800), (Int(state, WindowPlacement.XKey), Int(state, WindowPlacement.YKey), Int(state, WindowPlacement.WidthKey), Int(state, WindowPlacement.HeightKey)));

        // The monitor it was on is gone (the display is 1280 × 1024): the default size and place instead.
        using var dir2 = new TempDir();
        var data2 = dir2.File("data");
        SavedState.Write(data2, WithPlacement(3000, 2000, 450, 800, 0));
        var dump2 = dir2.File("off.json");
        run = GameProcess.Run(dir2.Path, window: true, "--frames", "10", "--dump-at-exit", dump2, "--seed", "5", "--data-dir", data2);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        state = new StateFile(dump2);
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), (Int(state, WindowPlacement.WidthKey), Int(state, WindowPlacement.HeightKey)));
        Assert.True(Int(state, WindowPlacement.XKey) < 1280 && Int(state, WindowPlacement.YKey) < 1024, "the window should be on the display");
    }

    [WindowFact]
    public void A_game_left_in_full_screen_starts_in_full_screen()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        SavedState.Write(data, WithPlacement(100, 40, 450, 800, 1));
        var shot = dir.File("full.png");
        var dump = dir.File("full.json");
        var run = GameProcess.Run(dir.Path, window: true, "--frames", "10", "--window-shot", shot, "--dump-at-exit", dump, "--seed", "5", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Equal((1280, 1024), (new Picture(shot).Width, new Picture(shot).Height));
        var state = new StateFile(dump);
        Assert.Equal(1, Int(state, WindowPlacement.FullScreenKey));
        // The windowed place is kept for the way back.
        Assert.Equal((450, 800), (Int(state, WindowPlacement.WidthKey), Int(state, WindowPlacement.HeightKey)));
    }

    private static int Int(StateFile state, string key) => state.Saved(key)?.GetInt32() ?? -1;

    // window x, y, w, h → on the one 1920 × 1080 monitor, or on a second one to its right
    [Theory]
    [InlineData(100, 50, 540, 960, true)]
    [InlineData(1700, 50, 540, 960, false)]   // more than half of it off the right edge
    [InlineData(100, 1060, 540, 960, false)]  // its title bar below the bottom
    [InlineData(100, 50, 540, 1200, false)]   // taller than the monitor
    [InlineData(2100, 50, 540, 960, true)]    // on the second monitor
    public void A_window_counts_as_on_a_monitor_when_its_title_bar_is_and_it_fits(int x, int y, int w, int h, bool on)
    {
        var monitors = new[] { new WindowPlacement.Rect(0, 0, 1920, 1080), new WindowPlacement.Rect(1920, 0, 2560, 1440) };
        Assert.Equal(on, WindowPlacement.OnAMonitor(new WindowPlacement.Rect(x, y, w, h), x >= 1920 ? monitors : monitors[..1]));
    }
}
