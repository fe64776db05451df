namespace LaneRunner.Platform.Timing;

/// <summary>Where raw frame times come from: real time in the window, a fixed step headless, a manual one in tests.</summary>
public interface IFrameTimeSource
{
    /// <summary>Seconds since the previous frame (before the cap and the time scale).</summary>
    float NextFrameTime();
}

/// <summary>The same step every frame (headless runs), unless a test sets the next frame's time itself.</summary>
public sealed class ManualFrameTime(float seconds = 1f / 60f) : IFrameTimeSource
{
    public float Seconds { get; set; } = seconds;
    public float NextFrameTime() => Seconds;
}

public sealed class RealFrameTime : IFrameTimeSource
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    private double last;
    public float NextFrameTime()
    {
        double now = watch.Elapsed.TotalSeconds;
        double dt = now - last;
        last = now;
        return (float)dt;
    }
}

/// <summary>The game's clock. Frame time is multiplied by the time scale; at scale 0 nothing advances.</summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;

    /// <summary>A single frame never counts for more than this, so a stall does not explode the simulation.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    /// <summary>
    /// A gap between frames longer than this is a machine that slept (a suspended laptop) or a stall: it counts
    /// as no time at all, and the frame says so (<see cref="Stalled"/>) so the game can pause.
    /// </summary>
    public float StallTime { get; set; } = 1f;

    /// <summary>The gap before this frame was longer than <see cref="StallTime"/>.</summary>
    public bool Stalled { get; private set; }

    private float timeScale = 1f;

    /// <summary>Game seconds since the previous frame, already multiplied by the time scale.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since start (scaled).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// Takes this frame again with another raw time (a replay that begins in the middle of a frame
    /// with the recorded one), and moves the frame count on to <paramref name="frameCount"/> when
    /// that is ahead, so a replay's frames are numbered as the recorded run's were.
    /// </summary>
    public void RedoFrame(float raw, long frameCount)
    {
        Time -= DeltaTime;
        UnscaledTime -= UnscaledDeltaTime;
        FrameCount--;
        Advance(raw);
        if (frameCount > FrameCount) FrameCount = frameCount;
    }

    /// <param name="raw">Seconds since the previous frame.</param>
    /// <param name="excused">Seconds of that gap the game itself spent on work it knows is long (building a scene):
    /// they never make a stall.</param>
    internal void Advance(float raw, float excused = 0)
    {
        if (!(raw >= 0)) raw = 0;
        Stalled = raw - excused > StallTime;
        if (Stalled) raw = 0;
        if (raw > MaxFrameTime) raw = MaxFrameTime;
        UnscaledDeltaTime = raw;
        DeltaTime = raw * timeScale;
        Time += DeltaTime;
        UnscaledTime += raw;
        FrameCount++;
    }
}
