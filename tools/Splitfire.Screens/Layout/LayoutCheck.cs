using System.Numerics;
using Splitfire.Desktop.Rendering;
using Splitfire.Game.Blocks;
using Splitfire.Game.Screen;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Screens.Layout;

/// <summary>
/// Looks at a screen as the renderer draws it and reports what a demanding player would call
/// broken: texts, controls and pictures of one layer covering each other, a text that does not
/// fit its box at the longest value it can show, anything reaching past the 1080 × 1920
/// reference area or out of the card it sits on, a ball's number spilling out of the ball, covered
/// by another ball or printed into another number, a text of the interface bare over a ball.
/// A painted box that carries any of these counts as their plate and takes room as well.
/// A full-screen cover (a dimmer, an advert, the reload cover) starts a new layer: what lies
/// under it is not compared with what lies on it. Whatever is wholly off screen or transparent
/// is not drawn, so it is not looked at.
/// </summary>
public sealed class LayoutCheck
{
    /// <summary>Boxes may touch: they overlap only when they cover each other by more than this, both ways.</summary>
    public const float Slack = 2f;

    private const float LineSpacing = 1.15f;

    /// <summary>How findings name an immediate-mode label, which has no object of its own.</summary>
    public const string ImmediatePath = "(immediate label)";

    /// <summary>The view in reference units.</summary>
    private static readonly Box Screen = new(0, 0, 1080, 1920);

    private readonly TextMetrics _metrics;
    private readonly PlayfieldCheck _playfield;

    public LayoutCheck(TextMetrics metrics)
    {
        _metrics = metrics;
        _playfield = new PlayfieldCheck(metrics);
    }

    /// <summary>Everything the player reads or presses on the screen now, in drawing order.</summary>
    public IReadOnlyList<LayoutItem> Items(Scene scene) => Walk(scene, null);

    /// <summary>The faults of the screen, with every text at its longest value.</summary>
    public IReadOnlyList<Finding> Check(Scene scene)
    {
        var findings = new List<Finding>();
        var items = Walk(scene, findings);
        foreach (var item in items)
        {
            if (!Screen.Contains(item.Box, 1f))
                findings.Add(new(FindingKind.OffScreen, item.Path, null, $"{item.Box} reaches past the screen"));
            if (item.Card is { } card && !card.Contains(item.Box, Slack))
                findings.Add(new(FindingKind.OutOfCard, item.Path, item.CardPath, $"{item.Box} out of {card}"));
        }
        for (var i = 0; i < items.Count; i++)
        for (var j = i + 1; j < items.Count; j++)
        {
            var (a, b) = (items[i], items[j]);
            if (a.Layer != b.Layer || a.Object == b.Object || a.IsWithin(b) || b.IsWithin(a)) continue;
            var (across, down) = a.Box.Overlap(b.Box);
            if (across > Slack && down > Slack)
                findings.Add(new(FindingKind.Overlap, a.Path, b.Path, $"{a.Box} and {b.Box} cover each other by {across:0} × {down:0}"));
        }
        CheckBalls(scene, findings);
        CheckFocusRings(scene, findings);
        CheckEntryLanes(items, findings);
        _playfield.Check(scene, items, findings);
        return findings;
    }

    /// <summary>
    /// Every control the keyboard focus can reach now gets its ring drawn round it at the ring's
    /// gap: the ring must stay on the screen and clear of every other control it could reach.
    /// </summary>
    private static void CheckFocusRings(Scene scene, List<Finding> findings)
    {
        var focus = scene.Input.Focus;
        var controls = new List<UiButton>();
        focus.Collect(scene, controls);
        var boxes = controls.Select(b => { var (x, y, w, h) = b.GetComponent<UiRect>()!.Absolute(); return new Box(x, y, w, h); }).ToList();
        for (var i = 0; i < controls.Count; i++)
        {
            var ring = boxes[i].Inflate(focus.RingGap + focus.RingWidth);
            var path = PathOf(controls[i].GameObject);
            if (!Screen.Contains(ring, 0.5f))
                findings.Add(new(FindingKind.FocusRing, path, null, $"its ring {ring} reaches past the screen"));
            for (var j = 0; j < controls.Count; j++)
            {
                if (j == i || Related(controls[i].GameObject, controls[j].GameObject)) continue;
                var (across, down) = ring.Overlap(boxes[j]);
                if (across > Slack && down > Slack)
                    findings.Add(new(FindingKind.FocusRing, path, PathOf(controls[j].GameObject), $"its ring {ring} runs onto {boxes[j]}"));
            }
        }
    }

