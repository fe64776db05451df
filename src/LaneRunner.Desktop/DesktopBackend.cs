using System.Numerics;
using LaneRunner.Desktop.Audio;
using LaneRunner.Desktop.Input;
using LaneRunner.Desktop.Rendering;
using LaneRunner.Desktop.Text;
using LaneRunner.Desktop.Window;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Storage;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace LaneRunner.Desktop;

/// <summary>There is no display (or no OpenGL) to open the game's window on; the message says which, in one line.</summary>
public sealed class DesktopUnavailableException(string message) : Exception(message);

/// <summary>How the world's edges are smoothed.</summary>
public enum EdgeSmoothing
{
    None,
    /// <summary>A 4× multisampled window; fixed when the window opens.</summary>
    Multisample,
    /// <summary>The world drawn off-screen, then smoothed along its edges on the way to the window.</summary>
    PostPass,
}

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Wait for the display's refresh; off for benchmarks.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>No frame cap whatever the player chose (for measuring drawn frames).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Open the sound device; off keeps the game silent without touching it.</summary>
    public bool Sound { get; init; } = true;
    /// <summary>Where what the mixer plays is written as well; owned by the backend from then on.</summary>
    public WavRecorder? Recorder { get; init; }
    public string Title { get; init; } = "LaneRunner";
    /// <summary>Where the window opened last time; ignored when no monitor holds it now.</summary>
    public (int X, int Y)? Position { get; init; }
    /// <summary>The window's icon, straight RGBA.</summary>
    public RgbaImage? Icon { get; init; }
    /// <summary>How edges are smoothed.</summary>
    public EdgeSmoothing Antialiasing { get; init; } = EdgeSmoothing.PostPass;
    /// <summary>The sun casts shadows.</summary>
    public bool Shadows { get; init; } = true;
    /// <summary>Draw texts with raylib's own font even when a TrueType one is found (for tests).</summary>
    internal bool BuiltinFont { get; init; }
    /// <summary>Start with a world shader that does not compile, to show the fallback (for tests).</summary>
    internal bool BrokenWorldShader { get; init; }
}

/// <summary>
/// The window, drawing, input and sound of the game on the desktop, through raylib. One a process
/// (raylib has a single window). Make it before the host and pass it as the host's backend.
/// </summary>
public sealed class DesktopBackend : IPlatformBackend, IWindowControl, IFrameCap
{
    private readonly DesktopWindow _window;
    private readonly WorldRenderer _world;
    private readonly SceneDrawer _scene;
    private readonly FontSet _fonts;
    private readonly UiDrawer _ui;
    private readonly DesktopInput _input = new();
    private readonly FrameCapture _capture = new();
    private EdgeSmoother? _smoothing;
    private bool _postPass, _smoothEdges = true;
    private readonly DesktopAudioOutput _audio;
    private readonly List<string> _pendingLog = new();
    private GameHost? _host;
    private Action<string>? _logLine;
    private bool _disposed;

    public DesktopBackend(DesktopOptions? options = null)
    {
        options ??= new DesktopOptions();
        _window = DesktopWindow.Open(new WindowOptions
        {
            Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen,
            VSync = options.VSync, Title = options.Title, Position = options.Position, Icon = options.Icon,
            Multisample = options.Antialiasing == EdgeSmoothing.Multisample,
        });
        _vsync = options.VSync;
        _uncapped = options.Uncapped;
        _frameCap = options.Uncapped ? -1 : 0;
        LimitFrameRate();
        _world = new WorldRenderer(Log, options.BrokenWorldShader) { ShadowsEnabled = options.Shadows };
        // The pass's shader and target are made the first frame it is drawn: a run that keeps it off holds neither.
        _postPass = options.Antialiasing == EdgeSmoothing.PostPass;
        _scene = new SceneDrawer(_world);
        _fonts = FontSet.Load(Log, options.BuiltinFont);
        _ui = new UiDrawer(_fonts);
        _audio = new DesktopAudioOutput(options.Sound, Log, options.Recorder);
        _window.FocusChanged += OnFocusChanged;
        _window.MinimizedChanged += OnMinimizedChanged;
    }

    private bool _vsync, _uncapped;
    private int _frameCap;

    private void LimitFrameRate()
    {
        // raylib's own limiter as well, for drivers (and virtual displays) that ignore vsync; the player's cap
        // comes on top (a cap above the display's rate changes nothing while vsync holds the frames to it).
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        int display = rate > 0 ? rate : 60;
        int target = _frameCap > 0 ? (_vsync ? Math.Min(_frameCap, display) : _frameCap)
            : _frameCap == 0 ? display
            : _vsync ? display : 0;
        Raylib.SetTargetFPS(target);
    }

