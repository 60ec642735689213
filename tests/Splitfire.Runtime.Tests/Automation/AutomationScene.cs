/*
 * Provides the screen, host and script loop that the automation tests work on. Build lays out a
 * menu with a working, a locked and a hidden button, and beside it a touch pad whose components
 * record what input reached them. Host puts that scene on a headless host with fixed conditions,
 * and Run plays a script on it frame by frame. Tests then read the recorded values from the
 * scene's components.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Tests.Automation;

/// <summary>Records what the pointer did to its touch area, in world units.</summary>
public sealed class PointerLog : Component, IPointerHandler
{
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEvent e) => Events.Add(Describe("down", e));
    public void OnPointerDrag(PointerEvent e) => Events.Add(Describe("drag", e));
    public void OnPointerUp(PointerEvent e) => Events.Add(Describe("up", e));

    /// <summary>
    /// Invariant format with two decimals keeps the text the same under any culture: a press at the
    /// pad's position reads "down 1.00 -3.00".
    /// </summary>
    private static string Describe(string what, PointerEvent e) =>
        FormattableString.Invariant($"{what} {e.WorldPosition.X:0.00} {e.WorldPosition.Y:0.00}");
}

/// <summary>Counts the frames in which a key went down, and its held frames.</summary>
public sealed class KeyWatch : Component
{
    public string Key = KeyNames.Escape;
    public int Presses;
    public int HeldFrames;

    protected internal override void Update()
    {
        // A key held for three frames adds 1 to Presses and 3 to HeldFrames.
        if (Scene.Input.WasKeyPressed(Key)) Presses++;
        if (Scene.Input.IsKeyDown(Key)) HeldFrames++;
    }
}

/// <summary>A component with one field of every kind a dump shows.</summary>
public sealed class DumpProbe : Component
{
    public enum Mode { Idle, Running }

    public bool Flag = true;
    public int Count = 3;
    public float Ratio = 0.1f;
    public double Precise = 1.0 / 3.0;
    public string Label = "x";
    public string? Missing;
    public Mode State = Mode.Running;
    public Vector2 Dir = new(1, -2);
    public Vector3 Spot = new(0.5f, 0.25f, 0);
    public Color Tint = new(1, 0.5f, 0, 1);
    public Color? Optional;
    public float Broken = float.NaN;
    public readonly List<int> Items = new() { 1, 2 };
    public int[] Slots = new int[4];
    public GameObject? Reference;
}

/// <summary>A small screen for the automation tests: a camera, a canvas with controls, a touch area.</summary>
public static class AutomationScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        scene.MainCamera = cam.AddComponent<Camera>();

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
        var panel = scene.CreateObject("MenuPanel", canvas);
        panel.AddComponent(new UiRect { X = 140, Y = 1300, Width = 800, Height = 300 });
        var ok = scene.CreateObject("OkButton", panel);
        // Offsets count from the parent: 140 + 150 and 1300 + 75 put the button at (290, 1375) in
        // the reference area, with its centre at (540, 1450).
        ok.AddComponent(new UiRect { X = 150, Y = 75, Width = 500, Height = 150 });
        // A probe doubles as the click counter. The working button adds 1 and the locked one 100,
        // so a Count of 101 would show that a locked press got through.
        var clicks = ok.AddComponent(new DumpProbe { Count = 0 });
        ok.AddComponent<UiButton>().OnClick.Add(() => clicks.Count++);
        var label = scene.CreateObject("OkText", ok);
        label.AddComponent(new UiRect { Width = 500, Height = 150 });
        label.AddComponent(new UiText { Text = "OK •" });
        var locked = scene.CreateObject("LockedButton", canvas);
        locked.AddComponent(new UiRect { X = 0, Y = 0, Width = 200, Height = 200 });
        locked.AddComponent(new UiButton { Interactable = false }).OnClick.Add(() => clicks.Count += 100);
        var hidden = scene.CreateObject("HiddenButton", canvas);
        hidden.AddComponent(new UiRect { X = 800, Y = 0, Width = 200, Height = 200 });
        hidden.AddComponent<UiButton>();
        // Switched off after its components are added, so the object exists in the scene but is
        // not showing.
        hidden.SetActive(false);

        var pad = scene.CreateObject("Pad");
        pad.Transform.LocalPosition = new Vector3(1, -3, 0);
        pad.AddComponent(new TouchArea { Size = new Vector2(2, 2) });
        pad.AddComponent<PointerLog>();
        pad.AddComponent<KeyWatch>();
        pad.AddComponent(new WorldText { Text = "12" });
    }

    public static HeadlessHost Host(ulong seed = 7, Action<Services>? configure = null)
    {
        // A fixed seed makes runs repeatable, the screen is half the 1080 × 1920 reference in each
        // direction, and log lines are dropped.
        var services = new Services
        {
            Random = new Randomness.SeededRandom(seed),
            Screen = new ScreenInfo { Width = 540, Height = 960 },
            Log = new DevLog(_ => { }),
        };
        // Called after the defaults are set and before the host exists, so the scene is built with
        // whatever it adds.
        configure?.Invoke(services);
        return new HeadlessHost(services, Build);
    }

    /// <summary>Runs a script to its end the way a host does: the runner first, then the frame.</summary>
    public static int Run(HeadlessHost host, string script, Action<string>? screenshot = null, int maxFrames = 100_000)
    {
        var runner = new ScriptRunner(Script.Parse(script), host.Loop, screenshot);
        var frames = 0;
        // The limit is tested first, so a script that never ends stops after maxFrames. When the
        // runner reports the end, no further frame is run or counted.
        while (frames < maxFrames && runner.BeforeFrame())
        {
            host.Frame();
            frames++;
        }
        return frames;
    }
}
