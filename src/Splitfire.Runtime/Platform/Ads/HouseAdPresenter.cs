using System.Globalization;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>
/// Puts the simulated network's adverts on the screen as house adverts made of ordinary
/// interface elements, on an overlay root (<see cref="LayerName"/>) above the whole game: the
/// renderer draws them and the pointer presses them like any control, and the automation finds
/// them by name. It is the loop's frame gate while a full-screen advert shows: the game stands
/// still, and the advert gets the real frame time and the pointer. An interstitial's close
/// control appears after <see cref="CloseDelaySeconds"/>; a rewarded video plays for
/// <see cref="VideoSeconds"/> with a skip control (closed without the reward), then earns the
/// reward and closes. What to promote comes from the game's <see cref="IHouseAdCatalog"/>, asked
/// each time an advert appears, so it follows what the player has meanwhile.
/// </summary>
public sealed class HouseAdPresenter : IFrameGate
{
    public const string LayerName = "Adverts";
    public const string CloseButtonName = "AdCloseButton";
    public const string SkipButtonName = "AdSkipButton";
    /// <summary>The banner's button, which takes the player to what it promotes.</summary>
    public const string PlayButtonName = "AdPlayButton";

    /// <summary>Seconds before the interstitial's close control appears.</summary>
    public const double CloseDelaySeconds = 3.0;

    /// <summary>Length of the rewarded video.</summary>
    public const double VideoSeconds = 5.0;

    /// <summary>A stall counts for a quarter of a second at most, so a video cannot jump to its end.</summary>
    private const double MaxFrameSeconds = 0.25;

    private static readonly HouseAdCreative Plain = new("HOUSE ADVERT", "Nothing to promote yet", null, new Color(0.25f, 0.55f, 0.95f));

    private readonly SimulatedAdNetwork _network;
    private Scene? _scene;
    private GameObject? _root, _bannerSlot, _fullSlot;
    private (BannerShowing Showing, GameObject View)? _banner;
    private (AdShowing Showing, HouseAdLayout.FullScreen View, IHouseAdScene? Video)? _full;

    public HouseAdPresenter(SimulatedAdNetwork network) => _network = network;

    /// <summary>Where the full-screen advert goes on the current screen.</summary>
    public GameObject? PointerRoot => _fullSlot;

    public bool HoldsFrame => _network.Current is not null && _root is not null;

    public void ScreenLoaded(Scene scene)
    {
        _scene = scene;
        Attach(scene);
        Sync();
    }

    private void Attach(Scene scene)
    {
        if (_root is { IsDestroyed: false } old && old.Scene == scene) old.SetActive(false);
        _banner = null;
        _full = null;
        _root = scene.CreateOverlay(LayerName);
        _root.AddComponent(new HouseAdLayer(this));
        // The banner below, the full-screen card above it, whichever came first.
        _bannerSlot = scene.CreateObject("Banner", _root);
        _fullSlot = scene.CreateObject("FullScreen", _root);
    }

    public void HeldFrame(double realSeconds)
    {
        Sync();
        if (_full is not { } full) return;
        if (KeysAndPad(full.View))
        {
            Sync();
            return;
        }
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        full.Showing.Seconds += Math.Min(realSeconds, MaxFrameSeconds);
        Pose(full.Showing, full.View, full.Video);
        if (full.Showing.Kind == AdKind.Rewarded && full.Showing.Seconds >= VideoSeconds - 1e-9)
        {
            full.Showing.End(rewarded: true);
            Sync();
        }
    }

    /// <summary>
    /// Makes the screen show what the network shows: the full-screen advert and the banner, each
    /// built afresh with a creative of the moment when it appears and taken down when it goes.
    /// Runs after every game frame's steps and in every held frame.
    /// </summary>
    internal void Sync()
    {
        if (_scene is not { IsDiscarded: false } scene) return;
        // Whatever took the layer away (a destroy from the game), an advert on screen needs it back, or nothing could close it.
        if (_root is not { IsDestroyed: false, DestroyPending: false }) Attach(scene);
        var (bannerSlot, fullSlot) = (_bannerSlot!, _fullSlot!);

        var current = _network.Current;
        if (_full is { } full && full.Showing != current)
        {
            TakeDown(scene, full.View.Root);
            _full = null;
        }
        if (current is not null && _full is null)
        {
            var catalog = Catalog(scene);
            var creative = catalog?.Next(current.Kind) ?? Plain;
            var view = HouseAdLayout.Card(scene, fullSlot, current.Kind, creative, catalog?.GameName ?? "", current.IsTest,
                close: () => current.End(rewarded: false), skip: () => current.End(rewarded: false));
            var video = view.Screen is { } screen ? catalog?.BuildVideo(scene, screen, creative) : null;
            if (video is null && view.Screen is { } still && creative.Picture is { } pic)
                HouseAdLayout.Picture(scene, "AdPicture", still, 25, 25, HouseAdLayout.VideoSize - 50, HouseAdLayout.VideoSize - 50, pic);
            _full = (current, view, video);
            Pose(current, view, video);
        }

        var banner = _network.VisibleBanner;
        if (_banner is { } shown && shown.Showing != banner)
        {
            TakeDown(scene, shown.View);
            _banner = null;
        }
        if (banner is not null && _banner is null)
        {
            var creative = Catalog(scene)?.Next(AdKind.Banner) ?? Plain;
            _banner = (banner, HouseAdLayout.Banner(scene, bannerSlot, creative, banner.IsTest));
        }
        if (_banner is { } strip) Shade(strip.View, scene.Services.Get<BannerShade>()?.Over);
    }

