namespace LaneRunner.Platform;

/// <summary>
/// The window's mode, size and drawing options, for a settings screen. Backends with a window implement it next
/// to <see cref="IPlatformBackend"/>; headless ones do not, and the settings are only stored.
/// </summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }
    bool VSync { get; set; }

    /// <summary>The sun casts shadows.</summary>
    bool Shadows { get; set; }

    /// <summary>Edges are smoothed after drawing; no effect where that pass is missing or the window is multisampled.</summary>
    bool SmoothEdges { get; set; }

    /// <summary>
    /// The window is drawn by a software renderer (no graphics card): shadows and smoothed edges
    /// then cost about as much as the rest of the frame, and start off until the player turns them on.
    /// </summary>
    bool SoftwareRenderer => false;

    /// <summary>The windowed size in screen coordinates (kept while in full screen).</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>Resizes the window (leaving full screen first), no smaller than its minimum size.</summary>
    void SetWindowSize(int width, int height);
}
