using System.Globalization;
using System.Runtime.CompilerServices;

namespace LaneRunner.Platform.Audio;

public static partial class Synth
{
    /// <summary>
    /// Turns a render that rings past its loop length into a loop: whatever sounds beyond the end is
    /// added back onto the start, as it would be heard when the loop repeats. Seamless as long as
    /// every note starts from silence.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoldLoop(ReadOnlySpan<float> rendered, int loopLength)
    {
        if (loopLength <= 0) throw new ArgumentOutOfRangeException(nameof(loopLength));
        var loop = new float[loopLength];
        for (int i = 0; i < rendered.Length; i++) loop[i % loopLength] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Makes a loop of any continuous sound (noise, drones): the <paramref name="fadeLength"/> samples
    /// rendered past the loop's end fade out over its start while the start fades in. The gains sum to
    /// one, so a sound that already repeats comes through unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CrossfadeLoop(ReadOnlySpan<float> rendered, int loopLength, int fadeLength)
    {
        if (loopLength <= 0 || fadeLength < 0 || fadeLength > loopLength || rendered.Length < loopLength + fadeLength)
            throw new ArgumentException("The render must hold the loop plus the fade.");
        var loop = rendered[..loopLength].ToArray();
        for (int i = 0; i < fadeLength; i++)
        {
            double fadeIn = Smooth(i / (double)fadeLength);
            loop[i] = (float)(rendered[i] * fadeIn + rendered[loopLength + i] * (1 - fadeIn));
        }
        return loop;
    }

    /// <summary>
    /// A loop made at half the output rate, brought up to twice its rate: the new samples between the
    /// old ones come from a windowed-sinc half-band filter that wraps round the loop, so nothing of the
    /// mirror images above the original band is left to hear and the seam stays seamless.
    /// </summary>
    public static float[] UpsampleLoop2x(float[] loop)
    {
        var h = HalfBandKernel;
        int n = loop.Length;
        var result = new float[2 * n];
        if (n == 0) return result;
        // Every output sample stands alone, so slices on several workers give the same result.
        int slice = Math.Max(1 << 14, (n + UpsampleSlices - 1) / UpsampleSlices);
        Parallel.For(0, (n + slice - 1) / slice, part => UpsampleSlice(loop, h, result, part * slice, Math.Min(n, (part + 1) * slice)));
        return result;
    }

    private const int UpsampleSlices = 8;

    /// <summary>
    /// The half-band filter's taps, one side: the sample between loop[i] and loop[i + 1] is the sum
    /// of tap k times (loop[i - k] + loop[i + 1 + k]).
    /// </summary>
    public static readonly double[] HalfBandKernel = MakeHalfBandKernel();

    private static double[] MakeHalfBandKernel()
    {
        const int taps = 24;
        var h = new double[taps];
        for (int k = 0; k < taps; k++)
        {
            double x = k + 0.5, w = x / (taps + 0.5);
            // Blackman window over the sinc: about 70 dB down past the band edge.
            double blackman = 0.42 + 0.5 * Math.Cos(Math.PI * w) + 0.08 * Math.Cos(2 * Math.PI * w);
            h[k] = Math.Sin(Math.PI * x) / (Math.PI * x) * blackman;
        }
        double sum = 0;
        for (int k = 0; k < taps; k++) sum += 2 * h[k];
        for (int k = 0; k < taps; k++) h[k] /= sum;
        return h;
    }

    /// <summary>
    /// Scales a loop made at half the output rate so that the loudest sample of it brought up to
    /// the full rate (<see cref="UpsampleLoop2x"/>) is <paramref name="peak"/>, without making that copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NormalizeHalfRateLoop(float[] loop, float peak)
    {
        float current = HalfRateLoopPeak(loop);
        if (current > 0) Scale(loop, peak / current);
    }

    /// <summary>The loudest sample of a loop made at half the output rate once brought up to the full rate, without making that copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float HalfRateLoopPeak(float[] loop)
    {
        var h = HalfBandKernel;
        int n = loop.Length;
        float current = Peak(loop);
        for (int i = 0; i < n; i++) current = Math.Max(current, Math.Abs(HalfBandBetween(loop, h, i)));
        return current;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void UpsampleSlice(float[] loop, double[] kernel, float[] result, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            result[2 * i] = loop[i];
            result[2 * i + 1] = HalfBandBetween(loop, kernel, i);
        }
    }

    /// <summary>The sample halfway between loop[i] and loop[i + 1], as the half-band filter makes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HalfBandBetween(float[] loop, double[] kernel, int i)
    {
        int taps = kernel.Length, n = loop.Length;
        double acc = 0;
        if (i >= taps - 1 && i + taps < n)
            for (int k = 0; k < taps; k++) acc += kernel[k] * (loop[i - k] + loop[i + 1 + k]);
        else
            // By the seam the filter reads on round the loop, which is what keeps it seamless.
            for (int k = 0; k < taps; k++) acc += kernel[k] * (loop[((i - k) % n + n) % n] + loop[(i + 1 + k) % n]);
        return (float)acc;
    }
}
