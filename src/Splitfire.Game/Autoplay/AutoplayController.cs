using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Screen;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Game.Autoplay;

/// <summary>
/// Plays the game unattended, as a player would: starts a run from the menu, holds the cannon
/// down and steers under the most threatening block, dodges a block falling close, moves on at
/// a level end and goes home and starts again after a game over. Everything goes through the
/// pointer and the operations the controls call.
/// </summary>
public sealed class AutoplayController : Component
{
    public ScreenComponents Components = null!;
    /// <summary>Seconds of game time to wait on a panel before pressing its control, as a person would.</summary>
    public float PanelDelay = 0.6f;
    /// <summary>Levels cleared and runs lost since the screen loaded (the soak run reads them).</summary>
    public static long LevelsCleared, RunsEnded;

    private float _panelTimer;
    private bool _leaving;

    protected override void Update()
    {
        var gc = Components.Game;
        var ui = Components.Ui;
        var input = Scene.Input;
        if (IsAlive(gc) is false || IsAlive(ui) is false) return;

        if (ui.MainPanel is { ActiveSelf: true })
        {
            if (Wait()) ui.StartGame();
            return;
        }
        if (gc.isGameover)
        {
            Release(input);
            if (!_leaving && Wait())
            {
                _leaving = true;
                RunsEnded++;
                ui.ReturnMenu();
            }
            return;
        }
        if (gc.isSecondOpen)
        {
            Release(input);
            if (Wait()) ui.SkipSecondChance();
            return;
        }
        if (Components.Levels.GameEndPanel is { ActiveSelf: true })
        {
            Release(input);
            if (Wait())
            {
                LevelsCleared++;
                Components.Levels.TutorialPanel?.SetActive(false);
                ui.MoveToNextLevel();
            }
            return;
        }
        _panelTimer = 0f;
        if (!gc.isPlaying || gc.isGameEnd || Scene.Clock.TimeScale == 0f) { Release(input); return; }
        Steer(gc, input);
    }

    private bool Wait()
    {
        _panelTimer += Scene.Clock.DeltaTime;
        if (_panelTimer < PanelDelay) return false;
        _panelTimer = 0f;
        return true;
    }

    private static void Release(Runtime.Input.PointerInput input)
    {
        if (input.IsDown) input.Set(input.Position, false);
    }

    private void Steer(GameController gc, Runtime.Input.PointerInput input)
    {
        var cannonX = gc.Player.Transform.Position.X;
        var target = cannonX;
        float? threatX = null;
        var threatY = float.MaxValue;
        var lowest = float.MaxValue;
        GameObject? danger = null;
        foreach (var go in Components.Levels.EnemyBlock)
        {
            if (go is null || go.IsDestroyed) continue;
            var block = go.GetComponent<BlockController>();
            if (block is null || !block.isDone) continue;
            var p = go.Transform.Position;
            if (MathF.Abs(p.X) > 3f) continue;
            var radius = 0.5f * go.Transform.LocalScale.X;
            var v = go.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
            // Where the block will be in a moment, to dodge early.
            var soon = p.X + v.X * 0.35f;
            var low = p.Y - radius;
            if (low < -1.3f && MathF.Abs(soon - cannonX) < radius + 0.75f && low < lowest)
            {
                danger = go;
                lowest = low;
            }
            // The lowest block is the most threatening: keep under it and shoot it down.
            if (p.Y < threatY)
            {
                threatY = p.Y;
                threatX = p.X;
            }
        }
        if (danger is not null)
        {
            var dx = danger.Transform.Position.X;
            // Run to the side with more room.
            target = dx > 0 ? Math.Max(gc.Left + 0.2f, dx - 2.2f) : Math.Min(gc.Right - 0.2f, dx + 2.2f);
        }
        else if (threatX is { } tx) target = tx;

        target = Math.Clamp(target, -2.9f, 2.9f);
        var pixelX = (target + 3f) / 6f * Scene.Screen.Width;
        var pixelY = Scene.Screen.Height * 0.82f;
        input.Set(new Vector2(pixelX, pixelY), true);
    }
}
