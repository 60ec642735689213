using Splitfire.Runtime.Physics;

namespace Splitfire.Game.Screen;

/// <summary>The collision layers of the game screen.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ui = 5;
    /// <summary>The cannon's normal layer.</summary>
    public const int Player = 8;
    public const int Blocks = 9;
    public const int Bullets = 10;
    public const int Coins = 11;
    public const int Walls = 12;
    public const int Ground = 13;
    /// <summary>The cannon while the second chance is offered and for 5 s after: blocks pass through it.</summary>
    public const int PlayerShielded = 14;
    public const int Ceiling = 15;

    public static LayerMatrix CreateMatrix()
    {
        var m = new LayerMatrix();
        for (var i = 0; i < 31; i++) m.SetCollision(i, i, false);
        for (var i = 0; i < 31; i++)
        {
            m.SetCollision(Ui, i, false);
            m.SetCollision(PlayerShielded, i, false);
            m.SetCollision(Bullets, i, false);
            m.SetCollision(Ceiling, i, false);
        }
        // Blocks bounce off each other? They pass through one another, as balls of one wave should not jam.
        m.SetCollision(Blocks, Blocks, false);
        m.SetCollision(Bullets, Blocks, true);
        m.SetCollision(Bullets, Ceiling, true);
        m.SetCollision(Blocks, Player, true);
        m.SetCollision(Blocks, Walls, true);
        m.SetCollision(Blocks, Ground, true);
        m.SetCollision(Coins, Ground, true);
        m.SetCollision(Coins, Player, true);
        m.SetCollision(Coins, PlayerShielded, true);
        m.SetCollision(Coins, Walls, true);
        m.SetCollision(Coins, Coins, false);
        m.SetCollision(Coins, Blocks, false);
        m.SetCollision(Player, Walls, false);
        m.SetCollision(Player, Ground, false);
        return m;
    }
}
