namespace LaneRunner.Platform;

/// <summary>A window whose frame rate the player may cap, and that knows the room its monitor leaves for it.</summary>
public interface IFrameCap
{
    /// <summary>Frames a second at most; 0 for the display's own rate, -1 for no cap.</summary>
    int FrameCap { get; set; }

    /// <summary>The largest window that fits the monitor with its frame and the desktop's panels, or null where unknown.</summary>
    (int Width, int Height)? WorkArea { get; }
}
