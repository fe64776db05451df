using LaneRunner.Platform.Audio;

namespace LaneRunner.Tests.Platform.Audio;

/// <summary>Voices started on clips whose samples are not made yet, or never will be.</summary>
public sealed class UnmadeClipTests
{
    private const int Block = 1024;
    private const int Length = 20_000;

    // A rising ramp: every sample says where in the clip it is.
    private static float[] Ramp() => Enumerable.Range(0, Length).Select(i => 0.5f * i / Length).ToArray();

    /// <summary>A clip of known length that is made only when the test says so.</summary>
    private static SoundClip Unmade(Func<float[]>? render = null, int length = Length) =>
        new("later", render ?? Ramp, 44100, SampleStorage.Float, startNow: false, length);

    private static float[] Mix(AudioMixer mixer)
    {
        var block = new float[Block];
        mixer.Mix(block);
        return block;
    }

    [Theory]
    // Blocks mixed before the clip is made, and where in the clip it is then heard from. Within the
    // hold the voice waits at its start; past it, it has run on in time and fades in.
    [InlineData(0, 0, false)]
    [InlineData(3, 0, false)]
    [InlineData(10, 10 * Block - AudioMixer.MaxHoldSamples, true)]
    public void A_voice_waits_at_its_start_for_a_while_then_runs_on_and_is_heard_from_where_it_is(int blocksBefore, int heardFrom, bool fadesIn)
    {
        var mixer = new AudioMixer();
        var clip = Unmade();
        mixer.Start(clip, 1f, loop: false);
        for (int b = 0; b < blocksBefore; b++) Assert.All(Mix(mixer), x => Assert.Equal(0f, x));
        Assert.Equal(blocksBefore > 0, clip.IsWanted);
        Assert.False(clip.IsReady);

        clip.Make();
        var ramp = Ramp();
        var heard = Mix(mixer).AsSpan(AudioMixer.LatencySamples).ToArray().Concat(Mix(mixer)).ToArray();
        for (int k = 0; k < 600; k++)
        {
            float fade = fadesIn ? Math.Min(1f, (k + 1) / (float)AudioMixer.RampSamples) : 1f;
            Assert.Equal(ramp[heardFrom + k] * fade, heard[k], 1e-5);
        }
    }

    [Theory]
    // Whether the render fails, and blocks mixed before it is made.
    [InlineData(false, 12)]
    [InlineData(true, 1)]
    public void A_short_sound_made_too_late_and_one_whose_render_failed_end_unheard(bool fails, int blocksBefore)
    {
        var mixer = new AudioMixer();
        // Shorter than what runs on past the hold: over before it is made.
        var clip = Unmade(fails ? () => throw new InvalidOperationException("bad envelope") : () => new float[2000], 2000);
        if (fails) Assert.Throws<InvalidOperationException>(clip.Make);
        mixer.Start(clip, 1f, loop: false, oneShot: true);
        for (int b = 0; b < blocksBefore; b++) Assert.All(Mix(mixer), x => Assert.Equal(0f, x));
        Assert.Equal(0, mixer.SoundingVoiceCount);
        Assert.All(mixer.Voices.ToArray(), v => Assert.False(v.InUse));
    }

    [Theory]
    // Loop, played once, pitch: what the voice does as time passes without a mix.
    [InlineData(false, false, 1.0)]
    [InlineData(false, true, 1.0)]
    [InlineData(true, false, 1.0)]
    [InlineData(true, false, 1.5)]
    public void Time_passing_without_a_mix_moves_a_voice_the_same_whether_its_clip_is_made_or_never_is(bool loop, bool oneShot, double pitch)
    {
        var made = new AudioMixer();
        var never = new AudioMixer();
        var kept = new SoundClip("made", Ramp());
        var unmade = Unmade();
        var a = made.Start(kept, 1f, loop, oneShot, pitch, fadeInSamples: 64);
        var b = never.Start(unmade, 1f, loop, oneShot, pitch, fadeInSamples: 64);
        // Frames of about 1/60 s, past the clip's end and round its loop several times.
        for (int frame = 0; frame < 200; frame++)
        {
            float dt = frame % 7 == 3 ? 0.021f : 1 / 60f;
            made.Skip(dt);
            never.Skip(dt);
            Assert.Equal((a.Active, a.InUse, a.Position, a.Fade), (b.Active, b.InUse, b.Position, b.Fade));
        }
        Assert.False(unmade.IsReady);
        Assert.Equal(Length, unmade.Count);
    }
}
