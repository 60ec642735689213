/*
 * Checks which clips the game's sound component plays, when its short locks refuse a repeat, how
 * the music fades, and how the sound, music and vibration switches reach the stored preferences.
 * The tests build a GameHost, call the sound or UI component directly, and read the result from
 * the audio log, the two sources' volumes and the preference entries. Game time moves only when a
 * test runs frames, so two calls with no frames between them happen at the same instant.
 */
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;
using Splitfire.Game.Ui;

namespace Splitfire.Game.Tests.Ui;

public class SoundTests
{
    /// <summary>
    /// Counts over the whole log since the host was built, so expected numbers add up through a
    /// test. Volume is not looked at, so a silent one-shot counts as heard.
    /// </summary>
    private static int Heard(GameHost game, string clip) => game.Audio.Log.Count(e => e.Action == "oneshot" && e.Clip == clip);

    /// <summary>Each sound the game asks for, and the clip that must then sound.</summary>
    public static readonly TheoryData<string, string> Requests = new()
    {
        { nameof(SFXMenager.PlaySFXSound), "click" },
        { nameof(SFXMenager.PlayGameoverSound), "gameover" },
        { nameof(SFXMenager.PlayLevelEndSound), "levelend" },
        { nameof(SFXMenager.PlayBlockExplodeSound), "explode" },
        { nameof(SFXMenager.PlaygetCoinSound), "coin" },
        { nameof(SFXMenager.PlayBlockHitSound), "bounce" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_sound_request_plays_its_own_clip(string request, string clip)
    {
        // Loading a host already logs a click, so the mark taken below leaves out what loading
        // played; the "click" row relies on that.
        var game = new GameHost();
        var sound = game.Components.Sound;
        var before = game.Audio.Log.Count;
        // GetMethod finds only public methods and the null passes no arguments, so a listed
        // request has to stay public and parameterless.
        typeof(SFXMenager).GetMethod(request)!.Invoke(sound, null);
        var played = game.Audio.Log.Skip(before).Where(e => e.Action == "oneshot").Select(e => e.Clip);
        // Comparing the whole sequence also fails a request that plays a second clip or repeats
        // its own.
        Assert.Equal([clip], played);
    }

    // time scale, game seconds between the first request and the next two; whether each is heard
    [Theory]
    [InlineData(1f, 0.05, false, 0.12, true)]
    [InlineData(0.5f, 0.05, false, 0.12, true)]
    [InlineData(2f, 0.05, false, 0.12, true)]
    public void The_bounce_sound_is_locked_for_a_tenth_of_a_second_of_game_time(float scale, double second, bool secondHeard, double third, bool thirdHeard)
    {
        var game = new GameHost();
        // Both waits below are measured on the scaled clock. With frames of 1/60 s, scale 2 moves
        // it 1/30 s a frame, so the second request comes at about 0.067 s and the third at about
        // 0.133 s, still on either side of 0.1 s.
        game.Services.Clock.TimeScale = scale;
        var sound = game.Components.Sound;
        var t0 = game.Services.Clock.Time;
        sound.PlayBlockHitSound();
        Assert.Equal(1, Heard(game, "bounce"));
        // The 1e-6 keeps rounding in the summed frame times from costing one more frame: at scale
        // 1, three frames should count as 0.05 s.
        game.Host.RunUntil(() => game.Services.Clock.Time - t0 >= second - 1e-6, 5);
        sound.PlayBlockHitSound();
        Assert.Equal(secondHeard ? 2 : 1, Heard(game, "bounce"));
        game.Host.RunUntil(() => game.Services.Clock.Time - t0 >= third - 1e-6, 5);
        // Counted just before the request, so the one extra stop expected below can only come from
        // that call.
        var stops = game.Audio.Log.Count(e => e.Action == "stop");
        sound.PlayBlockHitSound();
        Assert.Equal((secondHeard ? 2 : 1) + (thirdHeard ? 1 : 0), Heard(game, "bounce"));
        Assert.Equal(stops + 1, game.Audio.Log.Count(e => e.Action == "stop")); // it cuts the effect then sounding
    }

    [Fact]
    public void Locks_hold_while_paused_and_the_coin_lock_lasts_three_hundredths()
    {
        var game = new GameHost();
        var sound = game.Components.Sound;
        sound.PlaygetCoinSound();
        // At scale 0 the 30 frames add no game time. A lock timed by frames or real time would
        // have run out after this half second.
        game.Services.Clock.TimeScale = 0f;
        game.Frames(30);
        sound.PlaygetCoinSound();
        Assert.Equal(1, Heard(game, "coin"));
        Assert.True(sound.isPlaying2);
        game.Services.Clock.TimeScale = 1f;
        game.Frames(1); // 1/60 s: still locked
        sound.PlaygetCoinSound();
        Assert.Equal(1, Heard(game, "coin"));
        game.Frames(1); // 2/60 s > 0.03 s
        sound.PlaygetCoinSound();
        Assert.Equal(2, Heard(game, "coin"));
    }

    [Fact]
    public void With_effects_off_every_effect_still_starts_silently_and_the_locks_engage()
    {
        var game = new GameHost();
        game.Components.Ui.SetSoundMode(false);
        var sound = game.Components.Sound;
        sound.PlayBlockHitSound();
        sound.PlayBlockHitSound();
        sound.PlayBlockExplodeSound();
        // Taking the last two passes over earlier one-shots, such as clicks.
        var effects = game.Audio.Log.Where(e => e.Action == "oneshot").TakeLast(2).ToList();
        Assert.Equal(new[] { "bounce", "explode" }, effects.Select(e => e.Clip));
        Assert.All(effects, e => Assert.Equal(0f, e.Volume));
        // The list above would read the same had the second bounce played too (bounce, bounce,
        // explode ends alike), so this count is what proves the lock engaged.
        Assert.Equal(1, Heard(game, "bounce"));
    }

    [Fact]
    public void The_fade_steps_down_by_a_tenth_and_stops_the_music_on_the_fourth_step()
    {
        var game = new GameHost();
        var sound = game.Components.Sound;
        var music = sound.bgSource!;
        game.Frames(1);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.4f, music.Volume);
        sound.StopBgSound();
        // Read before any frame runs: the first step, 0.4 to 0.3, happens inside StopBgSound
        // itself. The later steps give 0.2 and 0.1, and the fourth stops the music.
        var steps = new List<float> { music.Volume };
        var t0 = game.Services.Clock.Time;
        // The limit of one game second ends the loop if the fade never stops the music; the
        // asserts below then fail instead of the test hanging.
        while (music.IsPlaying && game.Services.Clock.Time - t0 < 1)
        {
            var before = music.Volume;
            game.Frames(1);
            // The last step stops the music and puts the volume back to 0.4. Requiring IsPlaying
            // keeps that jump out of the recorded steps.
            if (music.Volume != before && music.IsPlaying) steps.Add(music.Volume);
        }
        // Repeated float subtraction need not land exactly on 0.2f or 0.1f, hence the rounding.
        Assert.Equal(new[] { 0.3f, 0.2f, 0.1f }, steps.Select(v => MathF.Round(v, 3)));
        Assert.False(music.IsPlaying);
        // The first step costs no time, so four steps span 0.3 s. The stop is noticed only at the
        // end of a frame, which allows up to 1/60 s more.
        Assert.InRange(game.Services.Clock.Time - t0, 0.3 - 1e-6, 0.3 + 1 / 60.0 + 1e-6);
        Assert.Equal(0.4f, music.Volume); // restored for the next start

        // With the music switched off the fade stops it on its first step.
        game.Components.Ui.SetMusicMode(false);
        // The fade above left the music stopped, so it has to be started again. No frame runs
        // after StopBgSound, so the stop must happen within the call.
        music.Play();
        sound.StopBgSound();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Switching_the_music_on_while_it_runs_silently_makes_it_audible_at_once()
    {
        var game = new GameHost();
        var ui = game.Components.Ui;
        ui.SetMusicMode(false);
        Assert.Equal(0f, game.Components.Sound.bgSource!.Volume);
        // The stored switches are inverted: 1 means off and 0 means on.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Music));
        Assert.True(ui.MusicOffButton!.ActiveSelf);
        Assert.False(ui.MusicOnButton!.ActiveSelf);
        ui.SetMusicMode(true);
        // No frame has run since the switch, so SetMusicMode must set the volume itself.
        Assert.Equal(0.4f, game.Components.Sound.bgSource.Volume);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Music));
    }

