using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Screen.Panels;

/// <summary>Small builders for interface elements in the 1080 × 1920 reference space.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#2b2d42");
    public static readonly Color Paper = Color.Hex("#fdfcf7");
    public static readonly Color Accent = Color.Hex("#ff6b35");
    public static readonly Color Good = Color.Hex("#2ec4b6");
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    public static GameObject Box(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Color? color = null, float radius = 0f, bool blocks = false)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h, BlocksPointer = blocks });
        if (color is { } c) go.AddComponent(new UiImage { Color = c, CornerRadius = radius, Shadow = radius > 0 && c.A > 0.9f });
        return go;
    }

    public static UiText Text(Scene scene, string name, GameObject parent, float x, float y, float w, float h, string text, float size, Color? color = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h });
        return go.AddComponent(new UiText { Text = text, FontSize = size, Color = color ?? Ink, Align = align, Bold = bold });
    }

    public static UiButton Button(Scene scene, string name, GameObject parent, float x, float y, float w, float h, string label, Color color, Action onClick, float fontSize = 64, Color? labelColor = null)
    {
        var go = Box(scene, name, parent, x, y, w, h, color, Math.Min(w, h) / 2);
        var button = go.AddComponent<UiButton>();
        button.OnClick.Add(onClick);
        if (label.Length > 0) Text(scene, name + "Label", go, 0, 0, w, h, label, fontSize, labelColor ?? Color.White);
        return button;
    }
}
