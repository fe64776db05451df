using System.Globalization;
using System.Runtime.CompilerServices;

namespace LaneRunner.Platform.Audio;

/// <summary>Building blocks for the game's generated sounds. Everything is deterministic.</summary>
public static partial class Synth
{
    public const double Tau = 2 * Math.PI;

    /// <summary>
    /// sin(2π·<paramref name="phase"/>), phase in cycles (any value). A folded Taylor series, good to
    /// about 1e-7: several times faster than Math.Sin, far below what 16-bit output can show.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sine(double phase)
    {
        // A triangle fold maps every phase onto the quarter around zero with the same sine, without branches.
        double shifted = phase - 0.25;
        double a = Tau * (Math.Abs(shifted - Math.Floor(shifted) - 0.5) - 0.25), a2 = a * a;
        return a * (1 - a2 * (1.0 / 6) * (1 - a2 * (1.0 / 20) * (1 - a2 * (1.0 / 42) * (1 - a2 * (1.0 / 72) * (1 - a2 * (1.0 / 110))))));
    }

    /// <summary>
    /// One sample of <paramref name="wave"/> at <paramref name="phase"/> (in cycles, 0..1), advancing by
    /// <paramref name="step"/> cycles a sample: the square's and the saw's jumps are smoothed over that
    /// step (polynomial band-limited steps), so high notes do not alias into whistles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Oscillator(Wave wave, double phase, double step, ref NoiseSource noise)
    {
        double dt = Math.Clamp(step, 1e-9, 0.5);
        switch (wave)
        {
            case Wave.Sine: return Sine(phase);
            case Wave.Square:
            {
                double half = phase + 0.5;
                if (half >= 1) half -= 1;
                return (phase < 0.5 ? 1 : -1) + Blep(phase, dt) - Blep(half, dt);
            }
            case Wave.Triangle: return phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4;
            case Wave.Saw:
            {
                // Rises through 0 at the cycle's start and jumps down at its middle.
                double t = phase + 0.5;
                if (t >= 1) t -= 1;
                return 2 * t - 1 - Blep(t, dt);
            }
            case Wave.Noise: return noise.Next();
            default: return 0;
        }
    }

