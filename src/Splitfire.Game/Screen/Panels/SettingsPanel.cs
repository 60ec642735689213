using Splitfire.Game.Art;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;

namespace Splitfire.Game.Screen.Panels;

/// <summary>
/// The settings bar of the menu, opened by the gear: the sound, music and vibration switches, a
/// volume slider beside each of sound and music, reduced motion, muting in the background, a small
/// quit control beside the title, the reset at the bottom and, in a test build, a line under it
/// saying that offline earnings follow this computer's clock. 1000 × 790 reference units under the
/// gear, clear of the play control.
/// </summary>
public static class SettingsPanel
{
    private const float BarWidth = 1000, Inner = 36, SwitchX = BarWidth - Inner - SwitchWidth, SwitchWidth = 184, SwitchHeight = 84;

    public static void Build(Scene scene, PanelSet p, ScreenComponents c, GameObject menu, string? clockNote = null)
    {
        // It ends above the play control, which stays in reach while the bar is open.
        var bar = p.SettingsBar = Card(scene, "SettingsBar", menu, 40, 210, BarWidth, 790, radius: 44);
        Text(scene, "SettingsTitle", bar, Inner, 24, 500, 70, "SETTINGS", 44, Muted, TextAlign.Left);
        Button(scene, "AskToQuitButton", bar, BarWidth - Inner - 190, 20, 190, 76, "QUIT", Muted, () => c.Desktop.AskToQuit(), 36, icon: PanelIcons.Power);

        (p.SoundOnButton, p.SoundOffButton) = SwitchRow(scene, bar, "Sound", "SOUND", PanelIcons.Sound, 104, v => c.Ui.SetSoundMode(v), VolumeLabelWidth);
        (p.EffectsVolumeSlider, p.EffectsVolumeText) = VolumeRow(scene, bar, "EffectsVolume", 104, v => c.Settings.SetEffectsVolume(v), () => c.Settings.SaveVolumes());
        (p.MusicOnButton, p.MusicOffButton) = SwitchRow(scene, bar, "Music", "MUSIC", PanelIcons.Music, 214, v => c.Ui.SetMusicMode(v), VolumeLabelWidth);
        (p.MusicVolumeSlider, p.MusicVolumeText) = VolumeRow(scene, bar, "MusicVolume", 214, v => c.Settings.SetMusicVolume(v), () => c.Settings.SaveVolumes());
        Quieted(bar, p.SoundOnButton, p.EffectsVolumeSlider, p.EffectsVolumeText);
        Quieted(bar, p.MusicOnButton, p.MusicVolumeSlider, p.MusicVolumeText);
        (p.VibrateOnButton, p.VibrateOffButton) = SwitchRow(scene, bar, "Vibration", "VIBRATION", PanelIcons.Vibrate, 324, v => c.Ui.SetVibrationMode(v));
        (p.ReducedMotionOnButton, p.ReducedMotionOffButton) = SwitchRow(scene, bar, "ReducedMotion", "REDUCED MOTION", PanelIcons.Calm, 434, v => c.Settings.SetReducedMotion(v));
        (p.MuteUnfocusedOnButton, p.MuteUnfocusedOffButton) = SwitchRow(scene, bar, "MuteUnfocused", "MUTE IN BACKGROUND", PanelIcons.Away, 544, v => c.Settings.SetMuteUnfocused(v));

        Box(scene, "SettingsRule", bar, Inner, 654, BarWidth - 2 * Inner, 4, Track);
        Button(scene, "ResetButton", bar, Inner, 668, BarWidth - 2 * Inner, 72, "RESET PROGRESS", Danger, () =>
        {
            p.ResetConfirmPanel.SetActive(true);
            c.Sound.PlaySFXSound();
        }, 38);
        if (clockNote is not null) Text(scene, "ClockNoteText", bar, Inner, 744, BarWidth - 2 * Inner, 40, clockNote, 32, Muted, bold: false);
        bar.SetActive(false);
    }

