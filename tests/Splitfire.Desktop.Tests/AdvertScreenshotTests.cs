using Splitfire.Desktop.Tests.Support;
using Splitfire.Game;
using Splitfire.Game.Art;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The simulated network's house adverts in a real window (Xvfb in CI), in test mode, loading
/// 0.1 s after each request. Where their boxes are is taken from the advert layout itself, and
/// what their texts say from the state dump beside the screenshot.
/// </summary>
public class AdvertScreenshotTests
{
    private const ulong Seed = 5;
    private static readonly string[] Adverts = { "--ads-latency", "0.1", "--ads-test-mode" };

    /// <summary>
    /// Stands in for whichever creative the game picked: the longest headline and tagline any of
    /// them has and a picture, so nothing of the real one can reach a point chosen clear of this one.
    /// </summary>
    private static readonly HouseAdCreative Widest = new("CANDY HILLS", "Sun, sand and falling blocks", GameArt.CannonPreview(0), Color.White)
    {
        Footnote = "Get it in the shop of Splitfire",
    };

    [WindowFact]
    public void The_interstitial_after_a_game_over_covers_the_screen_with_its_card_test_label_and_close_control()
    {
        using var dir = new TempDir();
        // Seed 5 offers no second chance: the run ends at the touch (about 9.4 s in), the interstitial
        // shows 1 s later and holds the game; the wait then runs on in real time past the close delay.
        var shot = ScriptedShot.Take(dir, "interstitial", Seed, "frames 5\nclick StartGameButton\nwait 14.5", Adverts);

        shot.AssertNotFlat();
        Assert.True(shot.State.ShowingAdvert == "Interstitial", $"the interstitial should show, not {shot.State.ShowingAdvert ?? "nothing"}; panels: {shot.State.ShowingPanels}");
        Assert.True(shot.State.IsActive(Card + "/" + HouseAdPresenter.CloseButtonName), $"shown for {shot.State.ShowingSeconds} s only, so its close control is not there yet");

        var layout = Layout(AdKind.Interstitial);
        layout.Find(HouseAdPresenter.CloseButtonName, activeOnly: false)!.SetActive(true);
        shot.AssertShows(ClearSpot.Of(Element(layout, Card + "/AdCard"), shot.State.Texts));
        shot.AssertShows(ClearSpot.Of(Element(layout, Card + "/AdTestLabel"), shot.State.Texts));
        shot.AssertShows(ClearSpot.Of(Element(layout, Card + "/" + HouseAdPresenter.CloseButtonName), shot.State.Texts));
        AssertTextDrawn(shot, layout, Card + "/AdCard/AdHeadline", 300);
        AssertTextDrawn(shot, layout, Card + "/AdCard/AdTagline", 150);
    }

    [WindowFact]
    public void The_banner_shows_at_the_bottom_during_play()
    {
        using var dir = new TempDir();
        var shot = ScriptedShot.Take(dir, "banner", Seed, "frames 5\nclick StartGameButton\nwait 2", Adverts);

        shot.AssertNotFlat();
        Assert.True(shot.State.IsActive("Canvas/GamePanel"), $"the run should be on: {shot.State.ShowingPanels}");
        Assert.True(shot.State.BannerVisible && shot.State.IsActive(Banner), "the banner should be visible 0.5 s after the run starts");
        var layout = Layout(AdKind.Banner);
        // The paper inside the creative's border, between its picture, lines and tag.
        shot.AssertShows(ClearSpot.Of(Element(layout, Banner + "/AdBannerPaper"), shot.State.Texts), minClearance: 5);
        AssertTextDrawn(shot, layout, Banner + "/AdBannerPaper/AdBannerHeadline", 100);
        // The play overlay above it is still drawn.
        shot.AssertShows("Canvas/GamePanel/LevelBar");
    }

    private const string Card = HouseAdPresenter.LayerName + "/FullScreen/AdFullScreen";
    private const string Banner = HouseAdPresenter.LayerName + "/Banner/AdBanner";

    /// <summary>The advert as the presenter lays it out, with the stand-in creative, at the paths it has on the screen.</summary>
    private static Scene Layout(AdKind kind)
    {
        var scene = new Scene(new Services());
        var root = scene.CreateOverlay(HouseAdPresenter.LayerName);
        var banners = scene.CreateObject("Banner", root);
        var cards = scene.CreateObject("FullScreen", root);
        if (kind == AdKind.Banner) HouseAdLayout.Banner(scene, banners, Widest, test: true);
        else HouseAdLayout.Card(scene, cards, kind, Widest, SplitfireGame.Name, test: true, () => { }, () => { });
        return scene;
    }

    private static GameObject Element(Scene layout, string path) =>
        StateFile.FindByPath(layout, path) ?? throw new Xunit.Sdk.XunitException($"the advert layout has no {path}");

    /// <summary>The text is drawn: enough pixels of its colour inside its box.</summary>
    private static void AssertTextDrawn(ScriptedShot shot, Scene layout, string path, int minPixels)
    {
        var element = Element(layout, path);
        var colour = element.GetComponent<UiText>()!.Color;
        var box = RefBox.Of(element.GetComponent<UiRect>()!);
        var s = ScriptedShot.UiScale;
        var count = shot.CountNear(new System.Numerics.Vector2(box.X, box.Y) * s, new System.Numerics.Vector2(box.X + box.W, box.Y + box.H) * s, colour, 40);
        Assert.True(count >= minPixels, $"{path} (\"{shot.State.Texts.GetValueOrDefault(path)}\") should be drawn in {colour.ToBytes()}: only {count} such pixels in its box");
    }
}
