using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>Shows the seconds left on the second-chance offer, as a number and a draining bar.</summary>
public sealed class SecondChanceCountdown : Component
{
    /// <summary>The length of the offer in seconds (the run controller's timer starts there).</summary>
    public const float OfferSeconds = 6f;

    public UiText? Label;
    public UiImage? Bar;
    private int _shown = -1;

    protected override void Update()
    {
        if (GameController.instance is not { } gc) return;
        var left = Math.Clamp(gc.timer, 0f, OfferSeconds);
        if (Bar is not null) Bar.FillAmount = left / OfferSeconds;
        if (Label is null) return;
        var seconds = (int)MathF.Ceiling(left);
        if (seconds == _shown) return;
        _shown = seconds;
        Label.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
