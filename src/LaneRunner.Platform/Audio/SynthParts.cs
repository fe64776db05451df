namespace LaneRunner.Platform.Audio;

/// <summary>Basic oscillator shapes. Every shape starts at zero at phase 0, so notes start without a click.</summary>
public enum Wave
{
    Sine,
    /// <summary>A square, band-limited: its edges are rounded just enough that nothing folds back above the rate's half.</summary>
    Square,
    Triangle,
    Saw,
    /// <summary>White noise from the voice's seed; the phase is ignored.</summary>
    Noise,
}

/// <summary>A small seeded white-noise generator (xorshift), so every run sounds the same.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, uniform in -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }
}

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level 0..1). Decay and release
/// ease out, so a note ends at zero with zero slope.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck sound: instant rise, dies away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Strike(double decay, double attack = 0.002) => new(attack, decay, 0, 0.01);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        if (Release <= 0) return 0;
        double x = (t - gate) / Release;
        if (x >= 1) return 0;
        return Held(gate) * (1 - x) * (1 - x);
    }

    /// <summary>Level <paramref name="t"/> seconds into a note that is still held.</summary>
    public double Held(double t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            double x = 1 - t / Decay;
            return Sustain + (1 - Sustain) * x * x;
        }
        return Sustain;
    }
}

/// <summary>How a note sounds: everything but its pitch and length.</summary>
public sealed record Voice
{
    public Wave Wave { get; init; } = Wave.Sine;
    public Envelope Envelope { get; init; } = new(0.005, 0.1, 0.7, 0.05);
    public float Gain { get; init; } = 1f;
    /// <summary>One-pole low-pass on the note, in Hz; 0 leaves it open.</summary>
    public double Cutoff { get; init; }
    public double VibratoHz { get; init; }
    /// <summary>Vibrato depth in semitones (kept small); it fades in over the first 0.2 s.</summary>
    public double VibratoSemitones { get; init; }
    /// <summary>The part of the written length that is held before the release.</summary>
    public double Legato { get; init; } = 1;
    /// <summary>Seed for <see cref="Wave.Noise"/>.</summary>
    public uint Seed { get; init; } = 1;
}

/// <summary>A piecewise-linear curve through (time, value) points, held flat beyond both ends.</summary>
public sealed class Contour
{
    private readonly double[] _times;
    private readonly double[] _values;

    public Contour(params (double Time, double Value)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A contour needs at least one point.", nameof(points));
        _times = new double[points.Length];
        _values = new double[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0 && points[i].Time < points[i - 1].Time)
                throw new ArgumentException("Contour times must not decrease.", nameof(points));
            _times[i] = points[i].Time;
            _values[i] = points[i].Value;
        }
    }

    public double At(double t)
    {
        if (t <= _times[0]) return _values[0];
        for (int i = 1; i < _times.Length; i++)
        {
            if (t < _times[i])
            {
                double x = (t - _times[i - 1]) / (_times[i] - _times[i - 1]);
                return _values[i - 1] + (_values[i] - _values[i - 1]) * x;
            }
        }
        return _values[^1];
    }
}

/// <summary>A resonant band-pass (state-variable) filter whose centre may move every sample; used for vowel-like formants.</summary>
public struct BandPass
{
    private double _low;
    private double _band;

    /// <param name="q">Damping, 0..2: smaller rings more.</param>
    public double Process(double x, double centreHz, double q, int sampleRate)
    {
        double f = 2 * Synth.Sine(Math.Min(centreHz, sampleRate / 6.0) / (2.0 * sampleRate));
        _low += f * _band;
        double high = x - _low - q * _band;
        _band += f * high;
        return _band;
    }
}
