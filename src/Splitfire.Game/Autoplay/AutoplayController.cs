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

    /// <summary>Where the bot last steered, and the landing point it was dodging (for tests and tuning).</summary>
    public float LastTarget;
    public float? LastDanger;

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
            if (Wait())
            {
                // Spend what the last runs earned, as a player between runs would.
                for (var i = 0; i < 3; i++) BuyAnUpgrade(menu: true);
                ui.StartGame();
            }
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
                BuyAnUpgrade();
                ui.MoveToNextLevel();
            }
            return;
        }
        _panelTimer = 0f;
        if (!gc.isPlaying || gc.isGameEnd || Scene.Clock.TimeScale == 0f) { Release(input); return; }
        Steer(gc, input);
    }

    private readonly List<(float X, float Radius)> _dangers = new();

    /// <summary>The smallest gap between the cannon at x and where a falling block lands, less the block's radius.</summary>
    private float Clearance(float x)
    {
        var min = float.MaxValue;
        foreach (var (dx, r) in _dangers) min = MathF.Min(min, MathF.Abs(x - dx) - r);
        return min;
    }

    /// <summary>Spends coins at a level end as a player would: presses an upgrade button it can afford, power first.</summary>
    private void BuyAnUpgrade(bool menu = false)
    {
        foreach (var name in UpgradeButtons)
        {
            if (Scene.Find(menu ? name[..^1] : name)?.GetComponent<Runtime.Ui.UiButton>() is not { Interactable: true } button) continue;
            if (!button.IsActiveAndEnabled) continue;
            button.Click();
            UpgradesBought++;
            return;
        }
    }

    private static readonly string[] UpgradeButtons = { "SetFirePowerButton2", "SetFireSpeedButton2", "SetCoinsRateButton2", "SetOfflieRewardButton2" };

    /// <summary>Upgrades the bot has bought since the process started.</summary>
    public static long UpgradesBought;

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
        const float cannonTop = -2.35f;
        const float gravity = 9.81f * 1.1f;
        float? targetX = null;
        var bestScore = float.MaxValue;
        _dangers.Clear();
        foreach (var go in Components.Levels.EnemyBlock)
        {
            if (go is null || go.IsDestroyed) continue;
            var block = go.GetComponent<BlockController>();
            if (block is null || !block.isDone) continue;
            var p = go.Transform.Position;
            if (MathF.Abs(p.X) > 3f) continue;
            var radius = 0.5f * go.Transform.LocalScale.X;
            var v = go.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;

            // When will it come down to the cannon's height, and where will it be then?
            var drop = p.Y - radius - cannonTop;
            var t = drop <= 0 ? 0f : (v.Y + MathF.Sqrt(MathF.Max(0f, v.Y * v.Y + 2f * gravity * drop))) / gravity;
            var landX = p.X + v.X * t;
            if (t < 0.9f) _dangers.Add((landX, radius));

            // Shoot what is rising or high above: the nearer, the better.
            var score = MathF.Abs(p.X - cannonX) + (v.Y < 0 && p.Y < 0f ? 3f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                targetX = p.X + v.X * 0.15f;
            }
        }

        var target = targetX ?? cannonX;
        float? dangerX = null;
        if (_dangers.Count > 0 && Clearance(cannonX) < 0.9f)
        {
            // Somewhere a falling block will not land: the safe spot nearest the shot we want.
            var best = cannonX;
            var bestCost = float.MaxValue;
            for (var x = gc.Left; x <= gc.Right; x += 0.1f)
            {
                var clear = Clearance(x);
                var cost = (clear >= 0.9f ? 0f : 100f - clear * 10f) + MathF.Abs(x - target) * 0.5f + MathF.Abs(x - cannonX);
                if (cost < bestCost) { bestCost = cost; best = x; }
            }
            dangerX = _dangers[0].X;
            target = best;
        }
        else if (_dangers.Count > 0 && Clearance(target) < 0.9f) target = cannonX;

        target = Math.Clamp(target, -2.9f, 2.9f);
        LastTarget = target;
        LastDanger = dangerX;
        var pixelX = (target + 3f) / 6f * Scene.Screen.Width;
        var pixelY = Scene.Screen.Height * 0.82f;
        input.Set(new Vector2(pixelX, pixelY), true);
    }
}
