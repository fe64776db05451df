namespace LaneRunner.Platform.Audio;

/// <summary>
/// Mixes the playing voices into one mono stream at <see cref="SampleRate"/>. The desktop output
/// pulls mixed samples as its device wants them; the silent output only lets time pass.
/// Voices come from a fixed pool so that playing sounds allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 32;

    public sealed class Voice
    {
        internal SoundClip Clip = null!;
        internal double Position;
        internal float Volume;
        internal bool Loop;
        internal bool Active;
        internal bool OneShot;
        internal bool InUse;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];

    public AudioMixer()
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    /// <summary>All voices stand still while paused.</summary>
    public bool Paused { get; set; }

    /// <summary>Overall gain applied when mixing.</summary>
    public float MasterVolume { get; set; } = 1f;

    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices) if (v.Active) n++;
            return n;
        }
    }

    internal Voice Start(SoundClip clip, float volume, bool loop, bool oneShot = false)
    {
        Voice? free = null;
        foreach (var v in voices)
            if (!v.InUse) { free = v; break; }
        if (free == null)
        {
            // Every voice busy: take over the one-shot that has played longest.
            foreach (var v in voices)
                if (v.OneShot && (free == null || v.Position > free.Position)) free = v;
            free ??= voices[0];
        }
        free.Clip = clip;
        free.Position = 0;
        free.Volume = volume;
        free.Loop = loop;
        free.Active = clip.Samples.Length > 0;
        free.OneShot = oneShot;
        free.InUse = !oneShot || free.Active;
        return free;
    }

    internal void Release(Voice v)
    {
        v.Active = false;
        v.InUse = false;
    }

    /// <summary>Lets <paramref name="seconds"/> of audio pass without producing samples.</summary>
    public void Skip(float seconds)
    {
        if (Paused) return;
        foreach (var v in voices)
            if (v.Active) Advance(v, seconds * v.Clip.SampleRate);
    }

    private static void Advance(Voice v, double samples)
    {
        v.Position += samples;
        int len = v.Clip.Samples.Length;
        if (v.Position < len) return;
        if (v.Loop && len > 0) v.Position %= len;
        else Finish(v);
    }

    private static void Finish(Voice v)
    {
        v.Active = false;
        if (v.OneShot) v.InUse = false;
    }

    /// <summary>Fills <paramref name="output"/> with mixed mono samples (silence while paused).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (Paused) return;
        foreach (var v in voices)
        {
            if (!v.Active) continue;
            var s = v.Clip.Samples;
            double step = v.Clip.SampleRate / (double)SampleRate;
            float gain = v.Volume * MasterVolume;
            for (int i = 0; i < output.Length; i++)
            {
                int idx = (int)v.Position;
                if (idx >= s.Length)
                {
                    if (v.Loop && s.Length > 0) { v.Position %= s.Length; idx = (int)v.Position; }
                    else { Finish(v); break; }
                }
                output[i] += s[idx] * gain;
                v.Position += step;
            }
            if (v.Active && v.Position >= s.Length)
            {
                if (v.Loop && s.Length > 0) v.Position %= s.Length;
                else Finish(v);
            }
        }
        for (int i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>The same as <see cref="Mix(Span{float})"/> as 16-bit samples, through a scratch buffer.</summary>
    public void Mix(Span<short> output)
    {
        if (scratch.Length < output.Length) scratch = new float[output.Length];
        var f = scratch.AsSpan(0, output.Length);
        Mix(f);
        for (int i = 0; i < output.Length; i++) output[i] = (short)(f[i] * 32767f);
    }

    private float[] scratch = new float[4096];
}
