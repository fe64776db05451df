using System.Diagnostics;

namespace LaneRunner.Platform.Services;

/// <summary>
/// How smooth a run was, for the trace's exit line: the time between drawn frames as a histogram
/// (so a long run costs no memory), and the main thread's allocations once the last scene has
/// settled. Fed once a frame from the frame loop; records nothing that allocates.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames after a scene change that still count as loading.</summary>
    public const int SettleFrames = 60;

    private const double BinMs = 0.01;
    private readonly int[] bins = new int[10_000];
    private readonly bool drawn;
    private long lastStamp;
    private long samples;
    private double maxMs;
    private int scene = int.MinValue;
    private long steadyFrom = long.MaxValue;
    private long steadyBytes = -1;
    private long lastBytes;

    /// <param name="drawn">Whether frames are drawn in a window; headless frames have no frame times.</param>
    public FrameStats(bool drawn) => this.drawn = drawn;

    public long Frames { get; private set; }

    /// <summary>Call after each frame with the scene then active.</summary>
    public void FrameDone(int activeScene) => FrameDone(activeScene, Stopwatch.GetTimestamp());

    /// <param name="now">A <see cref="Stopwatch"/> timestamp (tests pass their own).</param>
    internal void FrameDone(int activeScene, long now)
    {
        Frames++;
        if (activeScene != scene)
        {
            scene = activeScene;
            steadyFrom = Frames + SettleFrames - 1;
            steadyBytes = -1;
        }
        else if (Frames == steadyFrom)
        {
            steadyBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        // Read at every frame's end, so what comes after the last frame (the closing saves, a screenshot) is not counted.
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        // The first frame's time is start-up, not smoothness.
        if (drawn && lastStamp != 0)
        {
            double ms = Stopwatch.GetElapsedTime(lastStamp, now).TotalMilliseconds;
            bins[Math.Min((int)(ms / BinMs), bins.Length - 1)]++;
            samples++;
            if (ms > maxMs) maxMs = ms;
        }
        lastStamp = now;
    }

    /// <summary>False when the run never drew a timed frame (headless, or a single frame).</summary>
    public bool HasFrameTimes => samples > 0;

    /// <summary>The frame time under which this share (0..1) of the timed frames fall, to 0.01 ms.</summary>
    public double FrameMsPercentile(double share)
    {
        if (samples == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(share * samples));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            // The last bin holds everything slower; the maximum says how slow.
            if (seen >= rank) return i == bins.Length - 1 ? maxMs : Math.Min((i + 1) * BinMs, maxMs);
        }
        return maxMs;
    }

    public double MaxFrameMs => maxMs;

    /// <summary>Bytes the main thread allocated since the last scene settled; 0 when it never did.</summary>
    public long SteadyAllocatedBytes => steadyBytes < 0 ? 0 : lastBytes - steadyBytes;

    /// <summary>Frames the allocation count covers.</summary>
    public long SteadyFrames => steadyBytes < 0 ? 0 : Frames - steadyFrom;
}