    /// <summary>
    /// The advert without a mouse, with the menus' <see cref="MenuKeys"/>: back presses its close
    /// control once it shows (or the video's skip control), as a phone's back button does; a move
    /// puts the focus ring on it, and a press presses it once the ring is on it. The first
    /// of those presses only shows the ring, so a press meant for the game just before the advert
    /// came cannot close or skip it. True when the control was pressed.
    /// </summary>
    private bool KeysAndPad(HouseAdLayout.FullScreen view)
    {
        if (_scene is not { } scene) return false;
        var control = (view.Close is { ActiveInHierarchy: true } close ? close : view.Skip is { ActiveInHierarchy: true } skip ? skip : null)?.GetComponent<UiButton>();
        if (control is null) return false;
        var input = scene.Input;
        var focus = input.Focus;
        var press = MenuKeys.Press(input);
        if (MenuKeys.Back(input) || (press && focus.Visible && focus.Current == control))
        {
            control.Click();
            return true;
        }
        if (press || MenuKeys.AnyMove(input))
        {
            focus.Set(control);
            focus.Visible = true;
        }
        return false;
    }

    private static void Pose(AdShowing showing, HouseAdLayout.FullScreen view, IHouseAdScene? video)
    {
        var t = showing.Seconds;
        if (showing.Kind == AdKind.Rewarded)
        {
            var fraction = (float)Math.Clamp(t / VideoSeconds, 0, 1);
            if (view.Progress is { } bar) bar.FillAmount = fraction;
            var left = VideoSeconds - t;
            if (view.RewardText is { } text)
                text.Text = left > 1e-9 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {HouseAdLayout.SecondsLeft(left)} s") : "Reward earned";
            video?.Play(Math.Min(t, VideoSeconds), VideoSeconds);
            return;
        }
        var open = t >= CloseDelaySeconds - 1e-9;
        view.Close?.SetActive(open);
        if (view.Countdown is { } countdown)
        {
            countdown.Text = open ? "" : HouseAdLayout.SecondsLeft(CloseDelaySeconds - t);
            countdown.GameObject.Parent?.SetActive(!open);
        }
    }

    /// <summary>
    /// The banner under the dimming the game lays over its screen now, or bright. Dimmed, its
    /// button takes no press: the dialog that dims the game is what the player deals with then.
    /// </summary>
    private static void Shade(GameObject strip, Color? over)
    {
        foreach (var child in strip.Children)
        {
            if (child.Name == HouseAdLayout.BannerShadeName)
            {
                if (over is { } dim) child.GetComponent<UiImage>()!.Color = dim;
                child.SetActive(over is not null);
            }
            foreach (var part in child.Children)
                if (part.Name == PlayButtonName && part.GetComponent<UiButton>() is { } play) play.Interactable = over is null;
        }
    }

    private static IHouseAdCatalog? Catalog(Scene scene) => scene.Services.Get<IHouseAdCatalog>();

    /// <summary>Gone from the screen at once (drawing and pointer), destroyed with the frame's other destroys.</summary>
    private static void TakeDown(Scene scene, GameObject view)
    {
        view.SetActive(false);
        scene.Destroy(view);
    }
}

/// <summary>The house adverts' overlay root: after each frame's steps it brings the adverts on screen up to date.</summary>
public sealed class HouseAdLayer : Component
{
    private readonly HouseAdPresenter _presenter;

    public HouseAdLayer(HouseAdPresenter presenter) => _presenter = presenter;

    protected internal override void LateUpdate() => _presenter.Sync();
}
