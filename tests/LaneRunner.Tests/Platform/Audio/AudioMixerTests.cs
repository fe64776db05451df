using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Audio;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// A constant level has no movement of its own, so any change in the output comes from the
    /// mixer.
    /// </summary>
    private static SoundClip Dc(float level, float seconds, int rate = 44100) =>
        new("dc", Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), rate);

    private static float[] Mix(AudioMixer mixer, int samples)
    {
        var buffer = new float[samples];
        mixer.Mix(buffer);
        return buffer;
    }

    [Fact]
    public void Fourteen_coins_at_once_stay_under_full_scale_and_a_quiet_mix_passes_unchanged()
    {
        var mixer = new AudioMixer();
        var coin = GameSounds.Bank.Collect;
        // Made first: a voice whose clip is still being made waits for it, silent.
        coin.Make();
        for (int i = 0; i < 14; i++) mixer.Start(coin, 1f, loop: false, oneShot: true);
        var loud = Mix(mixer, 8192);
        Assert.True(mixer.PeakBeforeLimiter > 2f, "the fixture piles up well past full scale");
        Assert.InRange(Synth.Peak(loud), 0.5f, 0.95f);

        var quiet = new AudioMixer();
        var tone = new SoundClip("tone", Enumerable.Range(0, 44100).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray());
        quiet.Start(tone, 1f, loop: false);
        var out_ = Mix(quiet, 4096);
        for (int i = 0; i < 4000; i++) Assert.Equal(tone.Samples[i], out_[i + AudioMixer.LatencySamples], 5);
    }

    [Theory]
    // Effects bus, music bus, then the level of a voice on each bus after the limiter's delay.
    [InlineData(1f, 1f, 0.2f, 0.3f)]
    [InlineData(0f, 1f, 0f, 0.3f)]
    [InlineData(0.5f, 0f, 0.1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_bus_level_scales_every_voice_on_it_and_0_is_silence(float effects, float music, float effectsOut, float musicOut)
    {
        var fx = new AudioMixer();
        var tune = new AudioMixer();
        fx.SetBusVolume(AudioBus.Effects, effects);
        tune.SetBusVolume(AudioBus.Music, music);
        fx.Start(Dc(0.2f, 1), 1f, loop: false, bus: AudioBus.Effects);
        tune.Start(Dc(0.3f, 1), 1f, loop: false, bus: AudioBus.Music);
        // A bus on the other mixer has no say over these voices.
        fx.SetBusVolume(AudioBus.Music, 0);
        tune.SetBusVolume(AudioBus.Effects, 0);
        Assert.Equal(effectsOut, Mix(fx, 2000)[^1], 4);
        Assert.Equal(musicOut, Mix(tune, 2000)[^1], 4);
    }

    [Fact]
    public void A_bus_change_glides_over_one_block_instead_of_stepping()
    {
        var mixer = new AudioMixer();
        mixer.Start(Dc(0.5f, 2), 1f, loop: false);
        Mix(mixer, 1024);
        mixer.SetBusVolume(AudioBus.Effects, 0);
        var block = Mix(mixer, 1024);
        float biggestStep = 0;
        for (int i = 1; i < block.Length; i++) biggestStep = Math.Max(biggestStep, Math.Abs(block[i] - block[i - 1]));
        Assert.True(biggestStep < 0.005f, $"a step of {biggestStep}");
        Assert.Equal(0f, Mix(mixer, 256)[^1], 5);
    }

    [Theory]
    // Pan, then the left and right levels of a voice at 0.4.
    [InlineData(0f, 0.4f, 0.4f)]
    [InlineData(-1f, 0.4f, 0f)]
    [InlineData(0.5f, 0.2f, 0.4f)]
    public void A_stereo_mix_places_a_voice_by_its_pan_and_the_centre_is_the_mono_level(float pan, float left, float right)
    {
        var mixer = new AudioMixer();
        mixer.Start(Dc(0.4f, 1), 1f, loop: false, pan: pan);
        var lr = new float[4000];
        mixer.MixStereo(lr);
        Assert.Equal(left, lr[^2], 4);
        Assert.Equal(right, lr[^1], 4);
    }

    public enum Cut { Stop, PlayAnother, Pause }

    [Theory]
    [InlineData(Cut.Stop)]
    [InlineData(Cut.PlayAnother)]
    [InlineData(Cut.Pause)]
    public void A_stop_a_cut_and_the_pause_ramp_down_instead_of_stepping(Cut cut)
    {
        using var t = new TestHost();
        var ch = t.Host.CreateObject("speaker").AddComponent<AudioChannel>();
        ch.Clip = Dc(0.5f, 2);
        ch.Play();
        var mixer = t.Host.Audio.Mixer;
        // The clip holds 88200 samples and the test mixes 4000, so silence afterwards can only
        // come from the cut.
        var before = Mix(mixer, 2000);
        Assert.Equal(0.5f, before[^1], 4);

        // The replacement clip is silent, so whatever is still heard is the old voice fading.
        if (cut == Cut.Stop) ch.Stop();
        else if (cut == Cut.PlayAnother) { ch.Clip = Dc(0f, 1); ch.Play(); }
        else t.Host.Audio.Paused = true;
        var after = Mix(mixer, 2000);

        // Starting from the last sample before the cut includes the seam between the two buffers.
        // From 0.5 down to 0 with steps below 0.005, the fade has to take more than 100 samples.
        float last = before[^1], biggestStep = 0;
        foreach (float x in after) { biggestStep = Math.Max(biggestStep, Math.Abs(x - last)); last = x; }
        Assert.True(biggestStep < 0.005f, $"a step of {biggestStep}");
        // Silent within the ramp (and the limiter's short delay).
        Assert.Equal(0f, after[AudioMixer.RampSamples + AudioMixer.LatencySamples + 2], 5);
    }

    [Fact]
    public void A_clip_made_at_half_the_rate_is_read_between_its_samples()
    {
        // A 1 kHz sine at 22.05 kHz: holding each sample twice would be off by up to 0.14.
        const int rate = 22050;
        var sine = new SoundClip("sine", Enumerable.Range(0, rate).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 1000 * i / rate)).ToArray(), rate);
        var mixer = new AudioMixer();
        mixer.Start(sine, 1f, loop: false);
        var out_ = Mix(mixer, 8192);
        // Every second output sample falls halfway between two clip samples. A straight line
        // between neighbours errs there by about 0.005 at the peaks, which the limit of 0.01
        // allows and holding samples does not.
        float worst = 0;
        for (int i = 0; i < 8000; i++)
            worst = Math.Max(worst, Math.Abs(out_[i + AudioMixer.LatencySamples] - 0.5f * MathF.Sin(2 * MathF.PI * 1000 * i / 44100f)));
        Assert.True(worst < 0.01f, $"off by {worst}");
    }

    [Fact]
    public void A_voice_limit_restarts_the_oldest_instead_of_stacking()
    {
        using var t = new TestHost();
        var ch = t.Host.CreateObject("coins").AddComponent<AudioChannel>();
        var coin = Dc(0.3f, 0.3f);
        var mixer = t.Host.Audio.Mixer;
        // A magnet's haul: many in one frame, then one a frame.
        for (int i = 0; i < 14; i++) ch.PlayOnce(coin, 1f, 1f, maxVoices: 2);
        // Nothing has been mixed yet, so the twelve voices pushed out never sounded and leave no
        // fade behind.
        Assert.Equal(2, mixer.SoundingVoiceCount);
        for (int frame = 0; frame < 30; frame++)
        {
            ch.PlayOnce(coin, 1f, 1f, maxVoices: 2);
            // 735 samples are one sixtieth of a second at 44100. The clip lasts 18 such frames, so
            // without the limit the voices would overlap many deep.
            Mix(mixer, 735);
            Assert.InRange(mixer.ActiveVoiceCount, 1, 2);
            // The one pushed out fades for a few milliseconds: at most one more.
            Assert.InRange(mixer.SoundingVoiceCount, 1, 3);
        }
        // Without a limit they pile up, as other channels' one-shots may.
        for (int i = 0; i < 5; i++) ch.PlayOnce(coin);
        // Five unlimited voices plus at least one left from the limited ones.
        Assert.True(mixer.ActiveVoiceCount >= 6);
    }

    /// <summary>
    /// Every voice of the mixer busy, started one after another so that <paramref name="oldest"/>
    /// has played longest; then one more sound. <paramref name="fading"/> is a voice already fading
    /// out and <paramref name="held"/> one a channel holds (music), or -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1, -1, 0)]
    [InlineData(13, -1, -1, 13)]
    [InlineData(31, -1, -1, 31)]
    [InlineData(13, 5, -1, 5)]     // a voice on its way out goes first
    [InlineData(13, -1, 13, 0)]    // a held voice is never taken: the next oldest is
    [InlineData(0, -1, 0, 1)]
    public void At_the_voice_limit_a_new_sound_restarts_the_voice_played_longest_and_the_others_keep_their_place(
        int oldest, int fading, int held, int taken)
    {
        var mixer = new AudioMixer();
        var first = Dc(0.01f, 1f);
        var later = Dc(0.02f, 1f);
        for (int i = 0; i < AudioMixer.MaxVoices; i++) mixer.Start(first, 1f, false, oneShot: true);
        var voices = mixer.Voices.ToArray();
        Assert.All(voices, v => Assert.True(v.InUse));
        int[] order = [oldest, .. Enumerable.Range(0, AudioMixer.MaxVoices).Where(i => i != oldest)];
        foreach (int i in order)
        {
            mixer.Restart(voices[i], first, 1f, 1);
            Mix(mixer, 64);
        }
        if (held >= 0) voices[held].OneShot = false;
        if (fading >= 0) mixer.FadeOut(voices[fading], samples: 100_000);
        var before = voices.Select(v => (v.Clip, v.Position, v.Serial)).ToArray();

        var voice = mixer.Start(later, 1f, false, oneShot: true);

        Assert.Same(voices[taken], voice);
        Assert.Same(later, voice.Clip);
        Assert.Equal(0, voice.Position);
        for (int i = 0; i < voices.Length; i++)
            if (i != taken) Assert.True(before[i] == (voices[i].Clip, voices[i].Position, voices[i].Serial), $"voice {i} lost its place");
        Mix(mixer, 64);
        Assert.Equal(AudioMixer.MaxVoices, mixer.SoundingVoiceCount);
    }

    [Fact]
    public void A_pitched_voice_plays_through_its_clip_faster()
    {
        var mixer = new AudioMixer();
        mixer.Start(Dc(0.2f, 0.1f), 1f, loop: false, pitch: 2);
        // 4410 samples of clip in 2205 of output.
        Mix(mixer, 2150);
        Assert.Equal(1, mixer.ActiveVoiceCount);
        Mix(mixer, 100);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Mixing_a_steady_frame_allocates_nothing()
    {
        using var t = new TestHost();
        var ch = t.Host.CreateObject("coins").AddComponent<AudioChannel>();
        var mixer = t.Host.Audio.Mixer;
        var buffer = new float[735];
        var coin = Dc(0.3f, 0.3f);
        // Warms up the channel and mixer with the same calls, so that first-use allocations fall
        // before the measurement.
        for (int i = 0; i < 10; i++) { ch.PlayOnce(coin, 1f, 1.1f, 2); mixer.Mix(buffer); }
        // The runtime may still be swapping in optimised code during the first rounds (which
        // allocates on this thread under a loaded machine); a steady round allocates nothing.
        long least = long.MaxValue;
        // Keeps the lowest of up to five rounds and stops at the first that allocates nothing. An
        // allocation that recurs in every round still fails the test.
        for (int round = 0; round < 5 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { ch.PlayOnce(coin, 1f, 1.1f, 2); mixer.Mix(buffer); }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
