/*
 * Builds the sprites, rasterises them three times while timing it, warns about empty ones, then
 * hands the finished images to the functions that compose the preview pictures and finally
 * processes the sounds. The images dictionary is the link between the steps: it is filled before
 * any picture is composed, and the picture functions only look sprites up in it. The picture
 * functions share Canvas for drawing and saving, while Sounds measures each clip and writes it
 * through WriteWav.
 */
using System.Diagnostics;
using System.Numerics;
using Splitfire.ArtPreview;
using Splitfire.Game.Art;
using Splitfire.Game.Sound;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Rendering;

// Renders every sprite and sound of the game without a window, times both, and writes:
//   sheet.png   every sprite on a checkerboard with its name and pixel size
//   scenes.png  each skin dressed as in play (with cannon i on skin i), blocks and coins tinted
//   ramp.png    the block ramp with white numbers, and the icons on three button colours
//   *.wav       the six effects and the music (the music twice over, to hear the loop)
var outDir = args.Length > 0 ? args[0] : "artpreview";
Directory.CreateDirectory(outDir);
Console.WriteLine($"cores: {Environment.ProcessorCount}; rasterising on one thread");

var sw = Stopwatch.StartNew();
// ToList walks the whole sequence before the clock is read, so sprites made on demand are counted
// in the build time.
var sprites = GameArt.All().ToList();
var buildMs = sw.Elapsed.TotalMilliseconds;
Console.WriteLine($"built {sprites.Count} sprites ({sprites.Sum(s => s.Shapes.Count)} shapes) in {buildMs:F1} ms");

// The sprite itself is the key, so whatever a picture below draws must also come out of
// GameArt.All(); otherwise the lookup throws.
var images = new Dictionary<Sprite, (int W, int H, byte[] Rgba)>();
// Repeated because the first pass also pays for just-in-time compilation. Each pass overwrites the
// same entries, and only the last lists its eight slowest sprites.
for (var pass = 1; pass <= 3; pass++)
{
    var timings = new List<(Sprite Sprite, double Ms)>();
    sw.Restart();
    foreach (var s in sprites)
    {
        var t0 = sw.Elapsed.TotalMilliseconds;
        images[s] = SpriteRasterizer.Rasterize(s);
        timings.Add((s, sw.Elapsed.TotalMilliseconds - t0));
    }
    var total = sw.Elapsed.TotalMilliseconds;
    // Widened to long before multiplying, so the pixel count cannot overflow an int.
    var pixels = images.Values.Sum(i => (long)i.W * i.H);
    Console.WriteLine($"pass {pass}: rasterised {sprites.Count} sprites, {pixels / 1e6:F2} Mpx, in {total:F0} ms");
    if (pass == 3)
    {
        foreach (var (s, ms) in timings.OrderByDescending(t => t.Ms).Take(8))
            Console.WriteLine($"    {s.Name,-22} {images[s].W,4}×{images[s].H,-4} {s.Shapes.Count,4} shapes {ms,6:F1} ms");
    }
}

foreach (var (s, img) in images)
{
    var opaque = 0;
    // Starts at 3 and steps by 4 to visit only the alpha bytes; one visible pixel is enough to
    // pass.
    for (var i = 3; i < img.Rgba.Length; i += 4) if (img.Rgba[i] > 0) opaque++;
    if (opaque == 0) Console.WriteLine($"WARNING: {s.Name} is empty");
}

ContactSheet(sprites, images, Path.Combine(outDir, "sheet.png"));
Scenes(images, Path.Combine(outDir, "scenes.png"));
RampAndIcons(images, Path.Combine(outDir, "ramp.png"));
Shop(images, Path.Combine(outDir, "shop.png"));
Sounds(outDir);
Console.WriteLine($"wrote previews to {Path.GetFullPath(outDir)}");

