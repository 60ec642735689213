using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Game.Ui;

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

    /// <summary>The remembered place is the player's setting, not progress: a reset of the game keeps it.</summary>
    [Fact]
    public void The_remembered_place_outlives_a_reset_of_the_game()
    {
        foreach (var key in new[] { WindowPlacement.XKey, WindowPlacement.YKey, WindowPlacement.WidthKey, WindowPlacement.HeightKey, WindowPlacement.FullScreenKey })
            Assert.True(PlayerSettings.OutlivesReset(key), key);
    }

    /// <summary>A 1280 × 720 window's screenshot after a script; no shake of the view (reduced motion), so only what moves differs between runs.</summary>
    private static Picture WideShot(TempDir dir, string name, string steps)
    {
        var data = dir.File(name + "-data");
        SavedState.Write(data, SavedState.FirstStart.Append((PlayerSettings.ReducedMotionKey, "int", 1L)));
        var script = dir.File(name + ".txt");
        File.WriteAllText(script, steps + "\nquit\n");
        var shot = dir.File(name + ".png");
        var run = GameProcess.Run(dir.Path, window: true, "--window", "1280x720", "--script", script, "--window-shot", shot, "--seed", "5", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var picture = new Picture(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        return picture;
    }

    [WindowFact]
    public void The_bars_of_a_wide_window_show_the_skins_background_alone_blurred()
    {
        using var dir = new TempDir();
        // One level twice: the cannon left standing, and driven over by more than its width while it fires. The
        // sky follows the cannon a little (a twentieth of its move), too little to show through the blur.
        var still = WideShot(dir, "still", "frames 5\nclick StartGameButton\nwait 3");
        var moved = WideShot(dir, "moved", "frames 5\nclick StartGameButton\nwait 1\npress 540 1500\ndrag 380 1500\nwait 2");

        // The view is 405 pixels wide in the middle; both bars are the sky above, the hills and the earth below, softened.
        foreach (var x in new[] { 60, 300, 980, 1220 })
        {
            var (r, g, b) = moved.At(x, 200);
            Assert.True(b > 120 && b > r + 30, $"the bar at {x},200 should show the blue sky: {moved.Describe(x, 200)}");
            var (hr, hg, hb) = moved.At(x, 560);
            Assert.True(hg > 90 && hg > hb && hg > hr, $"the bar at {x},560 should show the green hills: {moved.Describe(x, 560)}");
            var (er, eg, eb) = moved.At(x, 690);
            Assert.True(er > eg && eg > eb, $"the bar at {x},690 should show the brown earth: {moved.Describe(x, 690)}");
        }
        // Blurred, not a flat fill: the sky's gradient and the clouds give many colours across a bar.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < 720; y += 4)
        for (var x = 0; x < 420; x += 4)
            colours.Add(moved.At(x, y));
        Assert.True(colours.Count > 200, $"the left bar has only {colours.Count} colours");

        // The cannon, the blocks and the bullets are elsewhere in the two views, and nowhere in the bars: a blurred
        // copy of the cannon alone changes them by 80 levels.
        var changed = moved.CountDifferent(still, 437, 0, 842, 720, 60);
        Assert.True(changed > 2000, $"the views should differ where the cannon went: {changed} pixels do");
        foreach (var (from, to) in new[] { (0, 437), (843, 1280) })
        {
            var (difference, at) = moved.LargestDifference(still, from, 0, to, 720);
            Assert.True(difference <= 24, $"the bar from x {from} to {to} changed by {difference} levels at {at}: {moved.Describe(at.X, at.Y)} against {still.Describe(at.X, at.Y)}");
        }
    }

    [WindowFact]
    public void A_dialog_that_dims_the_view_dims_the_bars_with_it()
    {
        using var dir = new TempDir();
        var menu = WideShot(dir, "menu", "frames 5\nwait 1");
        var asking = WideShot(dir, "asking", "frames 5\nkey Escape\nwait 1");

        // The quit question lays the panels' dimming (62 % of a dark blue) over the whole view, and the bars take it on.
        foreach (var (from, to) in new[] { (0, 437), (843, 1280) })
        {
            double lit = Brightness(menu, from, to), dimmed = Brightness(asking, from, to);
            Assert.True(dimmed < lit * 0.5 && dimmed > lit * 0.2, $"the bar from x {from} to {to} should be dimmed to about 40 %: {dimmed:0.0} against {lit:0.0}");
        }
    }

    private static double Brightness(Picture picture, int from, int to)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < picture.Height; y += 4)
        for (var x = from; x < to; x += 4)
        {
            var (r, g, b) = picture.At(x, y);
            sum += 0.3 * r + 0.59 * g + 0.11 * b;
            n++;
        }
        return sum / n;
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

    /// <summary>
    /// A window larger than the display (1280 × 1024), asked for with <c>--window</c> with or without
    /// a remembered place, is fitted to it whole, its shape kept: before, it hung off the screen with
    /// the footer cut, and the log blamed the remembered place.
    /// </summary>
    [WindowTheory]
    [InlineData("5000x5000", false, 984, 984)]
    [InlineData("1080x1920", true, 554, 984)]
    public void A_window_too_large_for_the_display_is_fitted_to_it(string size, bool remembered, int width, int height)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        SavedState.Write(data, remembered ? WithPlacement(100, 40, 450, 800, 0) : SavedState.FirstStart);
        var shot = dir.File("fit.png");
        var dump = dir.File("fit.json");
        var run = GameProcess.Run(dir.Path, window: true, "--window", size, "--frames", "10", "--window-shot", shot, "--dump-at-exit", dump, "--seed", "5", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Equal((width, height), (new Picture(shot).Width, new Picture(shot).Height));
        var state = new StateFile(dump);
        var (x, y) = (Int(state, WindowPlacement.XKey), Int(state, WindowPlacement.YKey));
        Assert.True(x >= 0 && y >= 0 && x + width <= 1280 && y + height <= 1024, $"the window at {x},{y} is not wholly on the display");
        Assert.Contains("does not fit the monitor", run.Stderr);
        Assert.DoesNotContain("on no connected monitor", run.Stderr);
    }

    private static int Int(StateFile state, string key) => state.Saved(key)?.GetInt32() ?? -1;

    // Two monitors side by side, 1920 × 1080 and 2560 × 1440. Columns: the window as it opened,
    // the remembered place (none: 0 × 0), whether --window gave the size, where it goes, whether the log says why.
    public static TheoryData<int[], int[], bool, int[], bool> Places => new()
    {
        { [690, 60, 540, 960], [100, 50, 540, 960], false, [100, 50, 540, 960], false },   // remembered, on the monitor
        { [690, 60, 540, 960], [2100, 50, 900, 1300], false, [2100, 50, 900, 1300], false }, // on the second one
        { [420, -420, 1080, 1920], [100, 50, 450, 800], true, [100, 40, 585, 1040], true }, // --window too tall there: fitted
        { [-1540, -1960, 5000, 5000], [0, 0, 0, 0], false, [0, 40, 1040, 1040], true },  // --window 5000x5000, nothing remembered
        { [690, 60, 540, 960], [3000, 2000, 540, 960], false, [690, 60, 540, 960], true }, // remembered on a monitor gone: the default
        { [690, 60, 540, 960], [0, 0, 0, 0], false, [690, 60, 540, 960], false },         // the default, which fits
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_start_place_is_the_remembered_one_on_a_monitor_and_always_fits_its_monitor(int[] opened, int[] saved, bool sizeGiven, int[] expected, bool noted)
    {
        var monitors = new[] { new WindowPlacement.Rect(0, 0, 1920, 1080), new WindowPlacement.Rect(1920, 0, 2560, 1440) };
        static WindowPlacement.Rect R(int[] r) => new(r[0], r[1], r[2], r[3]);
        var place = WindowPlacement.Place(R(opened), saved[2] == 0 ? null : R(saved), sizeGiven, monitors, out var note);
        Assert.Equal(R(expected), place);
        Assert.Equal(noted, note is not null);
    }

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