    private static bool Related(GameObject a, GameObject b) => LayoutItem.IsUnder(a, b) || LayoutItem.IsUnder(b, a);

    /// <summary>The play overlay keeps the top corners free, where a ball waits and slides in whole.</summary>
    private static void CheckEntryLanes(IReadOnlyList<LayoutItem> items, List<Finding> findings)
    {
        var lanes = new[]
        {
            new Box(0, 0, Tuning.EntryLaneWidth, Tuning.EntryLaneBottom),
            new Box(1080 - Tuning.EntryLaneWidth, 0, Tuning.EntryLaneWidth, Tuning.EntryLaneBottom),
        };
        foreach (var item in items)
        {
            if (!item.Path.StartsWith("Canvas/GamePanel/", StringComparison.Ordinal)) continue;
            foreach (var lane in lanes)
            {
                var (across, down) = item.Box.Overlap(lane);
                if (across > Slack && down > Slack)
                    findings.Add(new(FindingKind.EntryLane, item.Path, null, $"{item.Box} stands in the entry lane {lane}"));
            }
        }
    }

    private sealed class WalkState
    {
        public readonly List<LayoutItem> Items = new();
        public int Layer;
    }

    private List<LayoutItem> Walk(Scene scene, List<Finding>? findings)
    {
        var state = new WalkState();
        foreach (var root in scene.Roots) Visit(root, state, null, null, findings);
        // Immediate-mode labels (the frame-time overlay) are drawn over everything, in viewport pixels.
        var unit = scene.Screen.UiScale;
        foreach (var label in new ImmediateLabels().Collect(scene))
        {
            var size = label.FontSize / unit;
            var width = MathF.Min(_metrics.WidestLine(label.Text, size, false), label.Width / unit);
            state.Items.Add(new LayoutItem(ImmediatePath, ItemKind.Text, Scene.CreateTemplate(ImmediatePath), new Box(label.X / unit, label.Y / unit, width, size), state.Layer, null, null));
        }
        return state.Items;
    }

