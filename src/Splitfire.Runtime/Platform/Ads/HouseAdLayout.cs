using System.Numerics;
using System.Globalization;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>
/// Builds the house adverts out of ordinary interface elements in the 1080 × 1920 reference
/// space: the banner strip at the bottom and the full-screen card of an interstitial or a
/// rewarded video. Everything is named "Ad…"; the two controls are <see cref="HouseAdPresenter.CloseButtonName"/>
/// and <see cref="HouseAdPresenter.SkipButtonName"/>.
/// </summary>
public static class HouseAdLayout
{
    public const string TestLabel = "Test Ad";

    /// <summary>The 320 × 50 banner at the bottom, scaled as on a 360-point-wide phone.</summary>
    public static readonly (float X, float Y, float W, float H) BannerBox = (60, 1770, 960, 150);

    public static readonly (float X, float Y, float W, float H) CloseBox = (900, 90, 130, 130);
    public static readonly (float X, float Y, float W, float H) SkipBox = (760, 100, 270, 110);

    private const float CardX = 90, CardW = 900;

    /// <summary>A video's card holds its progress bar and reward line under the footnote; an interstitial's ends there.</summary>
    private static (float Y, float H) CardBox(AdKind kind) => kind == AdKind.Rewarded ? (300, 1320) : (385, 1150);

    /// <summary>The rewarded video's screen is a square of this many reference units.</summary>
    public const float VideoSize = 700;

    private static readonly Color Ink = Color.Hex("#1d2330");
    private static readonly Color Paper = Color.Hex("#fbf7ee");
    private static readonly Color TestYellow = Color.Hex("#ffd23f");

    /// <summary>The banner's topmost cover, which carries the game's dimming (<see cref="BannerShade"/>).</summary>
    public const string BannerShadeName = "AdBannerShade";

    /// <summary>
    /// The banner strip: a creative's picture, headline and tagline, and at its end the test label
    /// in test mode, or the PLAY button when the creative has somewhere to take the player
    /// (<see cref="HouseAdCreative.Open"/>). The rest of the strip takes no presses: they reach the game under it.
    /// </summary>
    public static GameObject Banner(Scene scene, GameObject parent, HouseAdCreative creative, bool test)
    {
        var (x, y, w, h) = BannerBox;
        var strip = Box(scene, "AdBanner", parent, x, y, w, h, creative.Accent, 18);
        // Everything sits on the paper inside the creative's coloured border.
        var paper = Box(scene, "AdBannerPaper", strip, 6, 6, w - 12, h - 12, Paper, 14);
        if (creative.Picture is { } pic) Picture(scene, "AdBannerPicture", paper, 14, 9, 120, 120, pic);
        Text(scene, "AdBannerHeadline", paper, 144, 12, w - 330, 62, creative.Headline, 48, Ink, bold: true);
        Text(scene, "AdBannerTagline", paper, 144, 76, w - 330, 46, creative.Tagline, 32, Ink);
        if (test)
        {
            var label = Box(scene, "AdBannerTag", paper, w - 176, 39, 150, 60, TestYellow, 12);
            Text(scene, "AdBannerTagText", label, 0, 0, 150, 60, TestLabel, 30, Ink, bold: true);
        }
        else if (creative.Open is { } open)
        {
            var play = Box(scene, HouseAdPresenter.PlayButtonName, paper, w - 186, 29, 170, 80, creative.Accent, 16);
            play.AddComponent<UiButton>().OnClick.Add(open);
            Text(scene, HouseAdPresenter.PlayButtonName + "Text", play, 0, 0, 170, 80, "PLAY", 34, Ink, bold: true);
        }
        // Last, so it lies over the whole strip when the game dims its screen (BannerShade).
        var shade = Box(scene, BannerShadeName, strip, 0, 0, w, h, Color.Clear, 18);
        shade.GetComponent<UiImage>()!.Shadow = false;
        shade.SetActive(false);
        return strip;
    }

    /// <summary>The pieces of a full-screen advert that change while it shows.</summary>
    public sealed class FullScreen
    {
        public required GameObject Root { get; init; }
        public required GameObject Card { get; init; }
        /// <summary>The interstitial's close control, hidden until it may be used.</summary>
        public GameObject? Close { get; init; }
        /// <summary>The seconds left before the close control appears, where it will appear.</summary>
        public UiText? Countdown { get; init; }
        public GameObject? Skip { get; init; }
        public UiImage? Progress { get; init; }
        public UiText? RewardText { get; init; }
        /// <summary>The box the rewarded video's moving picture plays in.</summary>
        public GameObject? Screen { get; init; }
    }