static void ContactSheet(List<Sprite> sprites, Dictionary<Sprite, (int W, int H, byte[] Rgba)> images, string path)
{
    const int cell = 200, label = 22, cols = 8;
    // Division rounded up, so a part-filled last row gets its space: 17 sprites give (17 + 7) / 8
    // = 3 rows.
    var rows = (sprites.Count + cols - 1) / cols;
    var c = new Canvas(cols * cell, rows * (cell + label), Color.Hex("#1b1d24"));
    for (var i = 0; i < sprites.Count; i++)
    {
        var s = sprites[i];
        var img = images[s];
        // Column from the remainder, row from the quotient: sprite 10 sits in column 2 of row 1,
        // at x = 400, y = 222.
        int x = i % cols * cell, y = i / cols * (cell + label);
        c.Checker(x + 4, y + 4, cell - 8, cell - 8);
        // The smaller ratio fits both sides and keeps the proportions: a 400 × 200 sprite gets
        // 0.47 and becomes 188 × 94. Small sprites are enlarged in the same way.
        var k = MathF.Min((cell - 12f) / img.W, (cell - 12f) / img.H);
        c.Draw(img, x + cell / 2f, y + cell / 2f, img.W * k, img.H * k, Color.White);
        c.Text($"{s.Name} {img.W}X{img.H}", x + cell / 2f, y + cell + 4, 2, Color.Hex("#e6e6e6"), centre: true);
    }
    c.Save(path);
}

static void Scenes(Dictionary<Sprite, (int W, int H, byte[] Rgba)> images, string path)
{
    const float ppu = 96, halfW = 2.8125f, halfH = 5f;
    // 2 × 2.8125 × 96 = 540 and 2 × 5 × 96 = 960 pixels. Both products are whole, so the casts
    // lose nothing.
    int w = (int)(2 * halfW * ppu), h = (int)(2 * halfH * ppu);
    var all = new Canvas(GameArt.SkinCount * (w + 8), h, Color.Black);
    for (var skin = 0; skin < GameArt.SkinCount; skin++)
    {
        var c = new Canvas(w, h, Color.Black);
        // Takes a centre in world units, with the origin mid-screen and y upwards, and turns it
        // into canvas pixels with y downwards: (0, 0) lands on (270, 480). Calls paint over
        // earlier ones, so their order below is the layering from back to front.
        void Put(Sprite s, Vector2 at, float scale = 1, Color? tint = null, float deg = 0) =>
            c.Draw(images[s], (at.X + halfW) * ppu, (halfH - at.Y) * ppu, s.Width * scale * ppu, s.Height * scale * ppu, tint ?? Color.White, deg);
        var cannonX = 0.35f;
        Put(GameArt.Background(skin), new Vector2(cannonX / 20, 1));
        // The decorations where the screen's templates place them.
        if (skin == 1) { Put(GameArt.DesertSun, new Vector2(1.6f, 3.6f)); Put(GameArt.DesertCloud, new Vector2(-1.2f, 3.2f)); }
        if (skin == 3) Put(GameArt.SpaceEarth, new Vector2(1.4f, 3.3f));
        if (skin == 4) Put(GameArt.TitanicFall, new Vector2(-1.1f, -1.6f));
        // The centre lies 1.5 units below the lower edge of the view at -5, so only the part that
        // reaches above the edge is seen; the canvas clips the rest.
        Put(GameArt.Ground(skin), new Vector2(0, -6.5f));
        var text = GameArt.TextColorFor(skin);
        c.Text("LEVEL 12", w / 2f, 60, 4, text, centre: true);
        c.Text(GameArt.SkinNames[skin].ToUpperInvariant(), w / 2f, 100, 2, text, centre: true);
        // Blocks of the four sizes, tinted along the ramp, with their numbers.
        var blocks = new (Vector2 At, float Scale, int Ramp, string Label, float Deg)[]
        {
            (new(-1.4f, 2.2f), 1.0f, 9, "124", 20), (new(1.3f, 0.9f), 0.8f, 6, "58", -40),
            (new(-0.6f, -0.6f), 0.6f, 3, "21", 70), (new(1.7f, -2.1f), 0.4f, 0, "3", 0),
            (new(-2.1f, -2.6f), 0.4f, 1, "7", 0),
        };
        foreach (var b in blocks)
        {
            Put(GameArt.Block, b.At, b.Scale, GameArt.BlockRamp[b.Ramp], b.Deg);
            // Labels of three characters shrink to 0.8 to stay within the block: at scale 1 the
            // font pixel goes from 3.2 to 2.56 canvas pixels.
            var size = 3.2f * b.Scale * (b.Label.Length > 2 ? 0.8f : 1f);
            // Text centres only along x, so half of the seven font rows is taken off here to
            // centre the label vertically.
            var y = (halfH - b.At.Y) * ppu - 3.5f * size;
            var x = (b.At.X + halfW) * ppu;
            // The dark copy goes first, shifted by 0.4 font pixels, so the white number covers it
            // and leaves a shadow.
            c.Text(b.Label, x + size * 0.4f, y + size * 0.4f, size, new Color(0, 0, 0, 0.35f), centre: true);
            c.Text(b.Label, x, y, size, Color.White, centre: true);
        }
        Put(GameArt.Explosion, new Vector2(0.3f, 2.8f), 0.9f);
        // The remainder reuses colours from the start when there are fewer than five.
        for (var i = 0; i < 5; i++) Put(GameArt.Coin, new Vector2(-1.2f + i * 0.33f, -3.15f), 1, GameArt.CoinColors[i % GameArt.CoinColors.Count]);
        c.Text("+2$", (-0.6f + halfW) * ppu, (halfH + 2.7f) * ppu, 2, GameArt.CoinColors[0], centre: true);
        // The row bends back at the sides: the middle bullet is at y = -1.2, the outermost two at
        // -1.6.
        for (var lane = -2; lane <= 2; lane++) Put(GameArt.Bullet, new Vector2(cannonX + lane * 0.22f, -1.2f + MathF.Abs(lane) * -0.2f));
        // The cannon at its play height with its wheels (none for cannon 5).
        var cannonAt = new Vector2(cannonX, -2.89f);
        Put(GameArt.CannonBody(skin), cannonAt);
        if (skin != 5)
        {
            var wo = GameArt.WheelOffset;
            // The offset is mirrored in x for the second wheel, and both are drawn after the body
            // so that they lie over it.
            Put(GameArt.Wheel(skin), cannonAt + new Vector2(-wo.X, wo.Y), 1, null, 15);
            Put(GameArt.Wheel(skin), cannonAt + new Vector2(wo.X, wo.Y), 1, null, 15);
        }
        c.Save(Path.Combine(Path.GetDirectoryName(path)!, $"scene{skin}.png"));
        // Same size and a centre at half of it, so the scene is copied pixel for pixel into its
        // slot; slots are w + 8 = 548 pixels apart, which leaves a black strip between them.
        all.Draw((w, h, c.ToRgba()), skin * (w + 8) + w / 2f, h / 2f, w, h, Color.White);
    }
    all.Save(path);
}

