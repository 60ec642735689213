using System.Numerics;
using Splitfire.Game;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Screen;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Randomness;

namespace Splitfire.Bench;

/// <summary>The real game on the headless host, set up for measuring.</summary>
public static class GameScenes
{
    /// <param name="ads">An advert network to register (with its presenter), or none: the game then gets no adverts.</param>
    public static (HeadlessHost Host, ScreenComponents Components) Create(ulong seed, bool autoplay, PrefStore? prefs = null, SimulatedAdNetwork? ads = null)
    {
        ScreenComponents c = null!;
        var services = new Services
        {
            Random = new SeededRandom(seed),
            Prefs = prefs ?? new PrefStore(),
            Layers = SplitfireGame.CreateLayers(),
            Log = new DevLog(_ => { }),
        };
        ads?.Register(services);
        var host = new HeadlessHost(services, s => c = GameScreen.Build(s, new GameOptions { Autoplay = autoplay }));
        return (host, c);
    }

    /// <summary>
    /// The stress level: 150 live blocks of mixed sizes bouncing, the cannon held down firing
    /// volleys of five every 0.05 s. Blocks are made nearly unbreakable so the count holds.
    /// </summary>
    public static (HeadlessHost Host, ScreenComponents Components) Stress(ulong seed = 1)
    {
        var prefs = new PrefStore();
        var (host, c) = Create(seed, autoplay: false, prefs);
        host.Frames(1);
        c.Ui.StartGame();
        host.Run(1.1);
        var gc = c.Game;
        gc.BulletLevel = 5;
        gc.bulletFrequency = 0.05f;
        gc.CoinSpawnRate = -1f;
        var random = new SeededRandom(seed + 100);
        var sizes = new[] { c.Levels.BlockSmall!, c.Levels.BlockNormal!, c.Levels.BlockBig!, c.Levels.BlockLarge! };
        foreach (var b in c.Levels.EnemyBlock) host.Scene.Destroy(b);
        c.Levels.EnemyBlock.Clear();
        for (var i = 0; i < 150; i++)
        {
            var go = host.Scene.Instantiate(sizes[i % 4], new Vector3(random.Range(-2.3f, 2.3f), random.Range(-1f, 4.5f), 0));
            var block = go.GetComponent<BlockController>()!;
            block.Value = 1_000_000;
            block.waitTime = 0f;
            c.Levels.EnemyBlock.Add(go);
        }
        // Keep the cannon away from the rain: the run must not end.
        gc.Player.Layer = 14;
        foreach (var child in gc.Player.Children) child.Layer = 14;
        var cannon = host.Scene.MainCamera!.WorldToScreen(new Vector2(gc.Player.Transform.Position.X, -2.89f));
        host.PointerDown(cannon);
        host.Run(3.0); // all released and bouncing
        return (host, c);
    }
}
