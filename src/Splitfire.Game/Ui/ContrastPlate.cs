using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// A plate behind a text whose colour the skin decides: light behind dark text, dark behind
/// light text, so the text reads on every ground and sky. A plate with a gradient keeps it, a
/// shade darker at the bottom.
/// </summary>
public sealed class ContrastPlate : Component
{
    public UiText? Text;
    public float Opacity = 0.55f;
    /// <summary>The plate's colour behind dark text and behind light text (its opacity comes from <see cref="Opacity"/>).</summary>
    public Color ForDarkText = Color.White, ForLightText = new(0.08f, 0.09f, 0.16f, 1f);

    protected override void LateUpdate()
    {
        if (Text is null || GetComponent<UiImage>() is not { } plate) return;
        var c = Text.Color;
        var light = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B > 0.5f;
        var colour = (light ? ForLightText : ForDarkText).WithAlpha(Opacity);
        plate.Color = colour;
        if (plate.GradientBottom is not null) plate.GradientBottom = colour.Scale(0.96f).WithAlpha(Opacity);
    }
}