static void RampAndIcons(Dictionary<Sprite, (int W, int H, byte[] Rgba)> images, string path)
{
    var icons = PanelIcons.All.ToArray();
    const int cell = 96;
    // Wide enough for ten ramp colours at 130 pixels or for all icons, whichever is more. A ramp
    // of more than ten colours needs the 10 raised. The height is 150 for the ramp, three button
    // rows and a margin: 458.
    var c = new Canvas(Math.Max(10 * 130, icons.Length * cell), 150 + 3 * cell + 20, Color.Hex("#f2efe9"));
    Console.WriteLine("ramp: white-text contrast on the block body (WCAG ratio; 3 is the floor for large bold text)");
    for (var i = 0; i < GameArt.BlockRamp.Count; i++)
    {
        var col = GameArt.BlockRamp[i];
        var x = 65 + i * 130;
        c.Draw(images[GameArt.Block], x, 70, 120, 120, col);
        var label = (i * 7 + 3).ToString();
        c.Text(label, x + 2, 56, 5, new Color(0, 0, 0, 0.35f), centre: true);
        c.Text(label, x, 54, 5, Color.White, centre: true);
        // Contrast is printed for this darker shade as well as for the full ramp colour, since the
        // number is judged against the body of the block.
        var body = col.Scale(0.84f);
        Console.WriteLine($"    {i}: {Hex(col)}  on body {Contrast(Color.White, body):F2}, on full colour {Contrast(Color.White, col):F2}");
    }
    var buttons = new[] { Color.Hex("#ff7a2f"), Color.Hex("#2a9d8f"), Color.Hex("#2b2d42") };
    for (var r = 0; r < buttons.Length; r++)
    for (var i = 0; i < icons.Length; i++)
    {
        var x = i * cell;
        var y = 150 + r * cell;
        c.Fill(x + 6, y + 6, cell - 12, cell - 12, buttons[r]);
        var img = images[icons[i]];
        c.Draw(img, x + cell / 2f, y + cell / 2f, cell - 28, cell - 28, Color.White);
    }
    c.Save(path);

    static string Hex(Color col) { var (r, g, b, _) = col.ToBytes(); return $"#{r:x2}{g:x2}{b:x2}"; }
}

