using System.Numerics;
using Raylib_cs;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Draws the house adverts of the simulated network over the game: the banner strip and, while
/// one shows, the full-screen interstitial or rewarded video. An advert is plain data (boxes,
/// texts, pictures, bars in reference units); its controls take the pointer through the game loop.
/// </summary>
public sealed class AdPainter
{
    // Stable owners for the text cache: the views are rebuilt every frame, their slots are not.
    private readonly List<object> _owners = new();

    public void Draw(AdView view, UiPainter painter, SpriteTextures textures, int ownerBase)
    {
        var s = painter.UiScale;
        for (var i = 0; i < view.Elements.Count; i++)
        {
            var e = view.Elements[i];
            var (x, y, w, h) = (e.Rect.X * s, e.Rect.Y * s, e.Rect.W * s, e.Rect.H * s);
            var radius = e.CornerRadius * s;
            switch (e.Kind)
            {
                case AdElementKind.Box:
                    painter.Box(x, y, w, h, e.Color, e.Color, radius);
                    break;
                case AdElementKind.Bar:
                    painter.Box(x, y, w, h, e.Track, e.Track, radius);
                    var fill = Math.Clamp(float.IsFinite(e.Fill) ? e.Fill : 0f, 0f, 1f);
                    if (fill > 0) painter.Box(x, y, w, h, e.Color, e.Color, radius, clipRight: x + w * fill);
                    break;
                case AdElementKind.Text:
                    painter.Text(Owner(ownerBase + i), e.Text, x, y, w, h, e.FontSize * s, e.Color, e.Bold);
                    break;
                case AdElementKind.Picture when e.Picture is { } picture && textures.Get(picture) is { } tex:
                    var aspect = picture.Width / Math.Max(picture.Height, 1e-4f);
                    float pw = w, ph = w / aspect;
                    if (ph > h) { ph = h; pw = h * aspect; }
                    painter.SetBlend(true);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x + (w - pw) / 2, y + (h - ph) / 2, pw, ph),
                        Vector2.Zero, 0, UiPainter.ToPremultiplied(e.Color));
                    break;
            }
        }
    }

    private object Owner(int slot)
    {
        while (_owners.Count <= slot) _owners.Add(new object());
        return _owners[slot];
    }
}