    /// <summary>Frames a second at most: a number, 0 for the display's rate, -1 for none.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            _frameCap = _uncapped ? -1 : value;
            LimitFrameRate();
        }
    }

    // Without the desktop's own word on its free area, room is kept for a panel and the window's title.
    private const int PanelAndTitle = 80;
    // The free area already leaves out the panels; a window's title bar still comes on top of its size.
    private const int TitleBar = 40;
    private (int Width, int Height)? _workArea;
    private long _workAreaRead;
    private bool _workAreaKnown;

    public (int Width, int Height)? WorkArea
    {
        get
        {
            // Asked a few times for each step through the sizes: the desktop is asked at most once a second.
            long now = Environment.TickCount64;
            if (_workAreaKnown && now - _workAreaRead < 1000) return _workArea;
            (_workAreaRead, _workAreaKnown) = (now, true);
            int m = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (w <= 0 || h <= 0) return _workArea = null;
            var at = Raylib.GetMonitorPosition(m);
            return _workArea = DesktopWorkArea.Of((int)at.X, (int)at.Y, w, h) is { } free
                ? (free.Width, Math.Max(1, free.Height - TitleBar))
                : (w, h - PanelAndTitle);
        }
    }

    public bool Fullscreen
    {
        get => _window.IsFullscreen;
        set { if (value != _window.IsFullscreen) _window.ToggleFullscreen(); }
    }

    public bool VSync
    {
        get => _window.VSync;
        set
        {
            _window.VSync = value;
            _vsync = value;
            LimitFrameRate();
        }
    }

    public (int Width, int Height) WindowSize => (_window.WindowedBounds.Width, _window.WindowedBounds.Height);

    /// <summary>Where and how large the window was when last windowed, to open it the same way next time.</summary>
    public (int X, int Y, int Width, int Height) WindowedBounds => _window.WindowedBounds;

    public void SetWindowSize(int width, int height) => _window.Resize(width, height);

    public IAudioOutput Audio => _audio;

    public bool CloseRequested => _window.ShouldClose;

    public (int Width, int Height) ViewSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>False when the world shader did not build and the world is drawn unbent and unlit.</summary>
    public bool WorldShaderBends => _world.Shader.Bends;

    /// <summary>False when no TrueType font was found and raylib's own font is used.</summary>
    public bool HasTrueTypeFont => _fonts.IsTrueType;

    /// <summary>The world shader and primitives, for the benchmark's bare raylib loop.</summary>
    internal WorldRenderer World => _world;

    /// <summary>The sun casts shadows (benchmark, settings).</summary>
    public bool Shadows
    {
        get => _world.ShadowsEnabled;
        set => _world.ShadowsEnabled = value;
    }

    /// <summary>The post pass smooths edges; false when it is off, or the window has none, or its shader was refused (benchmark).</summary>
    public bool PostSmoothing
    {
        get => _postPass && _smoothEdges;
        set
        {
            _smoothEdges = value;
            if (_smoothing is not null) _smoothing.Enabled = value;
        }
    }

    /// <summary>The pass, made the first time it is wanted; null while it is off or where the driver refused it.</summary>
    private EdgeSmoother? SmoothingPass()
    {
        if (!_postPass || !_smoothEdges) return null;
        if (_smoothing is null)
        {
            _smoothing = EdgeSmoother.Create(Log);
            // Refused once, refused for good: one log line.
            _postPass = _smoothing is not null;
        }
        return _smoothing;
    }

    /// <summary>Which of the effects' GPU resources are held now: the shadow map, the pass's off-screen target (tests).</summary>
    internal (bool ShadowMap, bool SmoothingTarget) EffectResources => (_world.Shadows is not null, _smoothing is { HasTarget: true });

    private bool? _software;

    /// <inheritdoc/>
    public bool SoftwareRenderer => _software ??= GlDirect.IsSoftware(GlDirect.RendererName());

    // A multisampled window or a refused shader has no post pass, and the switch then does nothing.
    bool IWindowControl.SmoothEdges
    {
        get => PostSmoothing;
        set => PostSmoothing = value;
    }

    /// <summary>Draw calls of the last 3D pass.</summary>
    public int LastDrawCount => _scene.LastDrawCount;

    /// <summary>The 3D pass, for the benchmark's recording of what it shows.</summary>
    internal SceneDrawer Scene => _scene;

    /// <summary>The UI pass alone, for the benchmark's baselines.</summary>
    internal void DrawUi(GameHost host) => _ui.Draw(host);

    /// <summary>Replaces the mouse with this pointer (window pixels, y down) until <see cref="ClearPointer"/>.</summary>
    public void InjectPointer(Vector2 position, bool down) => _input.InjectPointer(position, down);

    public void ClearPointer() => _input.ClearInjection();

    public void PollInput(GameHost host, InputState input)
    {
        _host = host;
        NativeLog.Drain(_logLine ??= Log);
        if (_pendingLog.Count > 0)
        {
            foreach (string line in _pendingLog) host.Log.Write(line);
            _pendingLog.Clear();
        }
        _input.Poll(_window.Height);
        input.ScreenWidth = _window.Width;
        input.ScreenHeight = _window.Height;

        ReadOnlySpan<Key> keys = _input.PressedKeys;
        for (int i = 0; i < keys.Length; i++) input.PressKey(keys[i]);
        ReadOnlySpan<PadButton> pads = _input.PressedPads;
        for (int i = 0; i < pads.Length; i++) input.PressPad(pads[i]);
        if (pads.Length > 0) input.PadName = _input.LastPadName;

        input.PointerPosition = _input.PointerPosition;
        input.PointerHeld = _input.PointerDown;
        input.PointerPressed = _input.PointerPressed;
        input.WheelMove = _input.WheelMove;
        input.PointerReleased = _input.PointerReleased;
        ReadOnlySpan<PolledTouch> touches = _input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            ref readonly PolledTouch t = ref touches[i];
            input.AddTouch(new Touch(t.Id, t.Position, t.Phase switch
            {
                PointerPhase.Began => TouchPhase.Began,
                PointerPhase.Moved => TouchPhase.Moved,
                PointerPhase.Ended => TouchPhase.Ended,
                _ => TouchPhase.Stationary,
            }));
        }
        // Last, so focus and pause events reach components after this frame's input is in place.
        _window.Update(false);
    }

    private void OnFocusChanged(bool focused) => _host?.RaiseFocusChanged(focused);

    private void OnMinimizedChanged(bool minimized) => _host?.RaiseAppPaused(minimized);

    public void Render(GameHost host)
    {
        // Read from the frame's input, so a scripted F11 toggles as the real key does.
        if (host.Input.KeyDown(Key.F11)) _window.ToggleFullscreen();
        Raylib.BeginDrawing();
        DrawFrame(host);
        Raylib.EndDrawing();
        if (!_drawnOnce)
        {
            _drawnOnce = true;
            NativeLog.WarningsOnly();
        }
    }

    private bool _drawnOnce;

    private void DrawFrame(GameHost host)
    {
        Camera? camera = host.Rendering.MainCamera;
        RlColor clear = camera is null ? RlColor.Black : camera.ClearColor.ToRaylib();
        if (camera is not null && SmoothingPass() is { } smoothing)
        {
            // The interface keeps its own smooth text; only the world goes through the pass.
            smoothing.BeginWorld(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), clear);
            _scene.Draw(host, camera, shadows: true, smoothing.Framebuffer);
            smoothing.EndWorld();
        }
        else
        {
            Raylib.ClearBackground(clear);
            if (camera is not null) _scene.Draw(host, camera, shadows: true);
        }
        _ui.Draw(host);
    }

    /// <summary>
    /// Draws the current state once more and returns the window's pixels (top row first). For
    /// the picture after the last frame: the shown frame itself is gone once it was swapped.
    /// </summary>
    public RgbaImage CaptureWindow(GameHost host)
    {
        Raylib.BeginDrawing();
        DrawFrame(host);
        Rlgl.DrawRenderBatchActive();
        RgbaImage shot = FrameCapture.Screen();
        Raylib.EndDrawing();
        return shot;
    }

    /// <summary>Writes a PNG of the window (see <see cref="CaptureWindow"/>) to a full path.</summary>
    public void SaveScreenshot(GameHost host, string path)
    {
        byte[] png = CaptureWindow(host).EncodePng();
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        AtomicFile.Write(full, png);
    }

    public RgbaImage RenderCameraToImage(GameHost host, Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A capture needs a positive size.");
        _captureHost = host;
        _captureCamera = camera;
        RgbaImage shot = _capture.Capture(width, height, camera.ClearColor.ToRaylib(), _drawCapture ??= DrawCapture);
        _captureHost = null;
        _captureCamera = null;
        return shot;
    }

    private GameHost? _captureHost;
    private Camera? _captureCamera;
    private Action? _drawCapture;

    private void DrawCapture()
    {
        if (_captureHost is not null && _captureCamera is not null) _scene.Draw(_captureHost, _captureCamera);
    }

    private void Log(string line)
    {
        if (_host is not null) _host.Log.Write(line);
        else _pendingLog.Add(line);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _capture.Dispose();
        _smoothing?.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _world.Dispose();
        _window.Dispose();
    }
}