static void Shop(Dictionary<Sprite, (int W, int H, byte[] Rgba)> images, string path)
{
    const int cell = 300;
    // Six columns and two rows, skins above and cannons below, so more than six of either would
    // run off the right edge. The second row begins at cell + 40 = 340, which leaves room for the
    // first row's names.
    var c = new Canvas(6 * cell, 2 * cell + 60, Color.Hex("#fff6ea"));
    for (var i = 0; i < GameArt.SkinCount; i++)
    {
        c.Fill(i * cell + 10, 10, cell - 20, cell - 20, Color.Hex("#e8dccb"));
        c.Draw(images[GameArt.SkinPreview(i)], i * cell + cell / 2f, cell / 2f, cell - 40, cell - 40, Color.White);
        c.Text(GameArt.SkinNames[i], i * cell + cell / 2f, cell - 4, 3, Color.Hex("#323232"), centre: true);
    }
    for (var i = 0; i < GameArt.CannonCount; i++)
    {
        var y = cell + 40;
        c.Fill(i * cell + 10, y + 10, cell - 20, cell - 20, Color.Hex("#e8dccb"));
        c.Draw(images[GameArt.CannonPreview(i)], i * cell + cell / 2f, y + cell / 2f, cell - 40, cell - 40, Color.White);
        c.Text(GameArt.CannonNames[i], i * cell + cell / 2f, y + cell - 4, 3, Color.Hex("#323232"), centre: true);
    }
    c.Save(path);
}

static double Luminance(Color c)
{
    // Undoes the sRGB curve, because the weights below apply to linear light. They add up to 1, so
    // white has luminance 1; alpha is ignored.
    static double L(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    return 0.2126 * L(c.R) + 0.7152 * L(c.G) + 0.0722 * L(c.B);
}

static double Contrast(Color a, Color b)
{
    double la = Luminance(a), lb = Luminance(b);
    // The lighter colour is put on top, so the order of the arguments does not matter. The result
    // runs from 1 for equal colours to 1.05 / 0.05 = 21 for white on black.
    return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
}

static void Sounds(string outDir)
{
    var total = Stopwatch.StartNew();
    foreach (var clip in GameSounds.All)
    {
        var t = Stopwatch.StartNew();
        // Called before Samples is read, and timed alone so that the statistics below do not count
        // towards the clip.
        clip.Prepare();
        var ms = t.Elapsed.TotalMilliseconds;
        var s = clip.Samples;
        // Widened to int first, because Math.Abs on a short throws for -32768.
        var peak = s.Max(v => Math.Abs((int)v)) / 32767.0;
        var rms = Math.Sqrt(s.Average(v => (double)v * v)) / 32767.0;
        // Decibels relative to full scale: a peak of 0.5 prints as -6.0, and a silent clip as
        // minus infinity.
        Console.WriteLine($"sound {clip.Name,-9} {clip.Length,6:F3} s  peak {20 * Math.Log10(peak),6:F1} dBFS  rms {20 * Math.Log10(rms),6:F1} dBFS  made in {ms,5:F1} ms");
        var data = clip == GameSounds.Music ? s.Concat(s).ToArray() : s;
        WriteWav(Path.Combine(outDir, clip.Name + ".wav"), data, clip.SampleRate);
    }
    Console.WriteLine($"all sounds made in {total.Elapsed.TotalMilliseconds:F0} ms");
    var m = GameSounds.Music.Samples;
    var steps = new List<int>();
    for (var i = 1; i < m.Length; i++) steps.Add(Math.Abs(m[i] - m[i - 1]));
    steps.Sort();
    // Sets the jump from the last sample back to the first beside the ordinary steps between
    // neighbours. A seam far above the 99.9% step may be heard as a click when the music loops.
    // Needs at least two samples, or the list of steps is empty.
    Console.WriteLine($"music loop seam: |last−first| = {Math.Abs(m[^1] - m[0])}, median step {steps[steps.Count / 2]}, 99.9% step {steps[(int)(steps.Count * 0.999)]}");
}

static void WriteWav(string path, short[] samples, int rate)
{
    using var f = new BinaryWriter(File.Create(path));
    // The length field leaves out its own eight bytes: 4 for WAVE, 24 for the format chunk and 8
    // for the data chunk header make 36, plus two bytes per sample.
    f.Write("RIFF"u8); f.Write(36 + samples.Length * 2); f.Write("WAVE"u8);
    // Plain PCM, one channel, 16 bits, hence rate * 2 bytes per second and 2 bytes per frame. The
    // casts to short matter: without them Write would emit four bytes and shift the rest of the
    // header.
    f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(rate); f.Write(rate * 2); f.Write((short)2); f.Write((short)16);
    f.Write("data"u8); f.Write(samples.Length * 2);
    foreach (var v in samples) f.Write(v);
}
