using System.Globalization;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>Shows the seconds left on the second-chance offer.</summary>
public sealed class SecondChanceCountdown : Component
{
    public UiText? Label;
    private int _shown = -1;

    protected override void Update()
    {
        if (Label is null || GameController.instance is not { } gc) return;
        var seconds = Math.Max(0, (int)MathF.Ceiling(gc.timer));
        if (seconds == _shown) return;
        _shown = seconds;
        Label.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