    private void Visit(GameObject go, WalkState state, Box? card, string? cardPath, List<Finding>? findings)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        (string Path, Box Box, int Layer, Box? Card, string? CardPath, int Before)? plate = null;
        if (go.GetComponent<UiRect>() is { Enabled: true } rect && rect.AbsoluteAlpha() > 0.02f)
        {
            var (x, y, w, h) = rect.Absolute();
            var box = new Box(x, y, w, h);
            var zoom = rect.Width > 0 ? w / rect.Width : 1f;
            var onScreen = box.Right > 0 && box.Bottom > 0 && box.X < 1080 && box.Y < 1920;
            var image = go.GetComponent<UiImage>() is { Enabled: true } im ? im : null;
            var paints = image is not null && image.Icon is null && MathF.Max(image.Color.A, image.GradientBottom?.A ?? 0f) > 0.3f;
            if (paints && box.X <= 0.5f && box.Y <= 0.5f && box.Right >= 1079.5f && box.Bottom >= 1919.5f)
            {
                // A cover: what follows is drawn on a new layer, and sits on no card.
                state.Layer++;
                card = null;
                cardPath = null;
            }
            else if (onScreen)
            {
                var path = PathOf(go);
                plate = paints && go.GetComponent<UiButton>() is not { Enabled: true } ? (path, box, state.Layer, card, cardPath, state.Items.Count) : null;
                if (go.GetComponent<UiButton>() is { Enabled: true })
                    state.Items.Add(new LayoutItem(path, ItemKind.Control, go, box, state.Layer, card, cardPath));
                if (image?.Icon is { } icon)
                    state.Items.Add(new LayoutItem(path, ItemKind.Picture, go, Fit(box, icon), state.Layer, card, cardPath));
                if (go.GetComponent<UiText>() is { Enabled: true } text && text.Color.A > 0.02f && text.Text.Length > 0)
                    state.Items.Add(new LayoutItem(path, ItemKind.Text, go, Ink(text, box, zoom, path, findings), state.Layer, card, cardPath));
                if (paints)
                {
                    card = box;
                    cardPath = path;
                }
            }
        }
        foreach (var child in go.Children) Visit(child, state, card, cardPath, findings);
        // A painted box with something on it is the backing plate of what it carries: it takes room too.
        if (plate is { } pl && state.Items.Count > pl.Before)
            state.Items.Add(new LayoutItem(pl.Path, ItemKind.Plate, go, pl.Box, pl.Layer, pl.Card, pl.CardPath));
    }

    /// <summary>
    /// The ink of a text as the renderer lays it out: lines at 1.15 × the size, centred in the box
    /// up and down, aligned across, shrunk to the box's width when wider. With findings given, the
    /// longest values are measured: the widest decides the ink, and any that must shrink further
    /// than it may, or is taller than the box, is reported.
    /// </summary>
    private Box Ink(UiText text, Box box, float zoom, string path, List<Finding>? findings)
    {
        var size = text.FontSize * zoom;
        var values = findings is null ? new[] { new LongestValues.Value(text.Text) } : LongestValues.For(text);
        var ink = default(Box);
        var widest = -1f;
        foreach (var value in values)
        {
            var natural = _metrics.WidestLine(value.Text, size, text.Bold);
            var lines = value.Text.Split('\n').Length;
            var scale = natural > box.W && natural > 0 ? box.W / natural : 1f;
            if (findings is not null)
            {
                if (scale < value.MinScale - 1e-3f)
                    findings.Add(new(FindingKind.Overflow, path, null,
                        $"\"{value.Text}\" is {natural:0} wide at size {size:0} in a box {box.W:0} wide (would shrink to {scale:P0}, at least {value.MinScale:P0} allowed)"));
                var tall = size * (1 + LineSpacing * (lines - 1));
                if (tall > box.H + 0.5f)
                    findings.Add(new(FindingKind.Overflow, path, null, $"\"{value.Text}\" is {tall:0} tall in a box {box.H:0} tall"));
            }
            var w = natural * scale;
            if (w <= widest) continue;
            widest = w;
            var s = size * scale;
            var h = s * (1 + LineSpacing * (lines - 1));
            var x = text.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - w,
                _ => box.X + (box.W - w) / 2,
            };
            var top = box.Y + (box.H - LineSpacing * s * lines) / 2 + (LineSpacing * s - s) / 2;
            ink = new Box(x, top, w, h);
        }
        return ink;
    }

    private static Box Fit(Box box, Sprite icon)
    {
        var aspect = icon.Width / MathF.Max(icon.Height, 1e-4f);
        float w = box.W, h = box.W / aspect;
        if (h > box.H) { h = box.H; w = box.H * aspect; }
        return new Box(box.X + (box.W - w) / 2, box.Y + (box.H - h) / 2, w, h);
    }

    /// <summary>
    /// Every ball's number, at the widest its size can carry, drawn as the renderer draws it
    /// (shrunk to its width limit), must lie inside the ball: its corners within the circle, at
    /// no less than 55 % of its size.
    /// </summary>
    private void CheckBalls(Scene scene, List<Finding> findings)
    {
        foreach (var c in scene.Components)
        {
            if (c is not BlockController { NumberText: { } label } block || !block.GameObject.ActiveInHierarchy) continue;
            var radius = block.GetComponent<Splitfire.Runtime.Physics.CircleCollider2D>()?.Radius ?? 0.5f;
            var text = LongestValues.BallLabel(block._blockType);
            var natural = _metrics.Width(text, label.FontSize, label.Bold);
            var width = label.MaxWidth > 0 ? MathF.Min(natural, label.MaxWidth) : natural;
            var scale = width / natural;
            // Digits and capitals stand about 0.63 of the line height tall.
            var half = new Vector2(width, 0.63f * label.FontSize * scale) / 2;
            var path = PathOf(block.GameObject);
            if (half.Length() > radius)
                findings.Add(new(FindingKind.OutOfBall, path, null, $"\"{text}\" spans {2 * half.Length():0.00} across a ball {2 * radius:0.00} wide (at scale 1)"));
            else if (scale < 0.55f)
                findings.Add(new(FindingKind.OutOfBall, path, null, $"\"{text}\" shrinks to {scale:P0} to fit the ball"));
        }
    }

    public static string PathOf(GameObject go)
    {
        var parts = new Stack<string>();
        for (var p = go; p is not null; p = p.Parent) parts.Push(p.Name);
        return string.Join('/', parts);
    }
}
