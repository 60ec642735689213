using System.Globalization;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// The frame-time overlay: a smoothed real frame time, drawn as "16.7 MS (60 FPS)" near the top
/// left on a dark plate. It reads real time, so a pause does not freeze it.
/// </summary>
public sealed class FPSDisplay : Component, IImmediateGui
{
    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    // Components above 1 clamp when drawn: a pale yellow.
    private static readonly Color TextColor = new(2f, 2f, 0.9f, 1f);

    /// <summary>The dark plate behind the line, so it reads over pink skins and white cards alike.</summary>
    public static readonly Color PlateColor = new(0.07f, 0.08f, 0.13f, 0.8f);

    protected override void Update() => deltaTime += (Scene.Clock.UnscaledDeltaTime - deltaTime) * 0.05f;

    public void OnGUI(ImmediateLabels gui)
    {
        var size = Scene.Screen.Height * 2 / 100;
        gui.Label(20, 300, Scene.Screen.Width, size, Text(deltaTime), size, TextColor, PlateColor);
    }

    public static string Text(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} MS ({1:0.} FPS)", deltaTime * 1000f, 1f / deltaTime);
}