    /// <summary>The correction that rounds a unit jump at phase 0 over one step either side of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>
    /// A small room on a loop: a few damped echoes (four combs into two all-passes) mixed in at
    /// <paramref name="wet"/>. The loop is run through twice and the second pass kept, so the room's
    /// tail from the loop's end rings into its start and the loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RoomOnLoop(float[] loop, int sampleRate, double wet, double feedback = 0.72, double damping = 0.35)
    {
        double[] combMs = [29.7, 37.1, 41.1, 43.7];
        double[] passMs = [5.0, 1.7];
        var combs = new float[combMs.Length][];
        var combAt = new int[combMs.Length];
        var combLow = new double[combMs.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, Samples(combMs[c] / 1000, sampleRate))];
        var passes = new float[passMs.Length][];
        var passAt = new int[passMs.Length];
        for (int p = 0; p < passes.Length; p++) passes[p] = new float[Math.Max(1, Samples(passMs[p] / 1000, sampleRate))];
        // The dry signal is read from the loop itself: a sample is only written once it has been read.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < loop.Length; i++)
            {
                float dry = loop[i];
                double x = dry * 0.25, sum = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    double y = line[combAt[c]];
                    combLow[c] += (1 - damping) * (y - combLow[c]);
                    line[combAt[c]] = (float)(x + feedback * combLow[c]);
                    combAt[c] = combAt[c] + 1 == line.Length ? 0 : combAt[c] + 1;
                    sum += y;
                }
                for (int p = 0; p < passes.Length; p++)
                {
                    var line = passes[p];
                    double delayed = line[passAt[p]];
                    line[passAt[p]] = (float)(sum + 0.5 * delayed);
                    sum = delayed - 0.5 * sum;
                    passAt[p] = passAt[p] + 1 == line.Length ? 0 : passAt[p] + 1;
                }
                if (pass == 1) loop[i] = (float)(dry + wet * sum);
            }
    }

    public static double MidiToHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>MIDI number of a note name such as "C4" (60), "F#3", "Bb2"; a plain number is taken as is.</summary>
    public static int NoteNumber(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int midi)) return midi;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Not a note name: '{name}'."),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"Note name without an octave: '{name}'.");
        return 12 * (octave + 1) + semitone;
    }

    public static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>
    /// Nearest frequency with a whole number of cycles in <paramref name="loopSeconds"/>, so a held
    /// tone joins itself at the loop's seam.
    /// </summary>
    public static double FitToLoop(double hz, double loopSeconds) => Math.Max(1, Math.Round(hz * loopSeconds)) / loopSeconds;

    // The sample loops from here on (marked AggressiveOptimization) run only at start-up, a few
    // dozen times each: they are compiled fully optimised at once instead of crawling through the
    // first JIT tier, which made them several times slower.

    /// <summary>
    /// Adds one note into <paramref name="dst"/> starting at sample <paramref name="start"/>. It sounds for
    /// the held part of <paramref name="seconds"/> plus the release; parts outside the buffer are dropped.
    /// With <paramref name="endHz"/> the pitch glides exponentially to it over the whole note.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Play(Span<float> dst, int sampleRate, int start, Voice voice, double hz, double seconds, double endHz = 0)
    {
        var envelope = voice.Envelope;
        double gate = Gate(voice, seconds);

        // The envelope is walked by sample index: the same curve as Envelope.Level, without its
        // divisions and tests in the inner loop.
        int gateEnd = Samples(gate, sampleRate), releaseLength = Samples(envelope.Release, sampleRate);
        int attackEnd = Samples(envelope.Attack, sampleRate), decayEnd = attackEnd + Samples(envelope.Decay, sampleRate);
        int count = gateEnd + releaseLength;
        if (count <= 0) return;
        double perAttack = 1.0 / Math.Max(1, attackEnd), perDecay = 1.0 / Math.Max(1, decayEnd - attackEnd);
        double perRelease = 1.0 / Math.Max(1, releaseLength), sustain = envelope.Sustain, atGate = envelope.Held(gate);

        double glide = endHz > 0 ? Math.Pow(endHz / hz, 1.0 / count) : 1;
        double lowPass = voice.Cutoff > 0 ? OnePole(voice.Cutoff, sampleRate) : 1;
        // Small-depth vibrato: 2^(d/12) is close enough to 1 + d·ln2/12 here. Its sine is turned
        // by a rotation each sample, which is much cheaper than evaluating it.
        double vibrato = voice.VibratoSemitones * Math.Log(2) / 12, vibratoFadeIn = 5.0 / sampleRate;
        double turnCos = Math.Cos(Tau * voice.VibratoHz / sampleRate), turnSin = Math.Sin(Tau * voice.VibratoHz / sampleRate);
        double vibCos = 1, vibSin = 0;

        var noise = new NoiseSource(voice.Seed);
        var wave = voice.Wave;
        double gain = voice.Gain, phase = 0, filtered = 0, f = hz, perSample = 1.0 / sampleRate;
        int end = Math.Min(count, dst.Length - start);
        for (int i = 0; i < end; i++)
        {
            double x = Oscillator(wave, phase, f * perSample, ref noise);
            double step = f;
            if (vibrato != 0)
            {
                step *= 1 + vibrato * Math.Min(1, i * vibratoFadeIn) * vibSin;
                (vibCos, vibSin) = (vibCos * turnCos - vibSin * turnSin, vibSin * turnCos + vibCos * turnSin);
            }
            phase += step * perSample;
            if (phase >= 1) phase -= Math.Floor(phase);
            f *= glide;
            filtered += lowPass * (x - filtered);

            double level;
            if (i >= gateEnd) { double r = 1 - (i - gateEnd) * perRelease; level = atGate * r * r; }
            else if (i < attackEnd) level = i * perAttack;
            else if (i < decayEnd) { double d = 1 - (i - attackEnd) * perDecay; level = sustain + (1 - sustain) * d * d; }
            else level = sustain;

            int at = start + i;
            if (at >= 0) dst[at] += (float)(filtered * level * gain);
        }
    }

    /// <summary>How many samples <see cref="Play"/> writes for this note.</summary>
    public static int NoteSamples(Voice voice, double seconds, int sampleRate) =>
        Samples(Gate(voice, seconds), sampleRate) + Samples(voice.Envelope.Release, sampleRate);

    // A note without sustain is silent once it has decayed; no need to render the rest.
    private static double Gate(Voice voice, double seconds)
    {
        var envelope = voice.Envelope;
        double gate = seconds * voice.Legato;
        return envelope.Sustain <= 0 ? Math.Min(gate, envelope.Attack + envelope.Decay) : gate;
    }

    /// <summary>Coefficient of a one-pole low-pass at <paramref name="cutoffHz"/>.</summary>
    public static double OnePole(double cutoffHz, int sampleRate) => 1 - Math.Exp(-Tau * cutoffHz / sampleRate);

    /// <summary>One-pole low-pass in place; run it twice for a steeper slope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> samples, double cutoffHz, int sampleRate)
    {
        double a = OnePole(cutoffHz, sampleRate), y = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = (float)y;
        }
    }

    /// <summary>One-pole low-pass whose cutoff follows <paramref name="cutoffHz"/> over time in seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> samples, Contour cutoffHz, int sampleRate)
    {
        double y = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            y += OnePole(cutoffHz.At(i / (double)sampleRate), sampleRate) * (samples[i] - y);
            samples[i] = (float)y;
        }
    }

    /// <summary>One-pole high-pass in place (the signal minus its low-passed self).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(Span<float> samples, double cutoffHz, int sampleRate)
    {
        double a = OnePole(cutoffHz, sampleRate), y = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = (float)(samples[i] - y);
        }
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="offset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        int from = Math.Max(0, -offset);
        int to = Math.Min(src.Length, dst.Length - offset);
        for (int i = from; i < to; i++) dst[offset + i] += src[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        for (int i = 0; i < samples.Length; i++) peak = Math.Max(peak, Math.Abs(samples[i]));
        return peak;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        float current = Peak(samples);
        if (current > 0) Scale(samples, peak / current);
    }

    /// <summary>Smooth fades at the edges of a one-shot, so it can start and stop anywhere without a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fade(Span<float> samples, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, samples.Length);
        fadeOut = Math.Min(fadeOut, samples.Length);
        for (int i = 0; i < fadeIn; i++) samples[i] *= (float)Smooth(i / (double)fadeIn);
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= (float)Smooth(i / (double)fadeOut);
    }

    /// <summary>How loud a sound is heard: the highest RMS over any 50 ms of it.</summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate)
    {
        int window = Math.Max(1, sampleRate / 20);
        double sum = 0, best = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= window) sum -= samples[i - window] * (double)samples[i - window];
            best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(best / Math.Min(window, Math.Max(1, samples.Length)));
    }

    /// <summary>Raised-cosine ease from 0 to 1, flat at both ends.</summary>
    private static double Smooth(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * x);
}
