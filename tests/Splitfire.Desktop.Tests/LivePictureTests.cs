using Splitfire.Desktop.Tests.Support;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// What the paced window shows, read back from the X server: it leaves out frames that would draw
/// what is on screen already, so these check that nothing it leaves out was a change.
/// </summary>
[Collection(LiveWindowCollection.Name)]
public class LivePictureTests
{
    private const int W = LiveWindow.Width, H = LiveWindow.Height;

    [LiveWindowFact]
    public void The_window_keeps_a_still_screen_up_shows_each_change_and_draws_a_resized_window_anew()
    {
        using var dir = new TempDir();
        var layout = new ExpectedView(W, H, seed: 5, frames: 1).Scene;
        using var game = new LiveWindow(dir, seed: 5, "--ads-fill-rate", "0");
        // The class a launcher matches the window by is fixed; only the title carries the version.
        Assert.True(game.HasClass(AppVersion.WindowClass), $"the window's class is not {AppVersion.WindowClass}");
        Assert.Equal(AppVersion.WindowTitle, game.Title());
        LiveWindow.Settle(1500); // every sprite of the menu uploaded
        var menu = game.Grab();
        Assert.Equal((W, H), (menu.Width, menu.Height));
        Assert.True(menu.DistinctColours() > 50, $"a nearly flat menu: {menu.DistinctColours()} colours");
        LiveWindow.Settle(700);
        var still = game.Grab();
        Assert.Equal(0, still.CountDifferent(menu, 0, 0, W, H, 8));

        game.QuickClick(StateFile.FindByPath(layout, "Canvas/MainPanel/StartGameButton")!);
        LiveWindow.Settle(700);
        var play = game.Grab();
        var changed = play.CountDifferent(menu, 0, 0, W, H, 8);
        Assert.True(changed > W * H / 50, $"the play screen should be on the window: {changed} pixels differ from the menu");

        // Wider: the same view in the middle, the blurred scenery in the bars beside it.
        game.Resize(1000, H);
        var wide = game.Grab();
        Assert.Equal((1000, H), (wide.Width, wide.Height));
        var view = wide.Crop((1000 - W) / 2, 0, W, H);
        var moved = view.CountDifferent(play, 0, 0, W, H, 12);
        Assert.True(moved <= W * H / 200, $"the view should sit in the middle of the wider window as before: {moved} pixels differ");
        var bar = wide.Crop(0, 0, (1000 - W) / 2, H);
        Assert.True(bar.DistinctColours() > 20, $"the bar beside the view should show the scenery: {bar.DistinctColours()} colours");
    }
}
