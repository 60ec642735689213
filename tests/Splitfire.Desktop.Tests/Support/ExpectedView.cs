using System.Numerics;
using Splitfire.Game;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Randomness;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>
/// What the window should show, worked out from the same screen run headless: where the
/// background sprite alone is visible and which colour its rasterised picture has there.
/// </summary>
public sealed class ExpectedView
{
    private readonly Scene _scene;

    /// <param name="prefs">The saved state the game starts from (a first start when null).</param>
    public ExpectedView(int width, int height, ulong seed, int frames, PrefStore? prefs = null)
    {
        var services = new Services
        {
            Random = new SeededRandom(seed),
            Screen = new ScreenInfo { Width = width, Height = height },
            Layers = SplitfireGame.CreateLayers(),
            Log = new DevLog(_ => { }),
            Prefs = prefs ?? new PrefStore(),
        };
        var host = new HeadlessHost(services, SplitfireGame.Screen(new GameOptions()));
        host.Frames(frames);
        _scene = host.Scene;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public Scene Scene => _scene;

    /// <summary>The sprite drawn first (lowest order): the background.</summary>
    public SpriteRenderer Background =>
        Renderers().OrderBy(r => r.Order).First();

    /// <summary>Viewport pixels where nothing but the background is drawn, with the colour expected there.</summary>
    public IReadOnlyList<(int X, int Y, Color Color)> BackgroundSamples(int count)
    {
        var bg = Background;
        var (tw, th, rgba) = SpriteRasterizer.Rasterize(bg.Sprite!);
        var camera = _scene.MainCamera!;
        var samples = new List<(int, int, Color)>();
        for (var gy = 1; gy < 12 && samples.Count < count; gy++)
        for (var gx = 1; gx < 6 && samples.Count < count; gx++)
        {
            var px = Width * gx / 6;
            var py = Height * gy / 12;
            var world = camera.ScreenToWorld(new Vector2(px + 0.5f, py + 0.5f));
            if (!Covers(bg, world, out var uv) || CoveredByAnythingElse(bg, world, new Vector2(px, py) / _scene.Screen.UiScale)) continue;
            var tx = Math.Clamp((int)(uv.X * tw), 0, tw - 1);
            var ty = Math.Clamp((int)(uv.Y * th), 0, th - 1);
            var o = (ty * tw + tx) * 4;
            var texel = Color.FromBytes(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]).Multiply(bg.Color);
            var behind = camera.Background;
            samples.Add((px, py, behind.Lerp(texel with { A = 1 }, texel.A) with { A = 1 }));
        }
        return samples;
    }

    /// <summary>The centre, in viewport pixels, of a point of an interface element's box given as fractions of it.</summary>
    public Vector2 PointIn(GameObject element, float fx, float fy)
    {
        var (x, y, w, h) = element.GetComponent<UiRect>()!.Absolute();
        return new Vector2(x + w * fx, y + h * fy) * _scene.Screen.UiScale;
    }

    private IEnumerable<SpriteRenderer> Renderers()
    {
        foreach (var c in _scene.Components)
            if (c is SpriteRenderer { Sprite: not null, Enabled: true } r && r.GameObject.ActiveInHierarchy) yield return r;
    }

    /// <summary>True when the point falls on the sprite's box; uv from its top-left corner.</summary>
    private static bool Covers(SpriteRenderer r, Vector2 world, out Vector2 uv)
    {
        var local = r.Transform.InverseTransformPoint(new Vector3(world, 0));
        var u = local.X / r.Sprite!.Width + 0.5f;
        var v = 0.5f - local.Y / r.Sprite.Height;
        uv = new Vector2(u, v);
        // A margin keeps the samples clear of the edges, where filtering blends neighbours.
        return u is > 0.02f and < 0.98f && v is > 0.02f and < 0.98f;
    }

    private bool CoveredByAnythingElse(SpriteRenderer bg, Vector2 world, Vector2 reference)
    {
        foreach (var r in Renderers())
        {
            if (r == bg) continue;
            var local = r.Transform.InverseTransformPoint(new Vector3(world, 0));
            if (MathF.Abs(local.X) <= r.Sprite!.Width * 0.6f && MathF.Abs(local.Y) <= r.Sprite.Height * 0.6f) return true;
        }
        foreach (var c in _scene.Components)
        {
            if (c is WorldText { Enabled: true } t && t.GameObject.ActiveInHierarchy &&
                Vector2.Distance(new Vector2(t.Transform.Position.X, t.Transform.Position.Y), world) < 1.5f) return true;
            if (!Visible(c) || !c.GameObject.ActiveInHierarchy || c.GetComponent<UiRect>() is not { } rect || rect.AbsoluteAlpha() <= 0.02f) continue;
            if (Inflated(rect, 30).Contains(reference)) return true;
        }
        return false;
    }

    /// <summary>Interface parts that put paint on the screen (a transparent cover or an empty text does not).</summary>
    private static bool Visible(Component c) => c switch
    {
        UiImage { Enabled: true } i => i.Color.A > 0.02f || i.GradientBottom is { A: > 0.02f } || i.Icon is not null || i.Outline is { A: > 0.02f } || i.Shadow,
        UiText { Enabled: true } t => t.Text.Length > 0 && t.Color.A > 0.02f,
        _ => false,
    };

    private static (float X, float Y, float W, float H) Inflated(UiRect rect, float by)
    {
        var (x, y, w, h) = rect.Absolute();
        return (x - by, y - by, w + 2 * by, h + 2 * by);
    }
}

internal static class BoxExtensions
{
    public static bool Contains(this (float X, float Y, float W, float H) box, Vector2 p) =>
        p.X >= box.X && p.X <= box.X + box.W && p.Y >= box.Y && p.Y <= box.Y + box.H;
}