    /// <summary>
    /// The full-screen card: a dimmed backdrop in the creative's colour that takes every press,
    /// the card with its header, picture (or, for a video, an empty screen box for the moving
    /// picture), tagline and footnote; whose advert it is under the card; the test label in test mode; a progress bar, a reward line
    /// and the skip control for a video; the countdown and the close control for an interstitial.
    /// </summary>
    public static FullScreen Card(Scene scene, GameObject parent, AdKind kind, HouseAdCreative creative, string gameName, bool test, Action close, Action skip)
    {
        var root = Box(scene, "AdFullScreen", parent, 0, 0, 1080, 1920, creative.Accent.Scale(0.35f).WithAlpha(1f), 0);
        root.GetComponent<UiRect>()!.BlocksPointer = true;
        var (cardY, cardH) = CardBox(kind);
        var card = Box(scene, "AdCard", root, CardX, cardY, CardW, cardH, Paper, 48);
        Box(scene, "AdCardHeader", card, 0, 0, CardW, 170, creative.Accent, 48);
        // The header's lower edge is straight, where it meets the card's body.
        Box(scene, "AdCardHeaderEdge", card, 0, 85, CardW, 85, creative.Accent, 0);
        Text(scene, "AdHeadline", card, 0, 20, CardW, 130, creative.Headline, 84, Color.White, bold: true);

        GameObject? screen = null;
        if (kind == AdKind.Rewarded) screen = Box(scene, "AdVideo", card, 100, 200, VideoSize, VideoSize, Ink, 32);
        else if (creative.Picture is { } pic) Picture(scene, "AdPicture", card, 125, 240, 650, 650, pic);
        Text(scene, "AdTagline", card, 0, 930, CardW, 90, creative.Tagline, 52, Ink);
        if (creative.Footnote.Length > 0) Text(scene, "AdFootnote", card, 0, 1030, CardW, 70, creative.Footnote, 38, Ink.WithAlpha(0.7f));

        // Whose advert this is, on the backdrop under the card.
        if (gameName.Length > 0) Text(scene, "AdByline", root, 0, cardY + cardH + 30, 1080, 60, "Advert · " + gameName, 36, Color.White.WithAlpha(0.7f));

        if (test)
        {
            var label = Box(scene, "AdTestLabel", root, 90, cardY - 110, 280, 80, TestYellow, 16);
            Text(scene, "AdTestLabelText", label, 0, 0, 280, 80, TestLabel, 44, Ink, bold: true);
        }

        if (kind == AdKind.Rewarded)
        {
            var track = Box(scene, "AdProgressTrack", card, 80, 1160, 740, 44, Ink.WithAlpha(0.15f), 22);
            var bar = Box(scene, "AdProgress", track, 0, 0, 740, 44, creative.Accent, 22).GetComponent<UiImage>()!;
            bar.IsFillBar = true;
            bar.FillAmount = 0;
            var reward = Text(scene, "AdRewardText", card, 0, 1220, CardW, 70, "", 40, Ink);
            var skipButton = Button(scene, HouseAdPresenter.SkipButtonName, root, SkipBox, "Skip", skip);
            return new FullScreen { Root = root, Card = card, Skip = skipButton, Progress = bar, RewardText = reward, Screen = screen };
        }

        // The seconds count down on a faint disc where the close control will come, so the control takes over the same circle.
        var (cx, cy, cw, ch) = CloseBox;
        var plate = Box(scene, "AdCountdownPlate", root, cx, cy, cw, ch, Color.White.WithAlpha(0.16f), ch / 2);
        var countdown = Text(scene, "AdCountdown", plate, 0, 0, cw, ch, "", 56, Color.White.WithAlpha(0.85f), bold: true);
        var closeButton = Button(scene, HouseAdPresenter.CloseButtonName, root, CloseBox, "", close);
        Picture(scene, HouseAdPresenter.CloseButtonName + "Cross", closeButton, cw * 0.3f, ch * 0.3f, cw * 0.4f, ch * 0.4f, CloseCross.Value);
        closeButton.SetActive(false);
        return new FullScreen { Root = root, Card = card, Close = closeButton, Countdown = countdown };
    }

    /// <summary>The close control's cross, drawn (a letter X sits off centre and reads as text).</summary>
    private static readonly Lazy<Sprite> CloseCross = new(() => new Sprite("ad-close-cross", 1f, 1f, new Shape[]
    {
        new LineShape(new Vector2(-0.38f, -0.38f), new Vector2(0.38f, 0.38f), 0.16f, Ink),
        new LineShape(new Vector2(-0.38f, 0.38f), new Vector2(0.38f, -0.38f), 0.16f, Ink),
    }, 96));

    /// <summary>Whole seconds left, rounded up, as the countdowns show them.</summary>
    public static string SecondsLeft(double left) =>
        ((int)Math.Ceiling(left - 1e-9)).ToString(CultureInfo.InvariantCulture);

    private static GameObject Button(Scene scene, string name, GameObject parent, (float X, float Y, float W, float H) box, string label, Action click)
    {
        var go = Box(scene, name, parent, box.X, box.Y, box.W, box.H, Color.White, box.H / 2);
        go.AddComponent<UiButton>().OnClick.Add(click);
        if (label.Length > 0) Text(scene, name + "Text", go, 0, 0, box.W, box.H, label, 52, Ink, bold: true);
        return go;
    }

    public static GameObject Box(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Color color, float radius)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h });
        go.AddComponent(new UiImage { Color = color, CornerRadius = radius });
        return go;
    }

    public static UiText Text(Scene scene, string name, GameObject parent, float x, float y, float w, float h, string text, float size, Color color, bool bold = false)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h });
        return go.AddComponent(new UiText { Text = text, FontSize = size, Color = color, Bold = bold });
    }

    public static GameObject Picture(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Sprite picture)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h });
        go.AddComponent(new UiImage { Color = Color.Clear, Icon = picture, IconColor = Color.White });
        return go;
    }
}
