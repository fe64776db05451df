using System.Diagnostics;

namespace LaneRunner.Bench;

/// <summary>
/// How fast the machine runs plain arithmetic right now. The machines we measure on are virtual: a
/// process finds its processor at about full speed or at about half of it (the share it gets of a
/// physical core), and the speed can change from one second to the next. A loop of sines and sums
/// shows it as plainly as a game frame does, so it is timed beside a benchmark to tell which a
/// figure was measured at. It is only a hint: a frame does more than arithmetic, and what slows
/// one need not slow the other as much.
/// </summary>
internal static class MachineSpeed
{
    private const int Steps = 100_000;
    private static float sink;

    /// <summary>Nanoseconds a step of the reference loop: the median of <paramref name="rounds"/> timings of about a millisecond each.</summary>
    public static double NsPerStep(int rounds = 9)
    {
        var times = new double[rounds];
        var watch = new Stopwatch();
        Loop(Steps / 10);
        for (int r = 0; r < rounds; r++)
        {
            watch.Restart();
            Loop(Steps);
            times[r] = watch.Elapsed.TotalNanoseconds / Steps;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }

    private static void Loop(int steps)
    {
        float a = 0, acc = 0;
        for (int i = 0; i < steps; i++)
        {
            a += 0.001f;
            if (a > 6.28f) a -= 6.28f;
            acc += MathF.Sin(a) * MathF.Cos(a);
        }
        sink += acc;
    }

    /// <summary>What the reference loop took, beside the two speeds seen on these machines.</summary>
    public static string Describe(double ns) =>
        FormattableString.Invariant($"reference loop {ns:0.0} ns a step ({(ns < 10 ? "full speed" : "shared")}: about 8 ns at full speed here, 15 when shared)");
}
