/*
 * Drives the game screen through its settings controls and checks the results: the output volumes
 * of the effects and music sources, slider values, labels, stored prefs, camera position and
 * confetti. A test typically builds a GameHost, clicks controls by name, runs frames and reads
 * back through Output, Slider and Text. The persistence tests open a PrefStoreFile in a temporary
 * folder, dispose it and open it again, so the second half sees what reached the file. Prefs that
 * a screen should start with are written before the host is built.
 */
using System.Numerics;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Input;
using Splitfire.Game.Tests.Support;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;
using Splitfire.Testing;

namespace Splitfire.Game.Tests.Settings;

/// <summary>The desktop settings beside the game's own switches: volumes, reduced motion, muting in the background.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// Reads the sources through Components at the moment of the call, so it follows the current
    /// screen. The music source has a base level of 0.4 that the slider scales: 100% gives 0.4, and
    /// 80% gives 0.32.
    /// </summary>
    private static (float Effects, float Music) Output(GameHost game) =>
        (game.Components.Sound.audioSource!.OutputVolume, game.Components.Sound.bgSource!.OutputVolume);

    /// <summary>
    /// The null-forgiving lookups make a missing object or component end the test with an exception
    /// here.
    /// </summary>
    private static UiSlider Slider(GameHost game, string name) => game.Scene.Find(name)!.GetComponent<UiSlider>()!;

    private static string Text(GameHost game, string name) => game.Scene.Find(name)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void A_fresh_game_sounds_as_always_and_the_switches_still_mute_whatever_the_sliders_say()
    {
        // No store is passed, so the host makes an empty one and the values below are the
        // defaults.
        var game = new GameHost();
        game.Host.Click("SettingsButton");
        Assert.Equal((1f, 0.4f), Output(game));
        Assert.Equal(("100%", "100%"), (Text(game, "EffectsVolumeText"), Text(game, "MusicVolumeText")));
        Assert.True(game.Scene.Find("ReducedMotionOffButton") is not null && game.Scene.Find("MuteUnfocusedOnButton") is not null);
        // The game's own keys are not touched by the new settings.
        Assert.DoesNotContain(game.Prefs.Entries(), e => e.Key.StartsWith("Settings.", StringComparison.Ordinal));

        // The button is named for the state it shows, so clicking SoundOnButton switches the sound
        // off. The stored flag runs the other way round from the name: 1 means muted.
        game.Host.Click("SoundOnButton");
        game.Host.Click("MusicOnButton");
        Assert.Equal((0f, 0f), Output(game));
        Assert.Equal((1, 1), (game.Prefs.GetInt(PrefKeys.Sound), game.Prefs.GetInt(PrefKeys.Music)));
        // The switch silences the output but leaves the slider at 1, so the chosen volume is still
        // there when the sound is switched on again.
        Assert.Equal(1f, Slider(game, "EffectsVolumeSlider").Value);
    }

    /// <summary>A volume row fades back while its own switch is off, and only that row.</summary>
    [Fact]
    public void A_volume_row_fades_while_its_sound_is_switched_off()
    {
        var game = new GameHost();
        game.Host.Click("SettingsButton");
        // Looks the control up anew at each call and reads the alpha of its rectangle. A frame is
        // run after each click before the alpha is read.
        float Alpha(string name) => game.Scene.Find(name)!.GetComponent<UiRect>()!.Alpha;
        game.Frames(1);
        Assert.Equal((1f, 1f), (Alpha("EffectsVolumeSlider"), Alpha("MusicVolumeSlider")));

        game.Host.Click("SoundOnButton");
        game.Frames(1);
        // The 0.4 here is the faded alpha, unrelated to the music base level of the same number.
        // The slider and its label fade together while the music row stays at 1.
        Assert.Equal((0.4f, 0.4f, 1f), (Alpha("EffectsVolumeSlider"), Alpha("EffectsVolumeText"), Alpha("MusicVolumeSlider")));

        // Switches the sound back on and the music off, so the fade has to move from one row to
        // the other.
        game.Host.Click("SoundOffButton");
        game.Host.Click("MusicOnButton");
        game.Frames(1);
        Assert.Equal((1f, 0.4f, 0.4f), (Alpha("EffectsVolumeSlider"), Alpha("MusicVolumeSlider"), Alpha("MusicVolumeText")));
    }

    /// <summary>
    /// The kind picks the setter, so the first two rows store a type that a volume is not read from
    /// and show the default. Among the floats, -3 is held to 0%, 70000 to 100%, and NaN and
    /// -Infinity show 100%.
    /// </summary>
    [Theory]
    [InlineData("text", "loud", "100%")]
    [InlineData("int", "1", "100%")]
    [InlineData("float", "NaN", "100%")]
    [InlineData("float", "-Infinity", "100%")]
    [InlineData("float", "-3", "0%")]
    [InlineData("float", "70000", "100%")]
    [InlineData("float", "0.25", "25%")]
    public void An_odd_saved_volume_reads_as_the_nearest_sound_one_and_a_mistyped_one_as_none_saved(string kind, string value, string shown)
    {
        var prefs = new PrefStore();
        // The same odd value goes under both keys, so a row also tests the muting switch. In the
        // "int" row the 1 is a proper value for that switch and reads as on; in the others it
        // falls back to on.
        foreach (var key in new[] { PlayerSettings.EffectsVolumeKey, PlayerSettings.MuteUnfocusedKey })
        {
            switch (kind)
            {
                case "text": prefs.SetString(key, value); break;
                case "int": prefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                // The invariant culture makes "0.25", "NaN" and "-Infinity" parse alike whatever
                // the machine's regional settings.
                default: prefs.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        // The store is filled first because the screen is built inside this constructor.
        var game = new GameHost(prefs: prefs);
        game.Host.Click("SettingsButton");
        Assert.Equal(shown, Text(game, "EffectsVolumeText"));
        // The expected output is worked out from the label: "25%" loses its sign and becomes 25 /
        // 100 = 0.25, so label and sound must agree.
        Assert.Equal(float.Parse(shown.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture) / 100f, Output(game).Effects);
        // A background-muting switch saved as anything but a whole number is as if none were saved: on.
        Assert.True(PlayerSettings.MuteUnfocused(prefs));
    }

    [Fact]
    public void Sliders_reduced_motion_and_background_muting_persist_across_a_restart_in_the_store_file()
    {
        using var dir = new TempDir("splitfire-settings-");
        var folder = dir.Path;
        var log = new DevLog(_ => { });
        // This block disposes the first store before the second one opens the same folder, which
        // plays the part of a restart.
        using (var file = PrefStoreFile.Open(folder, log, TimeProvider.System))
        {
            var game = new GameHost(prefs: file.Store);
            game.Host.Click("SettingsButton");
            // Drag the effects knob to the middle of its track with the pointer.
            var track = game.Scene.Find("EffectsVolumeTrack")!.GetComponent<UiRect>()!;
            // Absolute gives the track in interface units, while the pointer takes screen
            // positions, hence the multiplication by the scale.
            var scale = game.Scene.Screen.UiScale;
            var (x, y, w, h) = track.Absolute();
            // The press lands at the right end of the track, where the knob is at 100%. Moving to
            // x + w / 2 then asks for half, 0.5. Frames run between press, move and release so
            // that the steps arrive one after another.
            game.Host.PointerDown(new Vector2(x + w, y + h / 2) * scale);
            game.Frames(1);
            game.Host.PointerMove(new Vector2(x + w / 2, y + h / 2) * scale);
            game.Frames(2);
            game.Host.PointerUp();
            game.Frames(1);
            // Step the music down four times from the keyboard: down to its row, left onto the slider.
            var music = Slider(game, "MusicVolumeSlider").GetComponent<UiButton>()!;
            game.Tap("Tab");
            // Walks down until the music switch has the focus. The limit of 12 keeps a changed
            // layout from looping forever; the check on the focused control below would then fail.
            for (var i = 0; i < 12 && game.Focused() != "MusicOnButton"; i++) game.Tap("Down");
            // This first Left only moves the focus from the switch to the slider beside it. The
            // four that follow change the value, from 1 to 0.8, which is 0.05 a step.
            game.Tap("Left");
            Assert.Same(music, game.Services.Input.Focus.Current);
            game.Taps("Left", "Left", "Left", "Left");
            // Both clicks flip a switch away from its default: reduced motion goes on, and muting
            // in the background goes off.
            game.Host.Click("ReducedMotionOffButton");
            game.Host.Click("MuteUnfocusedOnButton");
            // Music is base level times slider, 0.4 * 0.8 = 0.32. The effects source has no such
            // factor and gives the slider's 0.5.
            Assert.Equal((0.5f, 0.4f * 0.8f), Output(game));
        }

        using (var file = PrefStoreFile.Open(folder, log, TimeProvider.System))
        {
            var game = new GameHost(prefs: file.Store);
            game.Host.Click("SettingsButton");
            Assert.Equal(0.5f, Slider(game, "EffectsVolumeSlider").Value);
            Assert.Equal(0.8f, Slider(game, "MusicVolumeSlider").Value);
            Assert.Equal(("50%", "80%"), (Text(game, "EffectsVolumeText"), Text(game, "MusicVolumeText")));
            Assert.Equal((0.5f, 0.4f * 0.8f), Output(game));
            Assert.True(PlayerSettings.ReducedMotion(game.Prefs));
            Assert.False(PlayerSettings.MuteUnfocused(game.Prefs));
            // Checks the visible switch as well as the stored value: the button for the on state
            // must be the active one.
            Assert.Contains(game.Scene.Components.OfType<UiButton>(), b => b.GameObject.Name == "ReducedMotionOnButton" && b.GameObject.ActiveSelf);
            // Muting in the background is off now: the window going away changes nothing.
            game.Services.Input.SetKey("Unfocused", true);
            game.Frames(2);
            Assert.Equal((0.5f, 0.4f * 0.8f), Output(game));
        }
    }

    /// <summary>
    /// RESET PROGRESS names coins, upgrades, skins, levels and the record: the player's settings
    /// (volumes, reduced motion, muting in the background, the window's place) stay, in the store
    /// file too; the game's own keys, its switches among them, go as before.
    /// </summary>
    [Fact]
    public void A_reset_of_the_game_keeps_the_players_settings_in_the_store_file()
    {
        using var dir = new TempDir("splitfire-settings-");
        var log = new DevLog(_ => { });
        using (var file = PrefStoreFile.Open(dir.Path, log, TimeProvider.System))
        {
            var game = new GameHost(prefs: file.Store);
            var prefs = game.Prefs;
            prefs.SetInt(PrefKeys.Score, 5000);
            prefs.SetInt(PrefKeys.Sound, 1);
            prefs.SetFloat(PlayerSettings.EffectsVolumeKey, 0.4f);
            prefs.SetFloat(PlayerSettings.MusicVolumeKey, 0.7f);
            prefs.SetInt(PlayerSettings.ReducedMotionKey, 1);
            prefs.SetInt(PlayerSettings.MuteUnfocusedKey, 0);
            // These two keys belong neither to the game nor to the settings panel. One is a number
            // and the other a text, so both types must come through the reset.
            prefs.SetInt("Window.X", 120);
            prefs.SetString("Window.Note", "kept as it was");
            // Saving before the reset puts the old values in the file, so the reset has to clear
            // the game's keys there and not just in memory.
            prefs.Save();
            game.Host.Click("SettingsButton");
            game.Host.Click("ResetButton");
            game.Host.Click("ResetGameDataButton");
            // The first load is the host's own start and the second is the reload made by the
            // confirmed reset.
            Assert.Equal(2, game.Host.Loop.Loads);
            prefs.Save();
        }

        using (var file = PrefStoreFile.Open(dir.Path, log, TimeProvider.System))
        {
            var prefs = file.Store;
            // A reset balance is the starting 200, not 0.
            Assert.Equal(200, prefs.GetInt(PrefKeys.Score));
            Assert.Equal(0, prefs.GetInt(PrefKeys.Sound)); // the switch back on
            Assert.Equal(0.4f, prefs.GetFloat(PlayerSettings.EffectsVolumeKey));
            Assert.Equal(0.7f, prefs.GetFloat(PlayerSettings.MusicVolumeKey));
            Assert.True(PlayerSettings.ReducedMotion(prefs));
            // Muting defaults to on, so reading off here shows that the stored 0 survived.
            Assert.False(PlayerSettings.MuteUnfocused(prefs));
            Assert.Equal(120, prefs.GetInt("Window.X"));
            Assert.Equal("kept as it was", prefs.GetString("Window.Note"));
        }
    }

    /// <summary>Where the drag lets go, as a share of the track's height below its middle (0: on it; 3: well off the slider).</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_volume_dragged_is_in_the_store_file_as_soon_as_the_drag_lets_go_wherever_that_is(float below)
    {
        using var dir = new TempDir("splitfire-settings-");
        // The store stays open to the end of the test, so the file is read below while the game
        // still holds it. Locals are disposed in reverse order: the reading connection, then the
        // store, then the folder.
        using var file = PrefStoreFile.Open(dir.Path, new DevLog(_ => { }), TimeProvider.System);
        var game = new GameHost(prefs: file.Store);
        game.Host.Click("SettingsButton");
        var track = game.Scene.Find("MusicVolumeTrack")!.GetComponent<UiRect>()!;
        var scale = game.Scene.Screen.UiScale;
        var (x, y, w, h) = track.Absolute();
        // Only the height is used: the release point is moved down by that many slider heights, so
        // 3 puts it well outside the control.
        var slider = game.Scene.Find("MusicVolumeSlider")!.GetComponent<UiRect>()!.Absolute();
        game.Host.PointerDown(new Vector2(x + w, y + h / 2) * scale);
        game.Frames(1);
        // Off the slider a drag still follows the pointer across.
        var letGo = new Vector2(x + w / 4, y + h / 2 + below * slider.H);
        // Across, the release point is a quarter of the way along the track in both cases, so the
        // expected volume is 0.25 whatever the height.
        game.Host.PointerMove(letGo * scale);
        game.Frames(2);
        game.Host.PointerUp();
        game.Frames(1);

        // The test itself never calls Save, so the value must reach the file through the release
        // and the frame after it.
        Assert.Equal(0.25f, Slider(game, "MusicVolumeSlider").Value, 0.02f);
        // A separate read-only connection sees what is in the file rather than the store's memory.
        // With pooling off, disposing it lets go of the file before the folder is removed.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file.FilePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'Settings.MusicVolume'";
        // A missing row would give null, which converts to 0 and fails against 0.25.
        Assert.Equal(0.25, Convert.ToDouble(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture), 0.02);
    }

    [Fact]
    public void The_game_goes_quiet_in_the_background_and_comes_back_when_the_window_does()
    {
        var game = new GameHost();
        // The window's absence is fed as a key that stays down until the window returns. Nothing
        // is saved here, so this relies on muting being on by default.
        game.Services.Input.SetKey("Unfocused", true);
        game.Frames(1);
        Assert.Equal((0f, 0f), Output(game));
        game.Services.Input.SetKey("Unfocused", false);
        game.Frames(1);
        Assert.Equal((1f, 0.4f), Output(game));
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still_on_landings_and_throws_no_confetti()
    {
        var prefs = new PrefStore();
        prefs.SetInt(PlayerSettings.ReducedMotionKey, 1);
        var game = new GameHost(seed: 4, prefs: prefs);
        var camera = game.Scene.MainCamera!.Transform;
        var rest = camera.Position;
        var go = game.Scene.Instantiate(game.Components.Levels.BlockLarge!, new Vector3(0.2f, -1f, 0f));
        var block = go.GetComponent<Splitfire.Game.Blocks.BlockController>()!;
        block.Value = 1_000_000;
        // With no wait the block starts its entry at once and can land within the frames below.
        block.waitTime = 0f;
        // The camera is compared after each frame, since a shake that ended back at rest would
        // pass a single check at the end.
        for (var i = 0; i < 120; i++)
        {
            game.Frames(1);
            Assert.Equal(rest, camera.Position);
        }
        // Without a landing the still camera would prove nothing.
        Assert.True(block.isDone, "the block should have landed");

        var card = game.Scene.Find("GameEndCard") ?? game.Components.Ui.GameEndPanel!.Children[1];
        // Plays the card's animation directly, without clearing a level first.
        card.GetComponent<animationHandler>()!.playAnim();
        game.Frames(2);
        Assert.DoesNotContain(game.Scene.Roots, r => r.GetComponent<Confetti>() is not null);

        // Nor when offline coins are collected.
        var away = new DateTimeOffset(2024, 3, 5, 9, 0, 0, TimeSpan.Zero);
        var time = new Economy.ScriptedTimeClient();
        // The clock answers one hour after the stored last date, so there are offline coins to
        // collect.
        time.AnswerTime(away.AddHours(1));
        var offline = Economy.OfflineGame.Start(time, p =>
        {
            p.SetInt(PlayerSettings.ReducedMotionKey, 1);
            p.SetString(PrefKeys.LastDate, TimeText.Format(away));
        });
        Economy.OfflineGame.Settle(offline);
        offline.Components.Time.GetCoin();
        offline.Frames(2);
        // The starting 200 plus 60 for the hour away shows that the coins were really collected,
        // which gives the missing confetti its meaning.
        Assert.Equal(200 + 60, offline.Prefs.GetInt(PrefKeys.Score));
        Assert.DoesNotContain(offline.Scene.Roots, r => r.Name.StartsWith("Confetti", StringComparison.Ordinal));
    }
}
