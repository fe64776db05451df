using System.Diagnostics;
using System.Runtime;

namespace LaneRunner.Bench;

/// <summary>
/// Warm-up until a loop's rate stops changing: batches are timed until three in a row agree
/// within a few percent and the JIT compiled nothing during them (or a time limit passes), so that
/// what is timed afterwards is the steady state rather than the JIT tiering up. The rate alone is
/// not enough: the first, unoptimised code can run at a steady rate for a second before the
/// optimised code replaces it.
/// </summary>
internal static class Steady
{
    public readonly record struct WarmUp(int Frames, double Seconds, bool Settled)
    {
        public override string ToString() =>
            FormattableString.Invariant($"warm-up {Frames} frames, {Seconds:0.0} s{(Settled ? "" : " (its bound, rate still moving)")}");
    }

    private const double MinBatchSeconds = 0.25;

    /// <summary>When set, every warm-up is this many frames instead (LR_FIXED_WARM overrides it).</summary>
    public static int? FixedFrames { get; set; }

    /// <param name="maxFrames">A bound on the warm-up's frames, besides the time limit.</param>
    public static WarmUp Reach(Action frame, int batch, double tolerance = 0.03, double limitSeconds = 20, int maxFrames = int.MaxValue)
    {
        var total = Stopwatch.StartNew();
        var watch = new Stopwatch();
        int fixedFrames = FixedFrames ?? -1;
        if (int.TryParse(Environment.GetEnvironmentVariable("LR_FIXED_WARM"), out int given)) fixedFrames = given;
        if (fixedFrames >= 0)
        {
            for (int i = 0; i < fixedFrames; i++) frame();
            return new WarmUp(fixedFrames, total.Elapsed.TotalSeconds, true);
        }
        double a = 0;
        int frames = 0, agreeing = 0;
        while (total.Elapsed.TotalSeconds < limitSeconds && frames < maxFrames)
        {
            long compiled = JitInfo.GetCompiledMethodCount();
            watch.Restart();
            batch = Math.Min(batch, maxFrames - frames);
            for (int i = 0; i < batch; i++) frame();
            frames += batch;
            double rate = watch.Elapsed.TotalSeconds / batch;
            // A batch lasts long enough to span the JIT's wait before it optimises what it counted
            // (a tenth of a second): a quiet stretch shorter than that proves nothing.
            if (watch.Elapsed.TotalSeconds < MinBatchSeconds && frames < maxFrames)
            {
                batch *= 2;
                agreeing = 0;
                a = 0;
                continue;
            }
            bool jitQuiet = JitInfo.GetCompiledMethodCount() == compiled;
            // The rate settles when it no longer improves nor swings, and no method was compiled
            // (nor made faster) while it was timed.
            agreeing = a > 0 && jitQuiet && Math.Abs(rate - a) <= tolerance * a ? agreeing + 1 : 0;
            a = rate;
            if (agreeing >= 2) return new WarmUp(frames, total.Elapsed.TotalSeconds, true);
        }
        return new WarmUp(frames, total.Elapsed.TotalSeconds, false);
    }

    /// <summary>Milliseconds a call of <paramref name="frame"/>, the median of <paramref name="rounds"/> timed batches.</summary>
    public static double MedianMs(Action frame, int batch, int rounds)
    {
        var times = new double[rounds];
        var watch = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            watch.Restart();
            for (int i = 0; i < batch; i++) frame();
            times[r] = watch.Elapsed.TotalMilliseconds / batch;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }

    public static double Median(List<double> values)
    {
        var v = values.ToArray();
        Array.Sort(v);
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
