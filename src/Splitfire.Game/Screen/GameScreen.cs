using System.Numerics;
using Splitfire.Game.Screen.Art;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Screen;

/// <summary>Builds the one game screen: playfield, templates, panels, in the creation order the game relies on.</summary>
public static class GameScreen
{
    public static void Build(Scene scene, GameOptions options)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        scene.MainCamera = cam.AddComponent<Camera>();

        var bg = scene.CreateObject("Background");
        bg.Transform.LocalPosition = new Vector3(0, 1, 0);
        bg.AddComponent(new SpriteRenderer { Sprite = GameArt.Background(0), Order = -100 });

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -6.5f, 0);
        ground.AddComponent(new SpriteRenderer { Sprite = GameArt.Ground(0), Order = -50 });

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
        var menu = scene.CreateObject("MainPanel", canvas);
        menu.AddComponent(new UiRect { X = 140, Y = 1300, Width = 800, Height = 300 });
        menu.AddComponent(new UiImage { Color = new Color(1, 1, 1, 0.9f), CornerRadius = 40 });
        var start = scene.CreateObject("StartGameButton", menu);
        start.AddComponent(new UiRect { X = 150, Y = 75, Width = 500, Height = 150 });
        start.AddComponent(new UiImage { Color = Color.Hex("#ff6b35"), CornerRadius = 75 });
        start.AddComponent<UiButton>().OnClick.Add(() => menu.SetActive(false));
        var label = scene.CreateObject("StartGameText", start);
        label.AddComponent(new UiRect { Width = 500, Height = 150 });
        label.AddComponent(new UiText { Text = "PLAY", FontSize = 80, Bold = true });
    }
}
