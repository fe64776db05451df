/*
 * Checks how an AudioChannel's settings and calls turn into voices on the host's mixer: how many
 * sound, for how long, and with what volume and pan. Most tests put a channel on a scene object,
 * step a TestHost whose clock moves only by frames, then read the mixer's voice count or the
 * channel's own values. The last test drives an AudioMixer directly and inspects the samples it
 * writes. Every test builds its own host or mixer, so they share no state.
 */
using System.Numerics;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Audio;

public class AudioChannelTests
{
    /// <summary>
    /// A constant level is enough, as only length and volume matter here; 0.2 s gives 8820 samples.
    /// </summary>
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
        t.StepSeconds(0.3f);
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
        Assert.True(ch.IsPlaying);
        t.Host.Audio.Paused = true;
        // Twice the clip's length passes, so the voice could not survive if it advanced while
        // paused.
        t.StepSeconds(2);
        Assert.True(ch.IsPlaying);
        t.Host.Audio.Paused = false;
        // With the 0.3 s before the pause this makes 1.1 s of playing, just past the 1 s clip.
        t.StepSeconds(0.8f);
        Assert.False(ch.IsPlaying);
        ch.Clip = Tone("other", 1f);
        ch.Loop = true;
        ch.Play();
        // The second call replaces the first voice, so the count stays at one where PlayOnce would
        // have added another.
        ch.Play();
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
        t.StepSeconds(3);
        Assert.True(ch.IsPlaying);
    }

    /// <summary>
    /// Gain falls as a square between the two radii: at 28, (50 - 28) / (50 - 6) = 0.5, giving
    /// 0.25. Pan is x / 1.4 held to -1..1, times 0.35, so -0.7 gives -0.175 and -5 stops at -0.35.
    /// </summary>
    [Theory]
    // Where the source is against a listener at the origin, then its gain and pan.
    [InlineData(0f, 3f, 1f, 0f)]
    [InlineData(0f, 6f, 1f, 0f)]
    [InlineData(0f, 28f, 0.25f, 0f)]
    [InlineData(0f, 50f, 0f, 0f)]
    [InlineData(0f, 80f, 0f, 0f)]
    [InlineData(1.4f, 2f, 1f, 0.35f)]
    [InlineData(-0.7f, 2f, 1f, -0.175f)]
    [InlineData(-5f, 2f, 1f, -0.35f)]
    public void A_placed_channel_fades_with_its_distance_and_pans_by_its_side(float x, float z, float gain, float pan)
    {
        using var t = new TestHost();
        var o = t.Host.CreateObject("missile");
        var ch = o.AddComponent<AudioChannel>();
        ch.SilentBeyond = 50;
        ch.FullWithin = 6;
        ch.PanWidth = 1.4f;
        ch.MaxPan = 0.35f;
        ch.Volume = 0.8f;
        t.Host.Audio.Listener = Vector3.Zero;
        o.Position = new Vector3(x, 0, z);
        ch.Clip = Tone("roar", 1f);
        ch.Loop = true;
        ch.Play();
        Assert.Equal(gain, ch.DistanceGain, 3);
        Assert.Equal(pan, ch.Pan, 3);
        // The voice exists even in the rows with gain 0, which lets the same voice become audible
        // once the source comes near.
        Assert.Equal(0.8f * gain, ch.main!.Volume, 3);

        // It follows its source frame by frame.
        o.Position = new Vector3(0, 0, 1);
        t.Step();
        Assert.Equal((1f, 0f), (ch.DistanceGain, ch.Pan));
        Assert.Equal(0.8f, ch.main!.Volume, 3);
    }

    [Fact]
    public void Without_a_listener_or_a_reach_a_channel_plays_at_its_own_volume_and_centred()
    {
        using var t = new TestHost();
        var o = t.Host.CreateObject("far");
        o.Position = new Vector3(9, 0, 500);
        var ch = o.AddComponent<AudioChannel>();
        ch.Clip = Tone("beep", 0.5f);
        t.Host.Audio.Listener = Vector3.Zero;
        ch.Play();
        Assert.Equal((1f, 0f), (ch.DistanceGain, ch.Pan));
        ch.SilentBeyond = 50;
        t.Host.Audio.Listener = null;
        ch.Play();
        Assert.Equal(1f, ch.DistanceGain);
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
        // 0.8 s in total: past the 0.7 s delay, but before the clip would end at 1.2 s.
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
        // Shorter than the 400-sample clips, so both voices last through the whole block.
        var buffer = new float[300];
        mixer.Mix(buffer);
        // The sum of 1.6 is brought under full scale, not flattened at it.
        Assert.Equal(1.6f, mixer.PeakBeforeLimiter, 4);
        Assert.All(buffer, s => Assert.InRange(s, 0f, 0.95f));
        Assert.True(buffer[^1] > 0.9f);
        mixer.Paused = true;
        // The first block after pausing can still hold the fade-out, so it is overwritten by a
        // second, and only that one must be silent.
        mixer.Mix(buffer);
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }
}
