using Splitfire.Game.Screen;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Game;

/// <summary>The entry points a host needs: the layer matrix and the builder of the game screen.</summary>
public static class SplitfireGame
{
    public static LayerMatrix CreateLayers() => Layers.CreateMatrix();

    public static Action<Scene> Screen(GameOptions options) => scene => GameScreen.Build(scene, options);
}
