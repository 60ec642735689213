using System.Numerics;
using Raylib_cs;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Screens.Shots;

/// <summary>
/// Draws tour states with the game's own renderer in a hidden window, at the full 1080 × 1920
/// reference size, and lays them out on a contact sheet: a grid of shrunken screens, each with
/// its state's name under it.
/// </summary>
public sealed class ShotRenderer : IDisposable
{
    public const int Columns = 8;
    public const int CellWidth = 270, CellHeight = 480, Caption = 44, Gap = 12;

    private readonly Fonts _fonts;
    private readonly SceneRenderer _renderer;
    private readonly RenderTexture2D _target;
    private readonly RenderTexture2D[] _sheets;
    private readonly int[] _cells;

    public ShotRenderer(int states, int sheets = 1)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "splitfire screens");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened: is there a display?");
        _fonts = Fonts.Finish(Fonts.BeginLoad(), new DevLog(Console.Error.WriteLine));
        _renderer = new SceneRenderer(_fonts);
        _target = Raylib.LoadRenderTexture(1080, 1920);
        var rows = (states + Columns - 1) / Columns;
        _sheets = new RenderTexture2D[sheets];
        _cells = new int[sheets];
        for (var i = 0; i < sheets; i++)
        {
            _sheets[i] = Raylib.LoadRenderTexture(Gap + Columns * (CellWidth + Gap), Gap + rows * (CellHeight + Caption + Gap));
            Raylib.BeginTextureMode(_sheets[i]);
            Raylib.ClearBackground(new Color(38, 40, 52, 255));
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Draws the scene completely (every sprite ready), writes it to <paramref name="path"/> and adds
    /// it to the sheet. With a window other than the view alone, the whole window is drawn, its bars
    /// as the game fills them.
    /// </summary>
    public void Shot(Scene scene, string caption, string path, int sheet = 0, (int Width, int Height)? window = null)
    {
        var shown = window is { } win ? DrawWindow(scene, win.Width, win.Height) : DrawView(scene);
        Screenshot.Save(shown, path);
        AddToSheet(shown, caption, sheet);
        if (shown.Id != _target.Id) Raylib.UnloadRenderTexture(shown);
    }

    private RenderTexture2D DrawView(Scene scene)
    {
        _renderer.Backdrop.Place(new Letterbox(0, 0, 1080, 1920), 1080, 1920);
        _renderer.Draw(scene, _target);
        _renderer.WaitForContent(TimeSpan.FromSeconds(10));
        _renderer.Draw(scene, _target);
        return _target;
    }

    /// <summary>The window as the game presents it: the bars, then the view in its box.</summary>
    private RenderTexture2D DrawWindow(Scene scene, int width, int height)
    {
        var fit = Letterbox.Fit(width, height);
        var view = Raylib.LoadRenderTexture(fit.Width, fit.Height);
        var whole = Raylib.LoadRenderTexture(width, height);
        try
        {
            _renderer.Backdrop.Place(fit, width, height);
            _renderer.Draw(scene, view);
            _renderer.WaitForContent(TimeSpan.FromSeconds(10));
            _renderer.Draw(scene, view);
            Raylib.BeginTextureMode(whole);
            Raylib.ClearBackground(Color.Black);
            _renderer.Backdrop.Draw();
            Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, fit.Width, -fit.Height), new Rectangle(fit.X, fit.Y, fit.Width, fit.Height), Vector2.Zero, 0, Color.White);
            Raylib.EndTextureMode();
            return whole;
        }
        finally
        {
            Raylib.UnloadRenderTexture(view);
        }
    }

    /// <summary>The picture shrunk into the next cell of the sheet (kept in proportion), its caption under it.</summary>
    private void AddToSheet(RenderTexture2D shown, string caption, int sheet)
    {
        var (w, h) = (shown.Texture.Width, shown.Texture.Height);

        var col = _cells[sheet] % Columns;
        var row = _cells[sheet] / Columns;
        _cells[sheet]++;
        var x = Gap + col * (CellWidth + Gap);
        var y = Gap + row * (CellHeight + Caption + Gap);
        Raylib.BeginTextureMode(_sheets[sheet]);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        var fit = MathF.Min(CellWidth / (float)w, CellHeight / (float)h);
        var (cw, ch) = (w * fit, h * fit);
        Raylib.DrawTexturePro(shown.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x + (CellWidth - cw) / 2, y + (CellHeight - ch) / 2, cw, ch), Vector2.Zero, 0, Color.White);
        var size = 20f;
        while (size > 10 && Raylib.MeasureTextEx(_fonts.Regular, caption, size, 0).X > CellWidth) size -= 1;
        Raylib.DrawTextEx(_fonts.Regular, caption, new Vector2(x, y + CellHeight + 8), size, 0, new Color(235, 235, 240, 255));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void SaveSheet(string path, int sheet = 0) => Screenshot.Save(_sheets[sheet], path);

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        foreach (var sheet in _sheets) Raylib.UnloadRenderTexture(sheet);
        _renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
