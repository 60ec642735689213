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

    /// <summary>Draws the scene completely (every sprite ready), writes it to <paramref name="path"/> and adds it to the sheet.</summary>
    public void Shot(Scene scene, string caption, string path, int sheet = 0)
    {
        _renderer.Draw(scene, _target);
        _renderer.Textures.WaitForAll(TimeSpan.FromSeconds(10));
        _renderer.Draw(scene, _target);
        Screenshot.Save(_target, path);

        var col = _cells[sheet] % Columns;
        var row = _cells[sheet] / Columns;
        _cells[sheet]++;
        var x = Gap + col * (CellWidth + Gap);
        var y = Gap + row * (CellHeight + Caption + Gap);
        Raylib.BeginTextureMode(_sheets[sheet]);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, 1080, -1920), new Rectangle(x, y, CellWidth, CellHeight), Vector2.Zero, 0, Color.White);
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
