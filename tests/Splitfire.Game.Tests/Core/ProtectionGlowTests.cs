using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Core;

public class ProtectionGlowTests
{
    /// <summary>
    /// After a continue from the second chance the cannon glows and blinks for the 5 s that balls
    /// pass through it, and is itself again when the protection ends.
    /// </summary>
    [Fact]
    public void The_cannon_glows_and_blinks_for_the_five_seconds_of_protection_after_a_continue()
    {
        var game = new GameHost(seed: 5);
        game.Frames(2);
        game.Host.Click("StartGameButton");
        game.Run(1);
        var player = game.Components.Game.Player;
        var glow = player.GetComponent<ProtectionGlow>()!;
        var body = game.Components.Game.CannonList[0].GetComponent<SpriteRenderer>()!;
        Assert.False(glow.Showing);
        Assert.False(glow.Glow!.ActiveSelf);

        game.Components.Game.ContinueFromVideo();
        var alphas = new HashSet<float>();
        for (var t = 0.0; t < 4.9; t += 1.0 / 60)
        {
            game.Frames(1);
            Assert.True(glow.Showing && glow.Glow.ActiveSelf, $"no glow {t:F2} s into the protection");
            alphas.Add(body.Color.A);
        }
        Assert.Contains(1f, alphas);
        Assert.Contains(0.35f, alphas);

        game.Run(0.3);
        Assert.Equal(8, player.Layer);
        Assert.False(glow.Showing || glow.Glow.ActiveSelf);
        Assert.Equal(1f, body.Color.A);
    }
}
