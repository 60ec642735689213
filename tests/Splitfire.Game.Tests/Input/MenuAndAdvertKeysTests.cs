using Splitfire.Game.Tests.Ads;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Tests.Input;

/// <summary>The menus and the adverts answer the same keys and pad: a player finds one set of controls everywhere.</summary>
public class MenuAndAdvertKeysTests
{
    // a way to move the focus ring, for one frame
    public static TheoryData<string> Moves => new()
    {
        "key Up", "key Down", "key Left", "key Right", "key Tab",
        "pad DPadUp", "pad DPadDown", "pad DPadLeft", "pad DPadRight",
        "stick up", "stick down", "stick left", "stick right",
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_move_shows_the_ring_in_the_menu_and_on_an_advert(string move)
    {
        var g = new AdsGame();
        g.Frames(2);
        Assert.Null(g.Game.Focused());
        Do(g, move);
        Assert.NotNull(g.Game.Focused());

        // Over the menu, an interstitial whose close control has appeared.
        g.Game.Host.Click("SettingsButton"); // a click hides the ring
        Assert.Null(g.Game.Focused());
        var ad = g.Network.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty());
        g.Worker.RunDue();
        ad.Show();
        g.Run(HouseAdPresenter.CloseDelaySeconds + 0.2);
        Do(g, move);
        Assert.Equal(HouseAdPresenter.CloseButtonName, g.Game.Focused());
    }

    // a way to press the control the ring is on
    [Theory]
    [InlineData("key Enter")]
    [InlineData("key Space")]
    [InlineData("pad A")]
    public void Each_press_presses_the_focused_control_in_the_menu_and_on_an_advert(string press)
    {
        var g = new AdsGame();
        g.Frames(2);
        g.Game.Taps("Tab", "Up");
        Assert.Equal("SettingsButton", g.Game.Focused());
        var settings = g.Game.Scene.Find("SettingsButton")!.GetComponent<Splitfire.Runtime.Ui.UiButton>()!;
        // Held, the control keeps its pressed look; let go, it loses it.
        Assert.True(Do(g, press, heldFrames: 3));
        Assert.True(g.C.Ui.SettingsBar!.ActiveSelf);
        Assert.False(settings.Pressed);

        var ad = g.Network.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty());
        g.Worker.RunDue();
        ad.Show();
        g.Run(HouseAdPresenter.CloseDelaySeconds + 0.2);
        g.Game.Tap("Tab");
        Do(g, press);
        Assert.False(g.Network.IsShowing);
    }

    /// <summary>The input held for <paramref name="heldFrames"/> frames, then let go for one; whether the control the ring was on looked pressed while it was held.</summary>
    private static bool Do(AdsGame g, string input, int heldFrames = 1)
    {
        var (kind, name) = (input.Split(' ')[0], input.Split(' ')[1]);
        var keys = g.Game.Services.Input;
        Action<bool> hold = kind switch
        {
            "key" => down => keys.SetKey(name, down),
            "pad" => down => keys.SetGamepad(down ? PadAndKeys.Pad(Enum.Parse<GamepadButtons>(name)) : PadAndKeys.Pad()),
            _ => down =>
            {
                var (x, y) = name switch { "up" => (0f, -1f), "down" => (0f, 1f), "left" => (-1f, 0f), _ => (1f, 0f) };
                keys.SetGamepad(down ? PadAndKeys.Pad(stickX: x, stickY: y) : PadAndKeys.Pad());
            },
        };
        hold(true);
        g.Frames(heldFrames);
        var pressed = keys.Focus.Current is { Pressed: true };
        hold(false);
        g.Frame();
        return pressed;
    }
}
