using System.Numerics;
using Splitfire.Desktop.Rendering;
using Splitfire.Game.Blocks;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Screens.Layout;

/// <summary>
/// What the playfield's balls do to what the player reads, in the frame as the renderer draws it
/// (<see cref="WorldDrawOrder"/>, world units seen through the camera onto the 1080 × 1920
/// reference): a ball's number must not have a ball's body drawn over it, two numbers that meet
/// must not print into each other (the one in front hides the other, <see cref="WorldText.Hides"/>),
/// and a text of the interface that a ball passes under must stand on a plate of its own, not bare
/// over the ball.
/// </summary>
public sealed class PlayfieldCheck
{
    /// <summary>Digits and capitals stand about this share of the line height tall.</summary>
    private const float InkHeight = 0.63f;

    private readonly TextMetrics _metrics;
    private readonly WorldDrawOrder _order = new();

    public PlayfieldCheck(TextMetrics metrics) => _metrics = metrics;

    /// <summary>A ball's body as drawn: its centre and radius in reference units, and where it comes in the drawing order.</summary>
    public readonly record struct Disc(BlockController Ball, Vector2 Centre, float Radius, int Index);

    /// <summary>A ball's number as drawn: the box of its digits in reference units, and where it comes in the drawing order.</summary>
    public readonly record struct Number(BlockController Ball, WorldText Text, Box Ink, int Index);

    public (List<Disc> Discs, List<Number> Numbers) Balls(Scene scene)
    {
        var discs = new List<Disc>();
        var numbers = new List<Number>();
        if (scene.MainCamera is not { IsDestroyed: false } cam || !cam.GameObject.ActiveInHierarchy) return (discs, numbers);
        var unit = 1920f / (cam.OrthographicSize * 2f);
        var camPos = cam.Transform.Position;
        Vector2 ToReference(Vector3 p) => new(540f + (p.X - camPos.X) * unit, 960f + (camPos.Y - p.Y) * unit);
        var drawn = _order.Collect(scene);
        for (var i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            var ball = d.GameObject.GetComponent<BlockController>() ?? d.GameObject.Parent?.GetComponent<BlockController>();
            if (ball is null) continue;
            if (d is SpriteRenderer { Sprite: { } sprite } sr && d.GameObject == ball.GameObject)
            {
                var scale = sr.Transform.LossyScale;
                var disc = new Disc(ball, ToReference(sr.Transform.Position), sprite.Width / 2 * MathF.Abs(scale.X) * unit, i);
                if (OnScreen(new Box(disc.Centre.X - disc.Radius, disc.Centre.Y - disc.Radius, 2 * disc.Radius, 2 * disc.Radius))) discs.Add(disc);
            }
            else if (d is WorldText wt && wt == ball.NumberText)
            {
                var scale = wt.Transform.LossyScale;
                var size = wt.FontSize * MathF.Abs(scale.Y);
                var width = _metrics.Width(wt.Text, size, wt.Bold);
                var limit = wt.MaxWidth * MathF.Abs(scale.X);
                if (limit > 0 && width > limit)
                {
                    size *= limit / width;
                    width = limit;
                }
                var at = ToReference(wt.Transform.Position);
                var (w, h) = (width * unit, InkHeight * size * unit);
                var ink = new Box(at.X - w / 2, at.Y - h / 2, w, h);
                // Balls waiting beyond the side walls are out of the view: nobody reads them there.
                if (OnScreen(ink)) numbers.Add(new Number(ball, wt, ink, i));
            }
        }
        return (discs, numbers);
    }

    public void Check(Scene scene, IReadOnlyList<LayoutItem> items, List<Finding> findings)
    {
        var (discs, numbers) = Balls(scene);
        if (discs.Count == 0) return;
        foreach (var n in numbers)
        {
            foreach (var d in discs)
            {
                if (d.Ball == n.Ball || d.Index < n.Index || !Meets(d, n.Ink)) continue;
                findings.Add(new(FindingKind.CoveredByBall, LayoutCheck.PathOf(n.Text.GameObject), LayoutCheck.PathOf(d.Ball.GameObject),
                    $"the number {n.Ink} is drawn under the ball at ({d.Centre.X:0},{d.Centre.Y:0}) r {d.Radius:0}"));
                break;
            }
        }
        for (var i = 0; i < numbers.Count; i++)
        for (var j = i + 1; j < numbers.Count; j++)
        {
            var (back, front) = numbers[i].Index < numbers[j].Index ? (numbers[i], numbers[j]) : (numbers[j], numbers[i]);
            var (across, down) = back.Ink.Overlap(front.Ink);
            if (across <= LayoutCheck.Slack || down <= LayoutCheck.Slack || (front.Text.Hides && back.Text.Hides)) continue;
            findings.Add(new(FindingKind.NumbersMeet, LayoutCheck.PathOf(back.Text.GameObject), LayoutCheck.PathOf(front.Text.GameObject),
                $"{back.Ink} and {front.Ink} print over each other by {across:0} × {down:0}"));
        }
        // The interface is drawn over the world: a text there is readable over a ball only on a plate of its own.
        foreach (var item in items)
        {
            if (item.Kind != ItemKind.Text || item.Layer != 0) continue;
            if (item.Card is { } card && card.Contains(item.Box, LayoutCheck.Slack)) continue;
            foreach (var d in discs)
            {
                if (!Meets(d, item.Box)) continue;
                findings.Add(new(FindingKind.CoveredByBall, item.Path, LayoutCheck.PathOf(d.Ball.GameObject),
                    $"{item.Box} stands bare over the ball at ({d.Centre.X:0},{d.Centre.Y:0}) r {d.Radius:0}"));
                break;
            }
        }
    }

    private static bool OnScreen(Box b) => b.Right > 0 && b.Bottom > 0 && b.X < 1080 && b.Y < 1920;

    /// <summary>The disc covers the box by more than the slack (the nearest point of the box lies that far inside the circle).</summary>
    private static bool Meets(Disc d, Box b)
    {
        var nearest = new Vector2(Math.Clamp(d.Centre.X, b.X, b.Right), Math.Clamp(d.Centre.Y, b.Y, b.Bottom));
        return Vector2.Distance(nearest, d.Centre) < d.Radius - LayoutCheck.Slack;
    }
}
