using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// A soft plate behind a text whose colour the skin decides: light behind dark text, dark behind
/// light text, so the hint reads on every ground.
/// </summary>
public sealed class ContrastPlate : Component
{
    public UiText? Text;
    public float Opacity = 0.55f;

    protected override void LateUpdate()
    {
        if (Text is null || GetComponent<UiImage>() is not { } plate) return;
        var c = Text.Color;
        var light = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B > 0.5f;
        plate.Color = light ? new Color(0.08f, 0.09f, 0.16f, Opacity) : new Color(1f, 1f, 1f, Opacity);
    }
}
