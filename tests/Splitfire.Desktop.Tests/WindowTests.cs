using Splitfire.Desktop.Tests.Support;
using Splitfire.Runtime.Ui;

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
        Assert.True(samples.Count >= 3, $"only {samples.Count} points show the background alone");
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

        // A point of the start control away from its label: the control's colour first, then whatever is left once it is gone.
        var view = new ExpectedView(540, 960, seed: 5, frames: 5);
        var start = view.Scene.Find("StartGameButton")!;
        var colour = start.GetComponent<UiImage>()!.Color;
        var p = view.PointIn(start, 0.12f, 0.5f);
        var (x, y) = ((int)p.X, (int)p.Y);
        var first = new Picture(before);
        var second = new Picture(after);
        Assert.True(first.Distance(x, y, colour) <= Tolerance, $"the start control should be {colour.ToBytes()}: {first.Describe(x, y)}");
        Assert.True(second.Distance(x, y, colour) > 40, $"the start control should be gone: {second.Describe(x, y)}");
    }

    [WindowFact]
    public void The_bot_plays_in_the_window_with_its_own_pointer()
    {
        // The window reads the mouse every frame; the bot's pointer must win over it while it plays.
        using var dir = new TempDir();
        var state = dir.File("state.json");
        var script = dir.File("watch.txt");
        File.WriteAllText(script, $"frames 900\ndump {state}\nquit\n");
        var run = GameProcess.Run(dir.Path, window: true, "--autoplay", "--script", script, "--seed", "5", "--data-dir", dir.File("data"), "--verbose");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var dump = new StateFile(state);
        var points = dump.Field("GameController", "GameController", "ScoreContainer").GetInt32();
        // Points come only from bullets hitting blocks: the bot fired and scored (or already cleared a level).
        Assert.True(points > 0 || (dump.Saved("LevelCounter")?.GetInt32() ?? 1) > 1,
            $"no points after 900 frames: {dump.SavedEntries}\n{run.Stderr}");
        Assert.Contains("autoplay (greedy-upgrades", run.Stderr);
    }
}
