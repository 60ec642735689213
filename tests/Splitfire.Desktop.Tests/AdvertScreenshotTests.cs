using Splitfire.Desktop.Tests.Support;
using Splitfire.Game.Art;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The simulated network's house adverts in a real window (Xvfb in CI), in test mode, loading
/// 0.1 s after each request. Where their boxes are is taken from the advert layout itself.
/// </summary>
public class AdvertScreenshotTests
{
    private const ulong Seed = 5;
    private static readonly string[] Adverts = { "--ads-latency", "0.1", "--ads-test-mode" };

    /// <summary>
    /// Stands in for whichever creative the network picked: the longest headline and tagline any
    /// of them has and a picture, so nothing of the real one can reach a point chosen clear of this one.
    /// </summary>
    private static readonly HouseAdCreative Widest = new("NEW CANNONS", "Six backgrounds in the shop", GameArt.CannonPreview(0), Color.White);

    [WindowFact]
    public void The_interstitial_after_a_game_over_covers_the_screen_with_its_card_test_label_and_close_control()
    {
        using var dir = new TempDir();
        // Seed 5 offers no second chance: the run ends at the touch (about 9.4 s in), the interstitial
        // shows 1 s later and holds the game; the wait then runs on in real time past the close delay.
        var shot = ScriptedShot.Take(dir, "interstitial", Seed, "frames 5\nclick StartGameButton\nwait 14.5", Adverts);

        shot.AssertNotFlat();
        Assert.True(shot.State.ShowingAdvert == "Interstitial", $"the interstitial should show, not {shot.State.ShowingAdvert ?? "nothing"}; panels: {shot.State.ShowingPanels}");
        Assert.True(shot.State.ShowingSeconds >= SimulatedAdNetwork.CloseDelaySeconds, $"shown for {shot.State.ShowingSeconds} s only, so its close control is not there yet");

        var view = HouseAds.FullScreen(AdKind.Interstitial, Widest, test: true, shot.State.ShowingSeconds, pressed: null);
        shot.AssertShows(ClearSpot.Of(view, 1));
        shot.AssertShows(ClearSpot.Of(view, IndexOfBoxUnder(view, HouseAds.TestLabel)));
        shot.AssertShows(ClearSpot.Of(view, IndexOfBoxUnder(view, "X")));
    }

    [WindowFact]
    public void The_banner_shows_at_the_bottom_during_play()
    {
        using var dir = new TempDir();
        var shot = ScriptedShot.Take(dir, "banner", Seed, "frames 5\nclick StartGameButton\nwait 2", Adverts);

        shot.AssertNotFlat();
        Assert.True(shot.State.IsActive("Canvas/GamePanel"), $"the run should be on: {shot.State.ShowingPanels}");
        Assert.True(shot.State.BannerVisible, "the banner should be visible 0.5 s after the run starts");
        var view = HouseAds.Banner(Widest, test: true);
        // The paper inside the creative's border, between its picture, lines and tag.
        shot.AssertShows(ClearSpot.Of(view, 1), minClearance: 5);
        // The play overlay above it is still drawn.
        shot.AssertShows("Canvas/GamePanel/LevelBar");
    }

    /// <summary>The box drawn just before the text that says <paramref name="label"/>: the label's own plate.</summary>
    private static int IndexOfBoxUnder(AdView view, string label)
    {
        for (var i = 1; i < view.Elements.Count; i++)
            if (view.Elements[i].Kind == AdElementKind.Text && view.Elements[i].Text == label && view.Elements[i - 1].Kind == AdElementKind.Box)
                return i - 1;
        throw new Xunit.Sdk.XunitException($"the {view.Kind} has no plate labelled \"{label}\"");
    }
}
