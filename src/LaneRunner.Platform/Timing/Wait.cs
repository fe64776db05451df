namespace LaneRunner.Platform.Timing;

/// <summary>What a timed routine waits for: a number of game seconds, or the next frame (the default).</summary>
public readonly struct Wait
{
    internal readonly float seconds;

    private Wait(float seconds) => this.seconds = seconds;

    /// <summary>Waits this many seconds of game time (standing still while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(seconds);

    public static Wait NextFrame => default;
}
