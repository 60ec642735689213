using Splitfire.Desktop.Tests.Support;

namespace Splitfire.Desktop.Tests;

/// <summary>The game in a real window (Xvfb in CI), started as its own process, judged by its screenshots.</summary>
public class WindowTests
{
    private const int Tolerance = 12;

    [WindowFact]
    public void The_first_screen_shows_the_playfield_with_the_background_where_nothing_covers_it()
    {
        using var dir = new TempDir();
        var shot = dir.File("menu.png");
        var run = GameProcess.Run(dir.Path, window: true, "--frames", "30", "--screenshot", shot, "--seed", "5", "--data-dir", dir.File("data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var picture = new Picture(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 50, $"a nearly flat picture: {picture.DistinctColours()} colours");

        var expected = new ExpectedView(540, 960, seed: 5, frames: 30);
        var samples = expected.BackgroundSamples(6);
        Assert.NotEmpty(samples);
        foreach (var (x, y, colour) in samples)
            Assert.True(picture.Distance(x, y, colour) <= Tolerance,
                $"background expected {colour.ToBytes()} but the screenshot has {picture.Describe(x, y)}");
    }

    [WindowFact]
    public void A_script_in_the_window_clicks_start_through_the_input_path_and_captures_each_view()
    {
        using var dir = new TempDir();
        var before = dir.File("before.png");
        var after = dir.File("after.png");
        var script = dir.File("start.txt");
        File.WriteAllText(script, $"frames 5\nscreenshot {before}\nclick StartGameButton\nframes 3\nscreenshot {after}\nquit\n");
        var run = GameProcess.Run(dir.Path, window: true, "--script", script, "--seed", "5", "--data-dir", dir.File("data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        // A point of the menu panel beside its start control: panel colour first, then what lies under the panel.
        var view = new ExpectedView(540, 960, seed: 5, frames: 5);
        var panel = view.Scene.Find("StartGameButton")!.Parent!;
        var p = view.PointIn(panel, 0.06f, 0.15f);
        var (x, y) = ((int)p.X, (int)p.Y);
        var first = new Picture(before);
        var second = new Picture(after);
        Assert.NotEqual(first.At(x, y), second.At(x, y));
        var (fr, fg, fb) = first.At(x, y);
        Assert.True(fr > 200 && fg > 200 && fb > 200, $"the menu panel should be light: {first.Describe(x, y)}");
    }
}
