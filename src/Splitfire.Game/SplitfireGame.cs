using Splitfire.Game.Screen;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Game;

/// <summary>The entry points a host needs: the layer matrix and the builder of the game screen.</summary>
public static class SplitfireGame
{
    /// <summary>The game's name, as its own adverts sign it.</summary>
    public const string Name = "Splitfire";

    public static LayerMatrix CreateLayers() => Layers.CreateMatrix();

    public static Action<Scene> Screen(GameOptions options) => scene => GameScreen.Build(scene, options);
}
