/*
 * Checks AudioChannel's playing rules by counting the mixer's voices while a TestHost steps
 * frames, and the mixer's summing on its own. Clips are constant tones of known length, so each
 * wait is chosen to fall just before or after a clip's end.
 */
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Audio;

public class AudioChannelTests
{
    private static SoundClip Tone(string name, float seconds) => new(name, Enumerable.Repeat(0.5f, (int)(seconds * 44100)).ToArray());

    [Fact]
    public void Playing_a_channel_cuts_its_clip_play_once_voices_cut_nothing_and_the_global_pause_stops_time()
    {
        using var t = new TestHost();
        var ch = t.Host.CreateObject("speaker").AddComponent<AudioChannel>();
        ch.Clip = Tone("music", 1f);
        ch.Play();
        ch.PlayOnce(Tone("coin", 0.2f));
        ch.PlayOnce(Tone("coin", 0.2f));
        Assert.Equal(3, t.Host.Audio.Mixer.ActiveVoiceCount);
        // Outlasts both 0.2-second coins but not the 1-second music, leaving one voice.
        t.StepSeconds(0.3f);
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
        Assert.True(ch.IsPlaying);
        t.Host.Audio.Paused = true;
        // Twice the music's length, so it would have ended had the pause not held it.
        t.StepSeconds(2);
        Assert.True(ch.IsPlaying);
        t.Host.Audio.Paused = false;
        // With the 0.3 seconds before the pause this makes 1.1, past the clip's end.
        t.StepSeconds(0.8f);
        Assert.False(ch.IsPlaying);
        ch.Clip = Tone("other", 1f);
        ch.Loop = true;
        ch.Play();
        // A second Play replaces the voice of the first, so the count stays at one.
        ch.Play();
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
        t.StepSeconds(3);
        Assert.True(ch.IsPlaying);
    }

    [Fact]
    public void A_delayed_start_waits_in_audio_time()
    {
        using var t = new TestHost();
        var ch = t.Host.CreateObject("countdown").AddComponent<AudioChannel>();
        ch.Clip = Tone("beep", 0.5f);
        ch.PlayDelayed(0.7f);
        t.StepSeconds(0.6f);
        Assert.Equal(0, t.Host.Audio.Mixer.ActiveVoiceCount);
        t.StepSeconds(0.2f);
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void The_mixer_adds_voices_and_keeps_the_sum_in_range()
    {
        var mixer = new AudioMixer();
        var loud = new SoundClip("loud", Enumerable.Repeat(0.8f, 400).ToArray());
        mixer.Start(loud, 1f, loop: false);
        mixer.Start(loud, 1f, loop: false, oneShot: true);
        var buffer = new float[300];
        mixer.Mix(buffer);
        // The sum of 1.6 is brought under full scale, not flattened at it.
        Assert.Equal(1.6f, mixer.PeakBeforeLimiter, 4);
        Assert.All(buffer, s => Assert.InRange(s, 0f, 0.95f));
        Assert.True(buffer[^1] > 0.9f);
        mixer.Paused = true;
        mixer.Mix(buffer);
        // The first mix after pausing can still carry the fade-out, so only the second is checked
        // for silence.
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }
}
