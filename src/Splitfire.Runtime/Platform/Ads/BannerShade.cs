using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>
/// The dimming the game lays over its own screen now (a dialog's backdrop, such as the pause
/// panel's), or none. The banner lies on the adverts' layer above the game, so without this it
/// would stand bright and sharp on top of a dimmed dialog and read as part of it; with it the
/// banner is drawn under the same dimming. Drawing only: the banner shows and hides as before.
/// </summary>
public sealed class BannerShade
{
    public Color? Over { get; set; }
}
