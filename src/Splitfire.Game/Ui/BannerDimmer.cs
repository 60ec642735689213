using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// Tells the adverts how the screen is dimmed now: the backdrop of the topmost dialog open on the
/// canvas (a full-screen plate that takes the presses, such as the pause panel's), so a banner
/// showing under that dialog is dimmed with the rest of the screen instead of standing bright on
/// top of it. Drawing only.
/// </summary>
public sealed class BannerDimmer : Component
{
    /// <summary>The canvas whose dialogs are looked at; its children are the panels.</summary>
    public GameObject? Canvas;

    protected override void Awake()
    {
        if (Scene.Services.Get<BannerShade>() is null) Scene.Services.With(new BannerShade());
    }

    protected override void LateUpdate()
    {
        if (Scene.Services.Get<BannerShade>() is not { } shade || Canvas is null) return;
        shade.Over = null;
        var panels = Canvas.Children;
        for (var i = panels.Count - 1; i >= 0; i--)
        {
            var panel = panels[i];
            if (!panel.ActiveInHierarchy || panel.GetComponent<UiRect>() is not { BlocksPointer: true } rect) continue;
            if (rect.X > 0 || rect.Y > 0 || rect.Width < 1080 || rect.Height < 1920) continue;
            if (panel.GetComponent<UiImage>() is not { } image || image.Color.A * rect.Alpha <= 0) continue;
            shade.Over = image.Color.WithAlpha(image.Color.A * rect.Alpha);
            return;
        }
    }
}
