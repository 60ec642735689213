using Splitfire.Game.Tests.Support;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Testing;
using Splitfire.Game.Ads;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Ui;

public class SwipeHintTests
{
    /// <summary>
    /// The hold-and-drag hint stands while the player has not held the cannon, is gone at once
    /// while the second chance dims the screen (and back when the run goes on), and fades away for
    /// good once the cannon is held (here with the keyboard's fire key).
    /// </summary>
    [Fact]
    public void The_hint_hides_under_the_second_chance_and_fades_once_the_cannon_is_held()
    {
        var random = new ScriptedRandom(3);
        var game = new GameHost(random: random);
        game.Frames(2);
        game.Components.Ui.StartGame();
        game.Run(1);
        var hint = game.Scene.Find("SwipteText")!.Parent!;
        float Alpha() => hint.GetComponent<UiRect>()!.Alpha;
        Assert.Equal(1f, Alpha());

        var gc = game.Components.Game;
        RewardAds.rewardAds!.adStatus = true;
        random.Ints(0);
        gc.GameOver(false);
        game.Frames(1);
        Assert.True(gc.SecondChancePanel!.ActiveSelf);
        Assert.Equal(0f, Alpha());
        gc.ContinueFromVideo();
        game.Run(0.5);
        Assert.Equal(1f, Alpha());

        game.Services.Input.SetKey("Space", true);
        game.Run(0.5);
        game.Services.Input.SetKey("Space", false);
        game.Run(0.5);
        Assert.True(hint.GetComponent<SwipeHint>()!.Learned);
        Assert.Equal(0f, Alpha());
    }
}
