using System.Numerics;
using Raylib_cs;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using GColor = Splitfire.Runtime.Rendering.Color;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Draws what the scene holds, reading it only: world sprites and texts through the camera,
/// in <see cref="WorldDrawOrder"/>, then the interface in tree order (overlay roots, such as
/// the house adverts, last), then the host's overlay. Inactive objects and their
/// children are not drawn. A frame is recorded first (<see cref="DrawList"/>) and then drawn,
/// so a window can leave out frames that would draw exactly what is on screen already.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly WorldDrawOrder _order = new();
    private readonly SpriteTextures _textures = new();
    private readonly UiPainter _painter;
    private readonly DrawListPlayer _player = new();
    private DrawList _recorded = new();
    private DrawList _drawn = new();
    private bool _anyDrawn;

    public SceneRenderer(Fonts fonts) => _painter = new UiPainter(fonts);

    public SpriteTextures Textures => _textures;

    /// <summary>
    /// Waits (up to the timeout, each) for every sprite texture and rim face that drawing has asked
    /// for and uploads them: a screenshot's frame must be complete. Draw again afterwards.
    /// </summary>
    public void WaitForContent(TimeSpan timeout)
    {
        _textures.WaitForAll(timeout);
        _painter.Rims.WaitForAll(timeout);
    }

    /// <summary>How many drawing calls the last frame drawn made (for the benchmarks).</summary>
    public int DrawnCommands => _drawn.Count;

    /// <summary>The blurred scenery that fills the window's bars.</summary>
    public LetterboxBackdrop Backdrop { get; } = new();

    /// <summary>Drawn over the interface each frame by the host, with the painter in reference units.</summary>
    public Action<UiPainter>? Overlay { get; set; }

    private readonly ImmediateLabels _immediate = new();
    private readonly List<object> _labelOwners = new();

    /// <summary>Immediate-mode labels (the frame-time overlay) over everything, in viewport pixels, upper-left aligned, each on its plate if it has one.</summary>
    private void DrawImmediateLabels(Scene scene)
    {
        var labels = _immediate.Collect(scene);
        for (var i = 0; i < labels.Count; i++)
        {
            while (_labelOwners.Count <= i) _labelOwners.Add(new object());
            var l = labels[i];
            if (l.Plate is { } plate)
            {
                // The plate hugs the line: a little wider than the text, as tall as the box.
                var pad = l.FontSize * 0.35f;
                var w = MathF.Min(_painter.Measure(_labelOwners[i], l.Text, l.FontSize), l.Width);
                _painter.Box(l.X - pad, l.Y - pad * 0.4f, w + 2 * pad, l.Height + pad * 0.8f, plate, plate, l.Height * 0.35f);
            }
            _painter.Text(_labelOwners[i], l.Text, l.X, l.Y, l.Width, l.Height, l.FontSize, l.Color, align: TextAlign.Left);
        }
    }

    /// <summary>Draws the scene into the render texture, which has the viewport's size.</summary>
    public void Draw(Scene scene, RenderTexture2D target)
    {
        Record(scene, target);
        Play(target);
    }

    /// <summary>
    /// Draws the scene into the render texture unless the frame would be exactly the one drawn
    /// last (same calls, same render texture, same bars): then the texture already holds it.
    /// Returns whether it drew.
    /// </summary>
    public bool DrawIfChanged(Scene scene, RenderTexture2D target)
    {
        Record(scene, target);
        if (_anyDrawn && _recorded.SameAs(_drawn)) return false;
        Play(target);
        return true;
    }

    private void Play(RenderTexture2D target)
    {
        Backdrop.Veil = _recorded.Backdrop.Veil;
        _player.Play(_recorded, target, Backdrop);
        (_drawn, _recorded) = (_recorded, _drawn);
        _anyDrawn = true;
    }

    private void Record(Scene scene, RenderTexture2D target)
    {
        _textures.Upload();
        _painter.Rims.Upload();
        var screen = scene.Screen;
        var cam = scene.MainCamera is { IsDestroyed: false } c ? c : null;
        _recorded.Begin(target.Id, target.Texture.Width, target.Texture.Height);
        _painter.BeginFrame(_recorded, UiPainter.ToRaylib(cam?.Background.WithAlpha(1) ?? GColor.Black), target.Texture.Width, target.Texture.Height, screen.UiScale);
        _sceneryTaken = !Backdrop.Wanted;
        _flourishes = scene.Flourishes;
        _now = scene.Clock.Time;
        _flourishing = _flourishes.Any;
        _camera = cam is not null && cam.GameObject.ActiveInHierarchy ? cam : null;
        if (_camera is not null) DrawWorld(scene, _camera, screen);
        TakeScenery();
        var focus = scene.Input.Focus;
        _focused = focus.Visible ? focus.Current : null;
        _veil = Vector4.Zero;
        foreach (var root in scene.Roots) DrawUi(root, Tint.None, Zoom.None);
        Overlay?.Invoke(_painter);
        DrawImmediateLabels(scene);
        _painter.EndFrame();
        // The bars take on what the interface lays over the whole view this frame.
        _recorded.Backdrop = (Backdrop.Wanted, Backdrop.Fit, Backdrop.WindowWidth, Backdrop.WindowHeight, _veil);
    }

    private bool _sceneryTaken;

    /// <summary>
    /// The bars beside the view show the scenery alone (sky, decorations, ground), blurred: it is
    /// taken from the view once it is drawn, before anything that moves in front of it.
    /// </summary>
    private void TakeScenery()
    {
        if (_sceneryTaken) return;
        _sceneryTaken = true;
        _painter.EndScenery();
    }

    private readonly LabelHiding _hiding = new();

    private void DrawWorld(Scene scene, Camera cam, ScreenInfo screen)
    {
        var ppu = screen.Height / (cam.OrthographicSize * 2f);
        var camPos = cam.Transform.Position;
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        var drawables = _order.Collect(scene);
        // First where the hiding texts stand, so each knows what is drawn over it later.
        _hiding.Begin();
        for (var i = 0; i < drawables.Count; i++)
            if (drawables[i] is WorldText { Hides: true, KeepUpright: true } h && h.Text.Length > 0)
                _hiding.Add(i, h.Owner, TextBox(h, ScreenPoint(h.Transform, centre, camPos, ppu), ppu));
        var burstsDrawn = !_flourishing || _flourishes.Bursts.Count == 0;
        for (var i = 0; i < drawables.Count; i++)
        {
            if (i == _order.SceneryCount) TakeScenery();
            var d = drawables[i];
            if (!burstsDrawn && OrderOf(d) >= _flourishes.BurstOrder)
            {
                DrawBursts(centre, camPos, ppu);
                burstsDrawn = true;
            }
            var t = d.Transform;
            var sp = ScreenPoint(t, centre, camPos, ppu);
            var scale = t.LossyScale;
            if (d is SpriteRenderer sr) DrawSprite(sr, sp, scale, -t.Rotation, ppu);
            else if (d is WorldText wt)
            {
                var pieces = wt.Hides && wt.KeepUpright ? _hiding.Visible(i, 0.3f * wt.FontSize * MathF.Abs(scale.Y) * ppu) : null;
                if (pieces is null)
                {
                    DrawWorldText(wt, sp, scale, t.Rotation, ppu);
                    continue;
                }
                foreach (var piece in pieces)
                {
                    _painter.Scissor(piece);
                    DrawWorldText(wt, sp, scale, t.Rotation, ppu);
                }
                _painter.Scissor(null);
            }
        }
        if (!burstsDrawn) DrawBursts(centre, camPos, ppu);
    }

    private static int OrderOf(Component d) => d switch { SpriteRenderer sr => sr.Order, WorldText wt => wt.Order, _ => 0 };

    private Flourishes _flourishes = new();
    private bool _flourishing;
    private double _now;
    private Camera? _camera;

    /// <summary>
    /// Each burst: a ring in its colour that widens and thins out, and shards thrown outwards that
    /// shrink, over its short life. The shards' angles come from where it happened, not from the
    /// game's random source, which the drawing must never draw from.
    /// </summary>
    private void DrawBursts(Vector2 centre, Vector3 camPos, float ppu)
    {
        foreach (var b in _flourishes.Bursts)
        {
            if (Flourishes.Progress(_now, b.Start, b.Seconds) is not { } t) continue;
            var at = centre + new Vector2(b.At.X - camPos.X, camPos.Y - b.At.Y) * ppu;
            var r = b.Radius * ppu;
            var out_ = 1f - (1f - t) * (1f - t);
            var ring = r * (1f + 0.8f * out_);
            var width = MathF.Max(1f, r * 0.22f * (1f - t));
            var colour = b.Color.WithAlpha(0.85f * (1f - t));
            _painter.Box(at.X - ring, at.Y - ring, 2 * ring, 2 * ring, GColor.Clear, GColor.Clear, ring, colour, width);
            var turn = Fraction(MathF.Sin(b.At.X * 12.9898f + b.At.Y * 78.233f) * 43758.547f) * MathF.Tau;
            var shard = MathF.Max(1f, r * 0.17f * (1f - t));
            var light = new GColor(b.Color.R + (1 - b.Color.R) * 0.45f, b.Color.G + (1 - b.Color.G) * 0.45f, b.Color.B + (1 - b.Color.B) * 0.45f, 1f - t * t);
            for (var k = 0; k < 8; k++)
            {
                var a = turn + k * MathF.Tau / 8;
                var d = r * ((k % 2 == 0 ? 0.7f : 0.55f) + 1.3f * out_);
                var p = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                _painter.Box(p.X - shard, p.Y - shard, 2 * shard, 2 * shard, light, light, shard);
            }
        }
    }

    private static float Fraction(float v) => v - MathF.Floor(v);

    private static Vector2 ScreenPoint(Splitfire.Runtime.Core.Transform t, Vector2 centre, Vector3 camPos, float ppu)
    {
        var p = t.Position;
        return centre + new Vector2(p.X - camPos.X, camPos.Y - p.Y) * ppu;
    }

    private void DrawWorldText(WorldText wt, Vector2 at, Vector3 scale, float rotation, float ppu)
    {
        var pop = _flourishing ? _flourishes.PopScale(wt, _now) : 1f;
        scale *= pop;
        var size = wt.FontSize * MathF.Abs(scale.Y) * ppu;
        _painter.TextAt(wt, wt.Text, at, size, wt.KeepUpright ? 0 : -rotation, wt.Color, wt.Bold, wt.MaxWidth * MathF.Abs(scale.X) * ppu,
            wt.Outline, wt.OutlineWidth * size);
    }

    /// <summary>The box an upright world text covers in viewport pixels: its lines as drawn, with its outline round them.</summary>
    private Rectangle TextBox(WorldText wt, Vector2 at, float ppu)
    {
        var scale = wt.Transform.LossyScale * (_flourishing ? _flourishes.PopScale(wt, _now) : 1f);
        var size = wt.FontSize * MathF.Abs(scale.Y) * ppu;
        var (_, w, h) = _painter.MeasureAt(wt, wt.Text, size, wt.Bold, wt.MaxWidth * MathF.Abs(scale.X) * ppu);
        var pad = wt.Outline.A > 0 ? wt.OutlineWidth * size : 0f;
        return new Rectangle(at.X - w / 2 - pad, at.Y - h / 2 - pad, w + 2 * pad, h + 2 * pad);
    }

    private void DrawSprite(SpriteRenderer sr, Vector2 at, Vector3 scale, float rotation, float ppu)
    {
        var sprite = sr.Sprite!;
        if (sr.Color.A <= 0 || _textures.Get(sprite) is not { } tex) return;
        var (flash, sx, sy) = _flourishing ? _flourishes.SpriteLook(sr, _now) : (0f, 1f, 1f);
        var w = sprite.Width * MathF.Abs(scale.X) * sx * ppu;
        var h = sprite.Height * MathF.Abs(scale.Y) * sy * ppu;
        if (w < 0.01f || h < 0.01f) return;
        var flipX = (scale.X < 0) ^ sr.FlipX;
        var flipY = scale.Y < 0;
        var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? -tex.Height : tex.Height);
        var dest = new Rectangle(at.X, at.Y, w, h);
        _painter.Texture(tex, src, dest, new Vector2(w / 2, h / 2), rotation, UiPainter.ToPremultiplied(sr.Color));
        // A flash adds light where the sprite is: its texels again, added (a premultiplied tint with no alpha).
        if (flash > 0.004f)
        {
            var k = (byte)Math.Clamp(flash * sr.Color.A * 255f, 0f, 255f);
            _painter.Texture(tex, src, dest, new Vector2(w / 2, h / 2), rotation, new Raylib_cs.Color(k, k, k, (byte)0));
        }
    }

    /// <summary>How a control's state changes the look of it and everything on it.</summary>
    private readonly record struct Tint(float Brightness, float Grey, float Alpha)
    {
        public static readonly Tint None = new(1, 0, 1);

        public GColor Apply(GColor c, float alpha)
        {
            var rgb = new Vector3(c.R, c.G, c.B);
            if (Grey > 0)
            {
                var lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                rgb = Vector3.Lerp(rgb, new Vector3(lum), Grey);
            }
            rgb *= Brightness;
            return new GColor(rgb.X, rgb.Y, rgb.Z, c.A * alpha * Alpha);
        }
    }

    /// <summary>A box's pop as the renderer applies it: viewport pixels p drawn at p × K + Offset, sizes × K.</summary>
    private readonly record struct Zoom(float K, Vector2 Offset)
    {
        public static readonly Zoom None = new(1f, Vector2.Zero);

        public Vector2 Apply(Vector2 p) => p * K + Offset;

        /// <summary>This zoom, then a pop by <paramref name="k"/> about <paramref name="centre"/> (in the zoomed pixels).</summary>
        public Zoom Then(float k, Vector2 centre) => new(K * k, Offset * k + centre * (1 - k));
    }

    private void DrawUi(GameObject go, Tint tint, Zoom z)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rect = go.GetComponent<UiRect>();
        if (rect is { Enabled: true })
        {
            if (go.GetComponent<UiButton>() is { Enabled: true } button)
            {
                if (!button.Interactable) tint = tint with { Grey = MathF.Max(tint.Grey, 0.75f), Brightness = tint.Brightness * 0.75f, Alpha = tint.Alpha * 0.9f };
                else if (button.Pressed) tint = tint with { Brightness = tint.Brightness * 0.8f };
            }
            var (rx, ry, rw, rh) = rect.Absolute();
            var s = _painter.UiScale;
            if (_flourishing && _flourishes.PopScale(rect, _now) is var pop && pop != 1f)
                z = z.Then(pop, z.Apply(new Vector2(rx + rw / 2, ry + rh / 2) * s));
            var corner = z.Apply(new Vector2(rx, ry) * s);
            float x = corner.X, y = corner.Y, w = rw * s * z.K, h = rh * s * z.K;
            var alpha = rect.AbsoluteAlpha();
            var zoom = (rect.Width > 0 ? rw / rect.Width : 1f) * z.K;
            if (alpha > 0)
            {
                if (go.GetComponent<UiImage>() is { Enabled: true } image) DrawImage(image, x, y, w, h, s * zoom, alpha, tint);
                if (go.GetComponent<UiText>() is { Enabled: true } text)
                    _painter.Text(text, text.Text, x, y, w, h, text.FontSize * s * zoom, tint.Apply(text.Color, alpha), text.Bold, text.Align,
                        text.ShadowColor is { } sh ? tint.Apply(sh, alpha) : null);
            }
        }
        foreach (var child in go.Children) DrawUi(child, tint, z);
        // The ring goes over the control and what it carries, under anything drawn later.
        if (_focused is not null && rect is { Enabled: true } && go.GetComponent<UiButton>() == _focused) DrawFocusRing(go, rect, scene: go.Scene);
        if (_flourishing && rect is not null && _flourishes.Flights.Count > 0) DrawFlights(rect);
    }

    /// <summary>
    /// The pictures flying to this box, drawn over it and what it carries (and under whatever is
    /// drawn after it): each from where it left the world, along an arc, growing or shrinking to the
    /// box's size as it arrives at the box's centre.
    /// </summary>
    private void DrawFlights(UiRect target)
    {
        foreach (var f in _flourishes.Flights)
        {
            if (f.To != target || Flourishes.Progress(_now, f.Start, f.Seconds) is not { } t || _textures.Get(f.Sprite) is not { } tex) continue;
            if (_camera is not { } cam) continue;
            var s = _painter.UiScale;
            var screen = new Vector2(_painter.ViewWidth, _painter.ViewHeight);
            var ppu = screen.Y / (cam.OrthographicSize * 2f);
            var camPos = cam.Transform.Position;
            var from = screen / 2 + new Vector2(f.From.X - camPos.X, camPos.Y - f.From.Y) * ppu;
            var (rx, ry, rw, rh) = target.Absolute();
            var to = new Vector2(rx + rw / 2, ry + rh / 2) * s;
            // Up and over: the control point stands above the start, a little towards the box.
            var control = new Vector2(from.X + (to.X - from.X) * 0.25f, MathF.Min(from.Y, to.Y) - MathF.Abs(to.Y - from.Y) * 0.2f);
            var e = t * t * (3f - 2f * t);
            var p = (1 - e) * (1 - e) * from + 2 * (1 - e) * e * control + e * e * to;
            var size = StableMath.Lerp(f.FromSize * ppu, MathF.Min(rw, rh) * s, e);
            _painter.Texture(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(p.X, p.Y, size, size), new Vector2(size / 2, size / 2), 0,
                UiPainter.ToPremultiplied(f.Color));
        }
    }

    private UiButton? _focused;

    /// <summary>What the interface has laid over the whole view so far this frame, premultiplied.</summary>
    private Vector4 _veil;

    /// <summary>A box over the whole view (a dialog's dimming, a full-screen advert) adds to the veil the bars take on.</summary>
    private void AddVeil(float x, float y, float w, float h, GColor top, GColor bottom)
    {
        if (x > 0.5f || y > 0.5f || x + w < _painter.ViewWidth - 0.5f || y + h < _painter.ViewHeight - 0.5f) return;
        var a = Math.Clamp((top.A + bottom.A) * 0.5f, 0f, 1f);
        if (a <= 0) return;
        var rgb = new Vector3(top.R + bottom.R, top.G + bottom.G, top.B + bottom.B) * 0.5f * a;
        _veil = new Vector4(rgb, a) + _veil * (1 - a);
    }

    /// <summary>
    /// The keyboard focus: a gold outline following the control's own rounded shape at a small gap,
    /// lifted by the same soft shadow as the cards, with a white inner line so it reads on paper and on colour.
    /// </summary>
    private void DrawFocusRing(GameObject go, UiRect rect, Scene? scene)
    {
        if (scene is null) return;
        var focus = scene.Input.Focus;
        var (rx, ry, rw, rh) = rect.Absolute();
        var s = _painter.UiScale;
        var zoom = rect.Width > 0 ? rw / rect.Width : 1f;
        var gap = focus.RingGap * s * zoom;
        var width = MathF.Max(2f, focus.RingWidth * s * zoom);
        var radius = (go.GetComponent<UiImage>()?.CornerRadius ?? 0f) * s * zoom;
        float x = rx * s - gap - width, y = ry * s - gap - width, w = rw * s + 2 * (gap + width), h = rh * s + 2 * (gap + width);
        var r = radius + gap + width;
        var alpha = rect.AbsoluteAlpha();
        var shade = new GColor(0, 0, 0, 0.35f * alpha);
        _painter.Box(x, y + width * 0.6f, w, h, GColor.Clear, GColor.Clear, r, shade, width, softness: width);
        var ring = focus.RingColor.WithAlpha(focus.RingColor.A * alpha);
        _painter.Box(x, y, w, h, GColor.Clear, GColor.Clear, r, ring, width);
        var inner = MathF.Max(1f, width * 0.3f);
        _painter.Box(x + width, y + width, w - 2 * width, h - 2 * width, GColor.Clear, GColor.Clear, MathF.Max(0, r - width), new GColor(1, 1, 1, 0.9f * alpha), inner);
    }

    private void DrawImage(UiImage image, float x, float y, float w, float h, float unit, float alpha, Tint tint)
    {
        var radius = image.CornerRadius * unit;
        var top = tint.Apply(image.Color, alpha);
        var bottom = image.GradientBottom is { } gb ? tint.Apply(gb, alpha) : top;
        var fill = Math.Clamp(float.IsFinite(image.FillAmount) ? image.FillAmount : 1f, 0f, 1f);
        GColor? outline = image.Outline is { } o && image.OutlineWidth > 0 ? tint.Apply(o, alpha) : null;
        var clip = fill >= 1f ? float.MaxValue : x + w * fill;
        // The shadow follows what is painted: none under an empty bar or a transparent box.
        var paint = MathF.Max(top.A, bottom.A);
        if (image.Shadow && fill > 0 && paint > 0.02f)
        {
            var shade = new GColor(0, 0, 0, 0.3f * paint * tint.Alpha);
            _painter.Box(x, y + 8 * unit, w, h, shade, shade, radius, softness: 18 * unit, clipRight: clip);
        }
        if (fill > 0) _painter.Box(x, y, w, h, top, bottom, radius, outline, image.OutlineWidth * unit, clipRight: clip);
        if (fill >= 1f) AddVeil(x, y, w, h, top, bottom);
        if (image.Icon is { } icon && _textures.Get(icon) is { } tex)
        {
            var aspect = icon.Width / Math.Max(icon.Height, 1e-4f);
            float iw = w, ih = w / aspect;
            if (ih > h) { ih = h; iw = h * aspect; }
            _painter.Texture(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x + (w - iw) / 2, y + (h - ih) / 2, iw, ih),
                Vector2.Zero, 0, UiPainter.ToPremultiplied(tint.Apply(image.IconColor, alpha)));
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _painter.Rims.Dispose();
        _player.Dispose();
        Backdrop.Dispose();
    }
}
