namespace Splitfire.Game.Blocks;

/// <summary>The size of a block.</summary>
public enum BlockType
{
    Small = 0,
    Normal = 1,
    Big = 2,
    Large = 3,
}
