using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>
/// One house advert: a game promoting something of its own. <see cref="Footnote"/> is the line
/// under the tagline on the full-screen card (where to get it); <see cref="Open"/> takes the
/// player to what it promotes when the banner's button is pressed (without it, the banner has no button).
/// </summary>
public sealed record HouseAdCreative(string Headline, string Tagline, Sprite? Picture, Color Accent)
{
    public string Footnote { get; init; } = "";
    public Action? Open { get; init; }
}

/// <summary>
/// What a game tells the house-advert presenter: its name and what to promote. The game
/// registers it in its services; without one the presenter shows a plain advert of its own.
/// Every call comes from the main loop.
/// </summary>
public interface IHouseAdCatalog
{
    string GameName { get; }

    /// <summary>The creative for an advert of the kind that is about to appear on screen.</summary>
    HouseAdCreative Next(AdKind kind);

    /// <summary>
    /// Builds the moving picture of a rewarded video under <paramref name="screen"/> (a box of
    /// interface elements to fill), or returns null for the creative's still picture.
    /// </summary>
    IHouseAdScene? BuildVideo(Scene scene, GameObject screen, HouseAdCreative creative);
}

/// <summary>The moving picture of a rewarded video: each frame it is told how far the video has played.</summary>
public interface IHouseAdScene
{
    /// <summary>Poses the scene at <paramref name="seconds"/> into a video of <paramref name="length"/> seconds.</summary>
    void Play(double seconds, double length);
}
