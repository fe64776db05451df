using System.Numerics;
using LaneRunner.Platform.Rendering;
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
    /// <summary>Where the window's top left corner goes; kept only when it lies on a monitor.</summary>
    public (int X, int Y)? Position { get; init; }
    public RgbaImage? Icon { get; init; }
    /// <summary>Ask for a 4× multisampled back buffer.</summary>
    public bool Multisample { get; init; }
}

/// <summary>
/// The one raylib window: opening, closing, F11, and focus and minimise changes as events.
/// raylib keeps a single global window, so only one of these may be open at a time.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    /// <summary>Below this the screens' layout no longer fits.</summary>
    public const int MinWidth = 800, MinHeight = 600;

    private static bool s_open;
    private bool _focused, _minimized, _closed;
    private (int X, int Y, int Width, int Height) _windowed;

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
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Position and size of the window when last seen windowed (what to restore next launch).</summary>
    public (int X, int Y, int Width, int Height) WindowedBounds => _windowed;

    /// <summary>True once the user asked to close the window (close button or the system).</summary>
    public bool ShouldClose => _closed || Raylib.WindowShouldClose();

    public static DesktopWindow Open(WindowOptions options)
    {
        if (s_open) throw new InvalidOperationException("A window is already open.");
        using (DisplayProbe probe = DisplayProbe.Open())
        {
            if (probe.Problem is not null) throw new DesktopUnavailableException(probe.Problem);
            // raylib's own lines go to the game's log, not the terminal.
            NativeLog.Install();
            ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            using (NoComposeTable.WhileOpening())
                Raylib.InitWindow(Math.Max(options.Width, MinWidth), Math.Max(options.Height, MinHeight), options.Title);
        }
        if (!Raylib.IsWindowReady()) throw new DesktopUnavailableException("the window could not be opened");
        s_open = true;
        // Esc pauses the game; closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.Icon is not null) SetIcon(options.Icon);
        if (options.Position is { } at && OnSomeMonitor(at.X, at.Y)) Raylib.SetWindowPosition(at.X, at.Y);
        var window = new DesktopWindow(options);
        window.RememberWindowed();
        if (options.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    private static unsafe void SetIcon(RgbaImage icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // raylib copies the pixels into the window system's own icon.
            var image = new Image
            {
                Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>A title bar left on a monitor that is gone would put the window out of reach.</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 origin = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (x >= origin.X && y >= origin.Y && x < origin.X + w - 64 && y < origin.Y + h - 64) return true;
        }
        return false;
    }

    private void RememberWindowed()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        Vector2 at = Raylib.GetWindowPosition();
        _windowed = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public bool VSync
    {
        get => Raylib.IsWindowState(ConfigFlags.VSyncHint);
        set
        {
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Leaves full screen first, so the size given is the window's own.</summary>
    public void Resize(int width, int height)
    {
        if (IsFullscreen) ToggleFullscreen();
        Raylib.SetWindowSize(Math.Max(width, MinWidth), Math.Max(height, MinHeight));
        RememberWindowed();
    }

    /// <summary>Borderless full screen at the desktop's resolution, so no video mode switch.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Handles F11 and raises focus and minimise changes; call once a frame after input.</summary>
    public void Update(bool toggleFullscreenPressed)
    {
        if (toggleFullscreenPressed) ToggleFullscreen();
        RememberWindowed();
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
