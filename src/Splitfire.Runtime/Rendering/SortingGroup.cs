using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Rendering;

/// <summary>
/// Draws the sprites and world texts of its object and everything under it as one unit, at
/// <see cref="Order"/> among the world's other drawables; inside the unit they keep their own
/// orders. A ball and its number are one group, so a ball rolling over another covers the
/// other's number too instead of leaving it printed on top.
/// </summary>
public sealed class SortingGroup : Component
{
    public int Order;
}
