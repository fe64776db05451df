using Raylib_cs;

namespace LaneRunner.Desktop.Window;

/// <summary>How the window opens.</summary>
internal sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    public string Title { get; init; } = "LaneRunner";
}

/// <summary>
/// The one raylib window: opening, closing, F11, and focus and minimise changes as events.
/// raylib keeps a single global window, so only one of these may be open at a time.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private static bool s_open;
    private bool _focused, _minimized, _closed;

    private DesktopWindow(WindowOptions options)
    {
        Options = options;
        _focused = Raylib.IsWindowFocused();
        _minimized = Raylib.IsWindowMinimized();
    }

    public WindowOptions Options { get; }

    /// <summary>Raised with true when the window gains focus, false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the window is minimised, false when it is restored.</summary>
    public event Action<bool>? MinimizedChanged;

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFocused => _focused;
    public bool IsMinimized => _minimized;
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>True once the user asked to close the window (close button or the system).</summary>
    public bool ShouldClose => _closed || Raylib.WindowShouldClose();

    public static DesktopWindow Open(WindowOptions options)
    {
        if (s_open) throw new InvalidOperationException("A window is already open.");
        using (DisplayProbe probe = DisplayProbe.Open())
        {
            if (probe.Problem is not null) throw new DesktopUnavailableException(probe.Problem);
            // Warnings and errors only: raylib's info lines would bury the game's own output.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ConfigFlags flags = ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(options.Width, 64), Math.Max(options.Height, 64), options.Title);
        }
        if (!Raylib.IsWindowReady()) throw new DesktopUnavailableException("the window could not be opened");
        s_open = true;
        // Esc pauses the game; closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var window = new DesktopWindow(options);
        if (options.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>Borderless full screen at the desktop's resolution, so no video mode switch.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Handles F11 and raises focus and minimise changes; call once a frame after input.</summary>
    public void Update(bool toggleFullscreenPressed)
    {
        if (toggleFullscreenPressed) ToggleFullscreen();
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            FocusChanged?.Invoke(focused);
        }
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            MinimizedChanged?.Invoke(minimized);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib.CloseWindow();
        s_open = false;
    }
}
