namespace LaneRunner.Platform.Audio;

/// <summary>
/// Loudness as the ear hears it rather than by peak: the signal through the standard K-weighting
/// (a shelf that lifts the presence range by about 4 dB and a high-pass under 40 Hz), in LUFS.
/// A short sound's loudness is its loudest 400 ms window; a long one's is over its whole length.
/// </summary>
public static class Loudness
{
    /// <summary>Window of the momentary loudness.</summary>
    public const double WindowSeconds = 0.4;

    /// <summary>Loudness of everything in <paramref name="samples"/> (mono), in LUFS.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        // Weighed sample by sample rather than into a copy: a tune is megabytes long.
        var filter = new KWeighting(sampleRate);
        double sum = 0;
        foreach (float x in samples)
        {
            float y = filter.Next(x);
            sum += (double)y * y;
        }
        return ToLufs(sum / Math.Max(1, samples.Length));
    }

    /// <summary>The loudest 400 ms of <paramref name="samples"/> (mono), in LUFS, stepped by 100 ms; a shorter sound counts as padded with silence.</summary>
    public static double MaxMomentary(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = Weigh(samples, sampleRate);
        int window = (int)(WindowSeconds * sampleRate), hop = window / 4;
        double best = 0;
        for (int start = 0; start == 0 || start + window <= weighted.Length + hop; start += hop)
        {
            double sum = 0;
            int end = Math.Min(weighted.Length, start + window);
            for (int i = start; i < end; i++) sum += (double)weighted[i] * weighted[i];
            best = Math.Max(best, sum / window);
            if (end == weighted.Length) break;
        }
        return ToLufs(best);
    }

    private static double ToLufs(double meanSquare) => -0.691 + 10 * Math.Log10(Math.Max(meanSquare, 1e-20));

    /// <summary>The K-weighted copy of <paramref name="samples"/>.</summary>
    public static float[] Weigh(ReadOnlySpan<float> samples, int sampleRate)
    {
        var filter = new KWeighting(sampleRate);
        var y = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) y[i] = filter.Next(samples[i]);
        return y;
    }

    /// <summary>The K-weighting filter, one sample after another.</summary>
    private struct KWeighting(int sampleRate)
    {
        // The two stages' analogue prototypes, brought to this rate by the bilinear transform.
        private readonly Biquad shelf = Shelf(sampleRate), highPass = HighPass(sampleRate);
        private double s1, s2, h1, h2;

        public float Next(double x)
        {
            // Transposed direct form II, one biquad after the other.
            double a = shelf.B0 * x + s1;
            s1 = shelf.B1 * x - shelf.A1 * a + s2;
            s2 = shelf.B2 * x - shelf.A2 * a;
            double b = highPass.B0 * a + h1;
            h1 = highPass.B1 * a - highPass.A1 * b + h2;
            h2 = highPass.B2 * a - highPass.A2 * b;
            return (float)b;
        }
    }

    private readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2);

    private static Biquad Shelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad HighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
