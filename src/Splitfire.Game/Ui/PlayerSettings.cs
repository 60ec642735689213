using System.Globalization;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// The desktop player's settings beside the sound, music and vibration switches: effects and music
/// volume (0–100 % of the game's own levels, so 100 % is how the game has always sounded; the
/// switches still mute), reduced motion (no landing shake, no jolt of the view, no confetti) and
/// muting while the window is in the background. Stored under keys of their own, which the game's
/// other keys never use; an absent key reads as the default.
/// </summary>
public sealed class PlayerSettings : Component
{
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string ReducedMotionKey = "Settings.ReducedMotion";
    public const string MuteUnfocusedKey = "Settings.MuteUnfocused";

    /// <summary>
    /// Saved keys that are the player's settings rather than progress, which a reset of the game
    /// keeps: these, and the desktop window's place and size, saved under "Window.".
    /// </summary>
    public static readonly IReadOnlyList<string> KeptOnResetPrefixes = ["Settings.", "Window."];

    public static bool OutlivesReset(string key)
    {
        foreach (var prefix in KeptOnResetPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    public UiSlider? EffectsSlider, MusicSlider;
    public UiText? EffectsText, MusicText;
    public GameObject? ReducedMotionOnButton, ReducedMotionOffButton, MuteUnfocusedOnButton, MuteUnfocusedOffButton;

    public static float EffectsVolume(PrefStore prefs) => Volume(prefs, EffectsVolumeKey);
    public static float MusicVolume(PrefStore prefs) => Volume(prefs, MusicVolumeKey);
    public static bool ReducedMotion(PrefStore prefs) => prefs.GetInt(ReducedMotionKey) == 1;
    /// <summary>On unless switched off; a value saved as anything but a whole number counts as none saved.</summary>
    public static bool MuteUnfocused(PrefStore prefs) => !prefs.TryGet(MuteUnfocusedKey, out var e) || e.Kind != PrefKind.Int || e.Int == 1;

    /// <summary>The saved level within 0–1; one saved as another kind (text, a whole number) or not finite counts as none saved: full.</summary>
    private static float Volume(PrefStore prefs, string key) =>
        prefs.TryGet(key, out var e) && e.Kind == PrefKind.Float && float.IsFinite(e.Float) ? Math.Clamp(e.Float, 0f, 1f) : 1f;

    protected override void Awake()
    {
        var prefs = Scene.Prefs;
        if (EffectsSlider is not null) EffectsSlider.Value = EffectsVolume(prefs);
        if (MusicSlider is not null) MusicSlider.Value = MusicVolume(prefs);
        ShowVolumes();
        ShowSwitch(ReducedMotionOnButton, ReducedMotionOffButton, ReducedMotion(prefs));
        ShowSwitch(MuteUnfocusedOnButton, MuteUnfocusedOffButton, MuteUnfocused(prefs));
        ApplyGains();
    }

    protected override void Update() => ApplyGains();

    public void SetEffectsVolume(float value) => SetVolume(EffectsVolumeKey, EffectsSlider, value);

    public void SetMusicVolume(float value) => SetVolume(MusicVolumeKey, MusicSlider, value);

    private void SetVolume(string key, UiSlider? slider, float value)
    {
        Scene.Prefs.SetFloat(key, Math.Clamp(value, 0f, 1f));
        if (slider is not null && slider.Value != value) slider.Value = value;
        ShowVolumes();
        ApplyGains();
        // Dragged, it is made durable when let go; stepped by a key, at once.
        if (slider?.GetComponent<UiButton>() is not { Pressed: true }) Scene.Prefs.Save();
    }

    /// <summary>A volume settled (the slider let go, a key step): make it durable now.</summary>
    public void SaveVolumes() => Scene.Prefs.Save();

    public void SetReducedMotion(bool on)
    {
        Scene.Prefs.SetInt(ReducedMotionKey, on ? 1 : 0);
        ShowSwitch(ReducedMotionOnButton, ReducedMotionOffButton, on);
        SFXMenager.instance?.PlaySFXSound();
        Scene.Prefs.Save();
    }

    public void SetMuteUnfocused(bool on)
    {
        Scene.Prefs.SetInt(MuteUnfocusedKey, on ? 1 : 0);
        ShowSwitch(MuteUnfocusedOnButton, MuteUnfocusedOffButton, on);
        SFXMenager.instance?.PlaySFXSound();
        Scene.Prefs.Save();
    }

    /// <summary>The player's levels on the two sources; nothing while the window is away, if so chosen.</summary>
    private void ApplyGains()
    {
        if (SFXMenager.instance is not { } sound) return;
        var prefs = Scene.Prefs;
        var away = Scene.Input.IsKeyDown(KeyNames.Unfocused) && MuteUnfocused(prefs) ? 0f : 1f;
        if (sound.audioSource is { } effects) effects.Gain = EffectsVolume(prefs) * away;
        if (sound.bgSource is { } music) music.Gain = MusicVolume(prefs) * away;
    }

    private void ShowVolumes()
    {
        var prefs = Scene.Prefs;
        if (EffectsText is not null) EffectsText.Text = Percent(EffectsVolume(prefs));
        if (MusicText is not null) MusicText.Text = Percent(MusicVolume(prefs));
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static void ShowSwitch(GameObject? on, GameObject? off, bool state)
    {
        on?.SetActive(state);
        off?.SetActive(!state);
    }
}