    [Fact]
    public void A_first_load_writes_exactly_the_seeded_keys_and_one_click()
    {
        var game = new GameHost();
        // The list below is exact, so a newly seeded key has to be added to it. Ordinal order puts
        // capitals before small letters: "SOUND" precedes "Score", and "isEntry" comes near the
        // end.
        var keys = game.Prefs.Entries().ToDictionary(e => e.Key);
        Assert.Equal(
            new[] { "CoinRate", "FirePower", "FireRate", "FireSpeed", "LevelCounter", "SOUND", "Score", "VIBRATE", "isEntry", "isFirst" },
            keys.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(0, keys["SOUND"].Int);
        Assert.Equal(0, keys["VIBRATE"].Int);
        Assert.Equal(1, keys["isEntry"].Int);
        Assert.Equal(1f, game.Components.Sound.audioSource!.Volume);
        Assert.Equal(0.4f, game.Components.Sound.bgSource!.Volume);
        Assert.Equal(1, game.Audio.Log.Count(e => e.Clip == "click"));
    }

    [Fact]
    public void Saved_switches_come_back_on_the_next_load_and_only_vibration_saves_at_once()
    {
        // Durable shows what a save has written, while the PrefStore on top also holds changes not
        // yet saved; the difference is what this test measures.
        var persistence = new MemoryPersistence();
        var prefs = new PrefStore(persistence);
        var game = new GameHost(prefs: prefs);
        var ui = game.Components.Ui;
        ui.SetSoundMode(false);
        ui.SetMusicMode(false);
        // Sound and music reach the disk with the next save, which the vibration switch makes.
        Assert.False(persistence.Durable.TryGetValue(PrefKeys.Sound, out var sound) && sound.Int == 1);
        // Music must have no saved entry at all, whereas the sound check also accepts a saved
        // entry, provided it does not yet say off.
        Assert.False(persistence.Durable.ContainsKey(PrefKeys.Music));
        var clicks = game.Audio.Log.Count(e => e.Clip == "click");
        ui.SetVibrationMode(false);
        Assert.Equal(clicks + 1, game.Audio.Log.Count(e => e.Clip == "click"));
        Assert.Equal(1, persistence.Durable[PrefKeys.Vibrate].Int);
        Assert.Equal(1, persistence.Durable[PrefKeys.Sound].Int);
        Assert.Equal(1, persistence.Durable[PrefKeys.Music].Int);

        // A new host on the same store stands for the next load: its buttons and volumes have to
        // be set from the stored switches.
        var again = new GameHost(prefs: prefs);
        var ui2 = again.Components.Ui;
        Assert.True(ui2.SoundOffButton!.ActiveSelf && !ui2.SoundOnButton!.ActiveSelf);
        Assert.True(ui2.MusicOffButton!.ActiveSelf && !ui2.MusicOnButton!.ActiveSelf);
        Assert.True(ui2.VibrateOffButton!.ActiveSelf && !ui2.VibrateOnButton!.ActiveSelf);
        Assert.Equal(0f, again.Components.Sound.audioSource!.Volume);
        Assert.Equal(0f, again.Components.Sound.bgSource!.Volume);
    }
}
