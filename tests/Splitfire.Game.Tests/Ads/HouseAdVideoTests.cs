/*
 * Poses the advert's little film at chosen times and checks what its screen then shows. Build
 * makes a bare scene with a square screen and puts the video in it; Play moves the video to a
 * time, and Showing, TextOf and Poses read the active objects back as names, boxes and texts. One
 * test steps through 301 frames and gathers the readings as it goes, the other compares two videos
 * brought to the same time by different routes.
 */
using System.Globalization;
using Splitfire.Game.Ads;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Ads;

public class HouseAdVideoTests
{
    private const double Length = HouseAdPresenter.VideoSeconds;

    private static (HouseAdVideo Video, GameObject Screen) Build()
    {
        var scene = new Scene(new Services());
        var screen = scene.CreateObject("AdVideo");
        screen.AddComponent(new UiRect { Width = HouseAdVideo.Size, Height = HouseAdVideo.Size });
        return (HouseAdVideo.Build(scene, screen, skin: 3, cannon: 2, headline: "ROCKET"), screen);
    }

    /// <summary>
    /// Walks depth first, a parent before its children. An inactive object hides its whole subtree,
    /// and the root itself is not returned.
    /// </summary>
    private static IEnumerable<GameObject> Showing(GameObject go)
    {
        foreach (var child in go.Children)
        {
            if (!child.ActiveSelf) continue;
            yield return child;
            foreach (var d in Showing(child)) yield return d;
        }
    }

    /// <summary>
    /// Null means that no active object has that name; an object found without a UiText would throw
    /// instead.
    /// </summary>
    private static string? TextOf(GameObject screen, string name) =>
        Showing(screen).FirstOrDefault(g => g.Name == name)?.GetComponent<UiText>()!.Text;

    [Fact]
    public void Played_frame_by_frame_the_round_stays_on_its_screen_counts_down_splits_pays_and_ends_on_the_headline()
    {
        var (video, screen) = Build();
        var numbers = new List<int>();
        var earned = new List<int>();
        var titleFrom = double.NaN;
        // Both ends are included: frame 0 is 0 s and frame 300 is 5 s.
        for (var frame = 0; frame <= 300; frame++)
        {
            var t = frame / 60.0;
            video.Play(t, Length);
            // Interface boxes are not clipped: everything must lie inside the square it plays in.
            foreach (var go in Showing(screen))
            {
                var (x, y, w, h) = go.GetComponent<UiRect>()!.Absolute();
                Assert.True(x >= -0.5f && y >= -0.5f && x + w <= HouseAdVideo.Size + 0.5f && y + h <= HouseAdVideo.Size + 0.5f,
                    $"{go.Name} at ({x:0}, {y:0}, {w:0}, {h:0}) leaves the screen {t:0.000} s in");
            }
            // The number is noted only while its object shows. Distinct later folds the repeats of
            // a number held over several frames and keeps first-seen order, so a skipped value
            // breaks the comparison.
            if (TextOf(screen, "AdVideoBallNumber") is { } n) numbers.Add(int.Parse(n, CultureInfo.InvariantCulture));
            var coins = TextOf(screen, "AdVideoCoins");
            // A missing or empty counter counts as 0, and "+12" reads as 12.
            earned.Add(string.IsNullOrEmpty(coins) ? 0 : int.Parse(coins.TrimStart('+'), CultureInfo.InvariantCulture));
            // NaN stands for not seen yet, so only the first frame with the headline is kept.
            if (double.IsNaN(titleFrom) && TextOf(screen, "AdVideoTitle") == "ROCKET") titleFrom = t;
        }

        // The big ball counts down from 10 to 1, one hit at a time, and is gone before the end.
        Assert.Equal(Enumerable.Range(1, 10).Reverse(), numbers.Distinct());
        Assert.Null(TextOf(screen, "AdVideoBallNumber"));
        // Three pops pay coins, collected as they reach the cannon, never taken back.
        Assert.Equal(earned.OrderBy(e => e), earned);
        Assert.Equal(54, earned[^1]);
        Assert.InRange(titleFrom, 3.5, 4.8);
    }

    [Fact]
    public void A_pose_depends_only_on_the_time_played()
    {
        var (a, screenA) = Build();
        var (b, screenB) = Build();
        // Running a to 5 s and then back to 2.5 s would expose anything a later frame leaves
        // behind.
        for (var frame = 0; frame <= 300; frame++) a.Play(frame / 60.0, Length);
        a.Play(2.5, Length);
        b.Play(2.5, Length); // straight there, no frames between
        Assert.Equal(Poses(screenA), Poses(screenB));
    }

    /// <summary>
    /// Showing's fixed order lets the two lists be compared entry by entry; rounding to three
    /// decimals absorbs float noise.
    /// </summary>
    private static List<string> Poses(GameObject screen) =>
        Showing(screen).Select(g =>
        {
            var (x, y, w, h) = g.GetComponent<UiRect>()!.Absolute();
            return FormattableString.Invariant($"{g.Name} {x:0.###} {y:0.###} {w:0.###} {h:0.###} {g.GetComponent<UiText>()?.Text}");
        }).ToList();
}
