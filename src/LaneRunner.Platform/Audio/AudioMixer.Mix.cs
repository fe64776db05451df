namespace LaneRunner.Platform.Audio;

public sealed partial class AudioMixer
{
    /// <summary>Fills <paramref name="output"/> with mixed mono samples (silence while paused).</summary>
    public void Mix(Span<float> output)
    {
        lock (Gate) MixLocked(output, 1);
    }

    /// <summary>Fills <paramref name="output"/> with interleaved left and right samples, each voice at its pan.</summary>
    public void MixStereo(Span<float> output)
    {
        if ((output.Length & 1) != 0) throw new ArgumentException("a stereo block has an even number of samples", nameof(output));
        lock (Gate) MixLocked(output, 2);
    }

    private void MixLocked(Span<float> output, int channels)
    {
        if (limiter.Channels != channels) limiter = new Limiter(channels);
        output.Clear();
        // The pause fades the mix out and back in; once faded, the voices stand still.
        int frames = output.Length / channels;
        int run = frames;
        float pauseStep = 0;
        if (Paused)
        {
            if (pauseFade <= 0) { limiter.Process(output, 1f, this); return; }
            run = Math.Min(run, (int)MathF.Ceiling(pauseFade * RampSamples));
            pauseStep = -1f / RampSamples;
        }
        else if (pauseFade < 1) pauseStep = 1f / RampSamples;

        var span = output[..(run * channels)];
        foreach (var v in voices)
            if (v.Active) MixVoice(v, span, channels, busVolume[(int)v.Bus]);

        if (pauseStep != 0)
        {
            for (int i = 0; i < span.Length; i += channels)
            {
                pauseFade = Math.Clamp(pauseFade + pauseStep, 0, 1);
                span[i] *= pauseFade;
                if (channels == 2) span[i + 1] *= pauseFade;
            }
        }
        limiter.Process(output, MasterVolume, this);
    }

    private static void MixVoice(Voice v, Span<float> output, int channels, float bus)
    {
        var s = v.Clip;
        var state = s.Poll();
        if (state != ClipState.Ready)
        {
            Wait(v, output.Length / channels, state, bus);
            return;
        }
        if (v.Late)
        {
            // Joined part-way through: faded in rather than starting on a step.
            v.Late = false;
            if (!v.Releasing)
            {
                v.Fade = 0;
                v.FadeStep = 1f / (v.Bus == AudioBus.Music ? LateMusicFadeSamples : RampSamples);
            }
        }
        int len = s.Count;
        double step = v.Clip.SampleRate / (double)SampleRate * v.Pitch;
        double pos = v.Position;
        int frames = output.Length / channels;
        float gain = v.Applied, target = v.Volume * bus;
        float glide = (target - gain) / frames;
        float fade = v.Fade, fadeStep = v.FadeStep;
        bool loop = v.Loop;
        // A balance law: the centre is the mono level on both sides, a side is turned down towards the other.
        float left = channels == 2 ? Math.Min(1f, 1f - v.Pan) : 1f, right = Math.Min(1f, 1f + v.Pan);
        v.Heard = true;
        for (int i = 0; i < frames; i++)
        {
            int idx = (int)pos;
            if (idx >= len)
            {
                if (loop && len > 0) { pos %= len; idx = (int)pos; }
                else { v.Position = pos; v.Applied = target; Finish(v); return; }
            }
            // Linear interpolation: clips made at another rate, or played at another pitch, are
            // read between their samples rather than each sample being held.
            float a = s.At(idx), frac = (float)(pos - idx);
            // On a sample exactly (a clip at the output rate and its own pitch) the next is not needed.
            float x = frac == 0 ? a : a + ((idx + 1 < len ? s.At(idx + 1) : loop ? s.At(0) : 0f) - a) * frac;
            if (fadeStep != 0)
            {
                fade += fadeStep;
                if (fade >= 1) { fade = 1; fadeStep = 0; }
                else if (fade <= 0)
                {
                    v.Position = pos;
                    End(v);
                    return;
                }
            }
            gain += glide;
            float y = x * gain * fade;
            if (channels == 1) output[i] += y;
            else
            {
                output[2 * i] += y * left;
                output[2 * i + 1] += y * right;
            }
            pos += step;
        }
        v.Position = pos;
        v.Applied = target;
        v.Fade = fade;
        v.FadeStep = fadeStep;
        if (pos >= len)
        {
            if (loop && len > 0) v.Position = pos % len;
            else Finish(v);
        }
    }

    /// <summary>
    /// A block of a voice whose clip is not made: it waits at its start up to
    /// <see cref="MaxHoldSamples"/>, then runs on silently in time (looping and ending as it would
    /// when heard). The mixing thread never waits for a clip, nor makes one.
    /// </summary>
    private static void Wait(Voice v, int frames, ClipState state, float bus)
    {
        // A clip that failed is never heard; a voice stopped before it was heard just ends.
        if (state == ClipState.Failed || v.Releasing)
        {
            End(v);
            return;
        }
        v.Applied = v.Volume * bus;
        int held = Math.Clamp(MaxHoldSamples - v.Waited, 0, frames);
        v.Waited = Math.Min(v.Waited + frames, MaxHoldSamples);
        int running = frames - held;
        if (running == 0) return;
        v.Late = true;
        Advance(v, running * (v.Clip.SampleRate / (double)SampleRate) * v.Pitch);
    }

    /// <summary>Loudest sum of the voices since the mixer started, before the limiter.</summary>
    public float PeakBeforeLimiter { get; private set; }
    /// <summary>Samples whose sum went past full scale before the limiter since the mixer started.</summary>
    public long OverCount { get; private set; }
    /// <summary>Loudest sample given out since the mixer started.</summary>
    public float PeakOut { get; private set; }

    /// <summary>The same as <see cref="MixStereo(Span{float})"/> as 16-bit samples, through a scratch buffer.</summary>
    public void MixStereo(Span<short> output)
    {
        var f = Scratch(output.Length);
        MixStereo(f);
        for (int i = 0; i < output.Length; i++) output[i] = (short)(f[i] * 32767f);
    }

    /// <summary>The same as <see cref="Mix(Span{float})"/> as 16-bit samples, through a scratch buffer.</summary>
    public void Mix(Span<short> output)
    {
        var f = Scratch(output.Length);
        Mix(f);
        for (int i = 0; i < output.Length; i++) output[i] = (short)(f[i] * 32767f);
    }

    private Span<float> Scratch(int length)
    {
        // Grows once to the device's block; a caller on another thread than the last one is the device's own, one at a time.
        var buffer = Volatile.Read(ref scratch);
        if (buffer.Length < length) Volatile.Write(ref scratch, buffer = new float[length]);
        return buffer.AsSpan(0, length);
    }

    private float[] scratch = new float[4096];
}
