/*
 * Checks AudioManager by what it leaves in its channels, the mixer and the settings. Make builds
 * one on a CoreHost with three channels and clips of known length, and the first step of the host
 * is when it reads the stored setting and starts the menu music. The tests then call its play,
 * stop and volume methods and read IsPlaying, Clip and the mixer's voice counts. Time passes only
 * through Step and StepSeconds, so a clip's length in seconds decides what is still playing at a
 * later check.
 */
using LaneRunner.Game.Services;
using LaneRunner.Platform.Audio;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Services;

public class AudioManagerTests
{
    /// <summary>
    /// The number of samples sets the length, at 44100 for each second: a 1 second clip holds 44100
    /// zeros. Only length and identity matter to the tests, not the content.
    /// </summary>
    private static SoundClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)]);

    /// <summary>An audio manager with short stand-in clips, set up as the start scene makes it.</summary>
    private static AudioManager Make(CoreHost t)
    {
        // Assigned inside the Build callback, which has run by the time Build returns. The null!
        // only satisfies the compiler until then.
        AudioManager am = null!;
        t.Host.Build(() =>
        {
            var o = t.Host.CreateObject("AudioManager");
            am = o.AddComponent<AudioManager>();
            am.musicSource = o.AddComponent<AudioChannel>();
            // Only the music channel loops. Effects end by themselves after their 1 second, which
            // the later voice counts rely on.
            am.musicSource.Loop = true;
            am.soundSource = o.AddComponent<AudioChannel>();
            am.soundSourceCoin = o.AddComponent<AudioChannel>();
            am.menuMusic = Clip("menu", 5);
            am.gameMusic = Clip("game", 5);
            am.powerUp = Clip("powerUp", 1);
            am.uiClick = Clip("click", 1);
            am.collect = Clip("collect", 1);
            am.death = Clip("death", 1);
        });
        return am;
    }

    [Theory]
    [InlineData(null, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(1, 1, true)]
    public void The_stored_setting_decides_whether_the_menu_music_plays_at_launch(int? stored, int active, bool music)
    {
        using var t = new CoreHost();
        // With null nothing is stored, so the first row checks the default, which is sound on. The
        // row with 2 shows that only 1 means on, though the stored number is still taken over as
        // it is.
        if (stored is int s) t.Host.Settings.SetInt(AudioManager.SoundKey, s);
        var am = Make(t);
        // Still 0 whatever is stored, because the setting is read in the first frame and not while
        // the object is built.
        Assert.Equal(0, am.activeSound);

        t.Step();

        Assert.Equal(active, am.activeSound);
        Assert.Equal(music, am.musicSource!.IsPlaying);
        if (music) Assert.Same(am.menuMusic, am.musicSource.Clip);

        am.PlaySoundFX(am.uiClick);
        am.PlayOneShotCoin(am.collect);
        am.PlayPowerUpSound();
        // With sound on, the power-up has replaced the click on the effects channel and stopped
        // the music. That leaves two active voices, the coin and the power-up. With sound off none
        // of the three calls may start a voice.
        Assert.Equal(music, am.soundSource!.IsPlaying);
        Assert.Equal(music ? 2 : 0, t.Host.Audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void The_toggle_turns_sound_off_at_once_and_on_again_with_the_menu_music_stored_as_1()
    {
        using var t = new CoreHost();
        t.Host.Settings.SetInt(AudioManager.SoundKey, 2);
        var am = Make(t);
        t.Step();

        am.CheckSoundActive();
        // Starting from the stored 2, one toggle gives 1, since anything but 1 counts as off.
        am.activeSound = am.activeSound != 1 ? 1 : 0;
        am.SetSoundValue(am.activeSound);
        am.PlayGameMusic(am.menuMusic);
        Assert.Equal(1, t.Host.Settings.GetInt(AudioManager.SoundKey));
        Assert.True(am.musicSource!.IsPlaying);

        am.PlaySoundFX(am.uiClick);
        am.activeSound = 0;
        am.SetSoundValue(0);
        am.PlayGameMusic(am.gameMusic);
        // Asking for music while sound is off must leave the music channel silent. No frame has
        // passed since the click began, so that effect is still within its 1 second.
        Assert.False(am.musicSource.IsPlaying);
        // An effect already playing runs out.
        Assert.True(am.soundSource!.IsPlaying);
        // The default of 1 makes a missing key fail here: 0 can only come back if it was really
        // stored.
        Assert.Equal(0, t.Host.Settings.GetInt(AudioManager.SoundKey, 1));
    }

    [Fact]
    public void Effects_cut_each_other_coins_cut_nothing_and_power_ups_stop_the_music()
    {
        using var t = new CoreHost();
        var am = Make(t);
        t.Step();
        am.PlayGameMusic(am.gameMusic);

        am.PlaySoundFX(am.uiClick);
        am.PlaySoundFX(am.death);
        Assert.Same(am.death, am.soundSource!.Clip);
        // The music and the death sound. The click was cut when the second effect took its
        // channel, and the menu tune fading out is not counted as active.
        Assert.Equal(2, t.Host.Audio.Mixer.ActiveVoiceCount);

        am.PlayOneShotCoin(am.collect);
        am.PlayOneShotCoin(am.collect);
        // Each coin adds a voice of its own, so two coins raise the count from 2 to 4, though the
        // same clip is played twice.
        Assert.Equal(4, t.Host.Audio.Mixer.ActiveVoiceCount);
        Assert.True(am.soundSource.IsPlaying);
        Assert.True(am.musicSource!.IsPlaying);

        am.PlayPowerUpSound();
        Assert.False(am.musicSource.IsPlaying);
        Assert.Same(am.powerUp, am.soundSource.Clip);
        // Two seconds outlast the 1 second power-up clip, so this shows that the music does not
        // come back by itself afterwards.
        t.StepSeconds(2);
        Assert.False(am.musicSource.IsPlaying);
    }

    /// <summary>
    /// A step is applied only if the sum stays within 0 to 1, and is not clamped: 0.95 + 0.1 would
    /// be 1.05, so the volume stays at 0.95 and does not go to 1. Both ends can be reached exactly,
    /// as 0.1 - 0.1 gives 0 and 0.5 + 0.5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.1f, 0.95f)]
    [InlineData(0.1f, -0.1f, 0f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0f, -0.01f, 0f)]
    [InlineData(0.6f, -0.2f, 0.4f)]
    public void A_volume_step_that_would_leave_the_range_is_refused_whole(float start, float step, float expected)
    {
        using var t = new CoreHost();
        var am = Make(t);
        am.musicSource!.Volume = start;
        am.effectsVolume = start;

        am.SetSoundMusicVolume(step);
        am.SetSoundFxVolume(step);

        Assert.Equal(expected, am.musicSource.Volume, 5);
        Assert.Equal(expected, am.effectsVolume, 5);
    }

    [Fact]
    public void A_second_audio_manager_goes_and_the_first_keeps_its_music_and_setting()
    {
        using var t = new CoreHost();
        var am = Make(t);
        t.Step();
        var second = Make(t);
        // Frames for the second manager to be removed. The one voice left must be the first
        // manager's menu music, with no second copy over it.
        t.Step(2);
        Assert.Same(am, AudioManager.am);
        Assert.True(second.IsDestroyed);
        Assert.True(am.musicSource!.IsPlaying);
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
    }
    [Fact]
    public void Menu_and_run_music_crossfade_and_a_stop_fades_out()
    {
        using var t = new CoreHost();
        var am = Make(t);
        t.Step();
        // SoundingVoiceCount includes voices that are fading out and ActiveVoiceCount leaves them
        // out. The difference between the two is how the test sees a fade.
        var mixer = t.Host.Audio.Mixer;
        Assert.Equal(1, mixer.SoundingVoiceCount);

        am.PlayGameMusic(am.gameMusic);
        Assert.Same(am.gameMusic, am.musicSource!.Clip);
        t.StepSeconds(AudioManager.MusicCrossfade / 2);
        // Half way both tunes sound, the menu's on its way out.
        Assert.Equal(2, mixer.SoundingVoiceCount);
        Assert.Equal(1, mixer.ActiveVoiceCount);
        // Together with the half above this is one and a half times the crossfade, so the old tune
        // must be gone.
        t.StepSeconds(AudioManager.MusicCrossfade);
        Assert.Equal(1, mixer.SoundingVoiceCount);

        am.StopGameMusic();
        Assert.False(am.musicSource.IsPlaying);
        // The channel reports a stop at once, but its voice still fades until the next frame has
        // been mixed.
        Assert.Equal(1, mixer.SoundingVoiceCount);
        t.Step();
        Assert.Equal(0, mixer.SoundingVoiceCount);
    }

    [Fact]
    public void Coins_in_a_streak_rise_step_by_step_on_two_voices_and_a_pause_starts_again_low()
    {
        using var t = new CoreHost();
        var am = Make(t);
        t.Step();
        var pitches = new List<double>();
        // Gives the pitch of the coin started last: among the coin voices not fading out, the one
        // that has played least. It has to be called right after PlayOneShotCoin, while such a
        // voice surely exists.
        double Latest()
        {
            AudioMixer.Voice? newest = null;
            foreach (var v in t.Host.Audio.Mixer.Voices)
                if (v.Active && !v.Releasing && v.Clip == am.collect && (newest == null || v.Position < newest.Position)) newest = v;
            return newest!.Pitch;
        }
        for (int i = 0; i < 10; i++)
        {
            am.PlayOneShotCoin(am.collect);
            pitches.Add(Latest());
            t.StepSeconds(0.1f);
            // The music and at most two coins. The coin clip lasts 1 second and a new one starts
            // every 0.1 seconds, so without a limit the voices would pile up.
            Assert.InRange(t.Host.Audio.Mixer.ActiveVoiceCount, 1, 3);
        }
        Assert.Equal(1.0, pitches[0], 5);
        // Ten coins are recorded, so CoinStreakSteps must stay below 10 for these indexes to
        // exist, and lower still for any coins after the top step to be compared.
        for (int i = 1; i <= AudioManager.CoinStreakSteps; i++) Assert.True(pitches[i] > pitches[i - 1]);
        // The rise stops at the top step rather than squealing on; the coins after it vary a little
        // around the top note instead of repeating it.
        int top = AudioManager.CoinStreakSteps;
        // Twelve times the base 2 logarithm of a pitch ratio is the distance in semitones. A ratio
        // of 1.02, for example, is about 0.34, inside the half semitone allowed either way.
        for (int i = top + 1; i < pitches.Count; i++) Assert.InRange(12 * Math.Log2(pitches[i] / pitches[top]), -0.5, 0.5);
        Assert.NotEqual(pitches[^1], pitches[^2]);
        Assert.InRange(pitches[top], 1.3, 1.6);

        // Gaps of 0.1 seconds kept the streak going. One second without a coin ends it, and the
        // next coin is back at pitch 1.
        t.StepSeconds(1);
        am.PlayOneShotCoin(am.collect);
        Assert.Equal(1.0, Latest(), 5);
    }

    [Fact]
    public void Cats_take_turns_to_meow_at_most_about_once_a_second()
    {
        using var t = new CoreHost();
        var am = Make(t);
        t.Step();
        var heard = new List<int>();
        // A row of cats asking every tenth of a second for three seconds.
        for (int i = 0; i < 30; i++)
        {
            if (am.TakeMeowTurn()) heard.Add(i);
            t.StepSeconds(0.1f);
        }
        Assert.InRange(heard.Count, 2, 3);
        // Indexes are tenths of a second, so a difference of 10 is 1 second. The 0.05 is half a
        // step of tolerance for rounding in the summed frame times.
        for (int k = 1; k < heard.Count; k++) Assert.True((heard[k] - heard[k - 1]) * 0.1 >= AudioManager.MeowGap - 0.05);
    }
}
