using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Ui;

/// <summary>
/// One text drawn for a single pass: box and font size in viewport pixels, aligned to its upper
/// left; with a plate colour, a rounded plate is drawn behind the text so it reads on any background.
/// </summary>
public readonly record struct ImmediateLabel(float X, float Y, float Width, float Height, string Text, int FontSize, Color Color, Color? Plate = null);

/// <summary>A component that draws immediate-mode labels at every drawing pass, after the frame's updates.</summary>
public interface IImmediateGui
{
    void OnGUI(ImmediateLabels gui);
}

/// <summary>
/// Immediate-mode labels: at every drawing pass the host calls <see cref="Collect"/>, which asks every
/// active <see cref="IImmediateGui"/> component for its labels anew; the host draws them over
/// everything else. Nothing is kept between passes.
/// </summary>
public sealed class ImmediateLabels
{
    private readonly List<ImmediateLabel> _labels = new();

    public void Label(float x, float y, float width, float height, string text, int fontSize, Color color, Color? plate = null) =>
        _labels.Add(new ImmediateLabel(x, y, width, height, text, fontSize, color, plate));

    /// <summary>Runs one drawing pass over the scene's components and returns the labels to draw.</summary>
    public IReadOnlyList<ImmediateLabel> Collect(Scene scene)
    {
        _labels.Clear();
        foreach (var c in scene.Components)
            if (c is IImmediateGui gui && c.IsActiveAndEnabled) gui.OnGUI(this);
        return _labels;
    }
}
