using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// A volume slider beside its on/off switch: while the switch shows its off face the slider and
/// its value fade back, so the row reads as silent; they still move, and the volume set there
/// is the one heard once the switch is back on. Drawing only.
/// </summary>
public sealed class VolumeRowLook : Component
{
    /// <summary>The switch's on face (shown while the sound it governs plays).</summary>
    public GameObject? OnFace;
    public UiRect? Slider, Value;
    public float OffAlpha = 0.4f;

    protected override void LateUpdate()
    {
        var alpha = OnFace is { ActiveSelf: false } ? OffAlpha : 1f;
        if (Slider is not null) Slider.Alpha = alpha;
        if (Value is not null) Value.Alpha = alpha;
    }
}
