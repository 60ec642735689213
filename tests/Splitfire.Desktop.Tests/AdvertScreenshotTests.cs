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

    [WindowFact]
    public void The_rewarded_video_for_the_second_chance_moves_under_its_growing_progress_bar()
    {
        using var dir = new TempDir();
        // Seed 1 offers the second chance when the first block lands (about 9.4 s in); the video
        // button starts the video, and the waits run on real time while it holds the game.
        var early = dir.File("video-early.png");
        var shot = ScriptedShot.Take(dir, "video", 1,
            $"frames 5\nclick StartGameButton\nwait 10.5\nclick showVideoAdsButton\nwait 1\nscreenshot {early}\nwait 1.5", Adverts);

        shot.AssertNotFlat();
        Assert.True(shot.State.ShowingAdvert == "Rewarded", $"the rewarded video should show, not {shot.State.ShowingAdvert ?? "nothing"}; panels: {shot.State.ShowingPanels}");
        Assert.True(shot.State.IsActive(Card + "/" + HouseAdPresenter.SkipButtonName), "a video can be skipped from its start");

        var layout = Layout(AdKind.Rewarded);
        // The bar is filled from the left as far as the dump says: its clear point is in the filled part.
        var fill = shot.State.Field(Card + "/AdCard/AdProgressTrack/AdProgress", "UiImage", "FillAmount").GetSingle();
        Assert.InRange(fill, 0.4f, 0.7f);
        var bar = Element(layout, Card + "/AdCard/AdProgressTrack/AdProgress");
        bar.GetComponent<UiRect>()!.Width *= fill;
        bar.GetComponent<UiImage>()!.Color = StateFile.ColourOf(shot.State.Field(Card + "/AdCard/AdProgressTrack/AdProgress", "UiImage", "Color"));
        shot.AssertShows(ClearSpot.Of(bar, shot.State.Texts));
        shot.AssertShows(ClearSpot.Of(Element(layout, Card + "/AdCard"), shot.State.Texts, new[] { RefBox.Of(Element(layout, Card + "/AdCard/AdVideo").GetComponent<UiRect>()!) }));
        shot.AssertShows(ClearSpot.Of(Element(layout, Card + "/" + HouseAdPresenter.SkipButtonName), shot.State.Texts));
        AssertTextDrawn(shot, layout, Card + "/AdCard/AdRewardText", 60);

        // The picture on its screen moved between the two shots; the card's header around it did not.
        var before = new Picture(early);
        var video = RefBox.Of(Element(layout, Card + "/AdCard/AdVideo").GetComponent<UiRect>()!);
        var header = RefBox.Of(Element(layout, Card + "/AdCard/AdCardHeader").GetComponent<UiRect>()!);
        Assert.True(ChangedPixels(before, shot.Picture, video) > 2000, "the video's picture stood still");
        Assert.Equal(0, ChangedPixels(before, shot.Picture, header));
    }

    /// <summary>Pixels of a reference box that differ clearly between two screenshots.</summary>
    private static int ChangedPixels(Picture a, Picture b, RefBox box)
    {
        var s = ScriptedShot.UiScale;
        var changed = 0;
        for (var y = (int)(box.Y * s); y < (int)((box.Y + box.H) * s); y++)
        for (var x = (int)(box.X * s); x < (int)((box.X + box.W) * s); x++)
        {
            var (p, q) = (a.At(x, y), b.At(x, y));
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
        }
        return changed;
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
