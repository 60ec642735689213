using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Screen.Panels;

/// <summary>
/// Small builders for interface elements in the 1080 × 1920 reference space, and the look they
/// share: paper cards with round corners and a soft shadow, pill buttons with a light top and
/// white bold labels, round badges for numbers. A pressed button is drawn darker and a disabled
/// one greyed and faded by the renderer, so every control gets both looks for free.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#2b2d42");
    public static readonly Color Paper = Color.Hex("#fdfcf7");
    public static readonly Color Accent = Color.Hex("#ff6b35");
    public static readonly Color Good = Color.Hex("#2ec4b6");
    public static readonly Color Muted = Color.Hex("#8d99ae");
    public static readonly Color Gold = Color.Hex("#ffd23f");
    public static readonly Color Danger = Color.Hex("#e63946");
    public static readonly Color Violet = Color.Hex("#7b6cf6");
    public static readonly Color Track = Color.Hex("#e3e5ea");
    public static readonly Color Dim = new(0.05f, 0.06f, 0.12f, 0.62f);

    /// <summary>Corner radius of cards and dialogs.</summary>
    public const float CardRadius = 56f;

    /// <summary>
    /// Where a dialog over the menu may stand: across the record row and the play control, whole,
    /// between the title above and the footer below, so no sliver of either peeks out round the card.
    /// </summary>
    public const float MenuDialogX = 60, MenuDialogWidth = 960, MenuDialogTop = 570, MenuDialogBottom = 1330;

    /// <summary>
    /// Equal boxes in a line, across a panel (a row) or down it (a column): box i starts at
    /// <c>Start + i × Pitch</c> and is <see cref="Size"/> long. <see cref="Centred"/> puts them in
    /// the middle of a span with a gap between them; <see cref="Filling"/> shares a span out among them.
    /// </summary>
    public readonly record struct Cells(float Start, float Pitch, float Size)
    {
        public float this[int i] => Start + i * Pitch;

        /// <summary>The middle of box <paramref name="i"/>.</summary>
        public float Centre(int i) => this[i] + Size / 2;

        public static Cells Centred(float span, int count, float size, float gap) =>
            new((span - count * size - (count - 1) * gap) / 2, size + gap, size);

        public static Cells Filling(float start, float span, int count, float gap)
        {
            var size = (span - (count - 1) * gap) / count;
            return new(start, size + gap, size);
        }
    }

    /// <summary>Where a box of <paramref name="size"/> starts to stand in the middle of a span.</summary>
    public static float Middle(float span, float size) => (span - size) / 2;

    /// <summary>Where a box of <paramref name="size"/> starts to leave <paramref name="margin"/> before the far end of a span: the mirror of one that far from the near end.</summary>
    public static float FromEnd(float span, float margin, float size) => span - (margin + size);

    public static GameObject Box(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Color? color = null, float radius = 0f, bool blocks = false)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h, BlocksPointer = blocks });
        if (color is { } c) go.AddComponent(new UiImage { Color = c, CornerRadius = radius, Shadow = radius > 0 && c.A > 0.9f });
        return go;
    }

    /// <summary>A paper card: the body of every panel and dialog. Presses on it stop there.</summary>
    public static GameObject Card(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Color? color = null, float radius = CardRadius)
    {
        var go = Box(scene, name, parent, x, y, w, h, color ?? Paper, radius, blocks: true);
        go.GetComponent<UiImage>()!.GradientBottom = (color ?? Paper).Scale(0.96f);
        return go;
    }

    /// <summary>A full-screen dimmer behind a dialog; it keeps presses from reaching the playfield.</summary>
    public static GameObject Overlay(Scene scene, string name, GameObject parent) => Box(scene, name, parent, 0, 0, 1080, 1920, Dim, 0, blocks: true);

    public static UiText Text(Scene scene, string name, GameObject parent, float x, float y, float w, float h, string text, float size, Color? color = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h });
        return go.AddComponent(new UiText { Text = text, FontSize = size, Color = color ?? Ink, Align = align, Bold = bold });
    }

    /// <summary>A picture fitted into a box, tinted by <paramref name="color"/>.</summary>
    public static UiImage Icon(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Sprite sprite, Color? color = null)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h });
        return go.AddComponent(new UiImage { Color = Color.Clear, Icon = sprite, IconColor = color ?? Color.White });
    }

    /// <summary>The game's coin, in gold: the same coin the balls drop on the playfield.</summary>
    public static UiImage Coin(Scene scene, string name, GameObject parent, float x, float y, float size) =>
        Icon(scene, name, parent, x, y, size, size, Splitfire.Game.Art.GameArt.CoinIcon, Splitfire.Game.Art.GameArt.CoinGold);

    /// <summary>
    /// A pill button with a white bold label (and an icon before it when given). A flat button
    /// keeps one colour, so a recolouring by the footer pages changes all of it.
    /// </summary>
    public static UiButton Button(Scene scene, string name, GameObject parent, float x, float y, float w, float h, string label, Color color, Action onClick, float fontSize = 64, Color? labelColor = null, Sprite? icon = null, bool flat = false)
    {
        var go = Box(scene, name, parent, x, y, w, h, color, Math.Min(w, h) / 2);
        var image = go.GetComponent<UiImage>()!;
        image.Shadow = true;
        if (!flat) image.GradientBottom = color.Scale(0.82f);
        var button = go.AddComponent<UiButton>();
        button.OnClick.Add(onClick);
        var textColor = labelColor ?? Color.White;
        var shadow = labelColor is null ? new Color(0, 0, 0, 0.22f) : (Color?)null;
        if (icon is not null && label.Length > 0)
        {
            var iconSize = h * 0.46f;
            var textWidth = w - h * 0.9f;
            Icon(scene, name + "Icon", go, h * 0.42f, (h - iconSize) / 2, iconSize, iconSize, icon, textColor);
            var t = Text(scene, name + "Label", go, h * 0.42f + iconSize, 0, textWidth - iconSize * 0.5f, h, label, fontSize, textColor);
            t.ShadowColor = shadow;
        }
        else if (icon is not null)
        {
            var iconSize = Math.Min(w, h) * 0.52f;
            Icon(scene, name + "Icon", go, (w - iconSize) / 2, (h - iconSize) / 2, iconSize, iconSize, icon, textColor);
        }
        else if (label.Length > 0)
        {
            var t = Text(scene, name + "Label", go, 0, 0, w, h, label, fontSize, textColor);
            t.ShadowColor = shadow;
        }
        return button;
    }

    /// <summary>A round paper button carrying only an icon (settings, pause, shops).</summary>
    public static UiButton IconButton(Scene scene, string name, GameObject parent, float x, float y, float size, Sprite icon, Color iconColor, Action onClick, string caption = "")
    {
        var go = Box(scene, name, parent, x, y, size, size, Paper, size * 0.3f);
        go.GetComponent<UiImage>()!.GradientBottom = Paper.Scale(0.93f);
        var button = go.AddComponent<UiButton>();
        button.OnClick.Add(onClick);
        if (caption.Length == 0)
        {
            var s = size * 0.56f;
            Icon(scene, name + "Icon", go, (size - s) / 2, (size - s) / 2, s, s, icon, iconColor);
        }
        else
        {
            var s = size * 0.5f;
            Icon(scene, name + "Icon", go, (size - s) / 2, size * 0.1f, s, s, icon, iconColor);
            Text(scene, name + "Label", go, 4, size * 0.62f, size - 8, size * 0.32f, caption, size * 0.19f, iconColor);
        }
        return button;
    }

    /// <summary>A round badge with a number in it (level numbers at both ends of a progress track).</summary>
    public static UiText Badge(Scene scene, string name, GameObject parent, float x, float y, float size, Color color, string text, float fontSize)
    {
        var badge = Box(scene, name + "Badge", parent, x, y, size, size, color, size / 2);
        badge.GetComponent<UiImage>()!.GradientBottom = color.Scale(0.85f);
        var t = Text(scene, name, badge, 0, 0, size, size, text, fontSize, Color.White);
        t.ShadowColor = new Color(0, 0, 0, 0.2f);
        return t;
    }

    /// <summary>A rounded track with a fill bar inside it; returns the fill.</summary>
    public static UiImage ProgressTrack(Scene scene, string trackName, string fillName, GameObject parent, float x, float y, float w, float h, Color fill, float amount = 0f)
    {
        var track = Box(scene, trackName, parent, x, y, w, h, Track, h / 2);
        track.GetComponent<UiImage>()!.Shadow = false;
        var bar = Box(scene, fillName, track, 0, 0, w, h, fill, h / 2).GetComponent<UiImage>()!;
        bar.Shadow = false;
        bar.GradientBottom = fill.Scale(0.85f);
        bar.IsFillBar = true;
        bar.FillAmount = amount;
        return bar;
    }
}