    /// <summary>A volume row fades back while its switch is off.</summary>
    private static void Quieted(GameObject bar, GameObject on, UiSlider slider, UiText value) =>
        bar.AddComponent(new VolumeRowLook { OnFace = on, Slider = slider.GetComponent<UiRect>(), Value = value.GetComponent<UiRect>() });

    /// <summary>The caption of a row that also carries a volume slider.</summary>
    private const float VolumeLabelWidth = 150, VolumeX = 316, VolumeWidth = 330;

    /// <summary>One switch of the settings bar: icon, caption, and its two faces (only one is shown).</summary>
    private static (GameObject On, GameObject Off) SwitchRow(Scene scene, GameObject bar, string name, string caption, Sprite icon, float y, Action<bool> set, float labelWidth = SwitchX - 180)
    {
        var chip = Box(scene, name + "IconChip", bar, Inner, y, 100, 100, Ink, 30);
        chip.GetComponent<UiImage>()!.Shadow = false;
        Icon(scene, name + "Icon", chip, 20, 20, 60, 60, icon);
        Text(scene, name + "Label", bar, 160, y, labelWidth, 100, caption, 38, Ink, TextAlign.Left);
        var on = SwitchFace(scene, bar, name + "OnButton", SwitchX, y + 8, true, () => set(false));
        var off = SwitchFace(scene, bar, name + "OffButton", SwitchX, y + 8, false, () => set(true));
        off.SetActive(false);
        return (on, off);
    }

    private static GameObject SwitchFace(Scene scene, GameObject bar, string name, float x, float y, bool on, Action onClick)
    {
        const float w = SwitchWidth, h = SwitchHeight;
        var face = Box(scene, name, bar, x, y, w, h, on ? Good : Muted, h / 2);
        face.GetComponent<UiImage>()!.Shadow = false;
        face.AddComponent<UiButton>().OnClick.Add(onClick);
        var knob = Box(scene, name + "Knob", face, on ? w - h + 8 : 8, 8, h - 16, h - 16, Color.White, (h - 16) / 2);
        knob.GetComponent<UiImage>()!.Shadow = false;
        Text(scene, name + "Label", face, on ? 14 : h - 4, 0, w - h - 10, h, on ? "ON" : "OFF", 36, Color.White);
        return face;
    }

    /// <summary>
    /// A volume slider between its switch's caption and the switch: a track with a fill and a round
    /// knob, the value in whole percent beside it. Every move is applied at once; letting go makes it durable.
    /// </summary>
    private static (UiSlider Slider, UiText Value) VolumeRow(Scene scene, GameObject bar, string name, float rowY, Action<float> change, Action settle)
    {
        const float x = VolumeX, w = VolumeWidth, h = 64, knob = 52, inset = knob / 2;
        var y = rowY + 18;
        var go = Box(scene, name + "Slider", bar, x, y, w, h);
        go.AddComponent<UiButton>();
        var track = Box(scene, name + "Track", go, inset, (h - 18) / 2, w - 2 * inset, 18, Track, 9);
        track.GetComponent<UiImage>()!.Shadow = false;
        var fill = Box(scene, name + "Fill", track, 0, 0, w - 2 * inset, 18, Good, 9).GetComponent<UiImage>()!;
        fill.Shadow = false;
        fill.IsFillBar = true;
        var knobRect = Box(scene, name + "Knob", go, w - knob, (h - knob) / 2, knob, knob, Color.White, knob / 2).GetComponent<UiRect>()!;
        knobRect.GameObject.GetComponent<UiImage>()!.Outline = Track;
        knobRect.GameObject.GetComponent<UiImage>()!.OutlineWidth = 3;
        var slider = go.AddComponent(new UiSlider { Inset = inset, Fill = fill, Knob = knobRect, Value = 1f });
        slider.OnChanged.Add(change);
        slider.OnReleased.Add(settle);
        var value = Text(scene, name + "Text", bar, x + w + 8, y, SwitchX - 16 - (x + w + 8), h, "100%", 36, Ink, TextAlign.Right);
        return (slider, value);
    }
}
