/*
 * Builds a small scene in code, runs it in a real window for a set number of frames and prints
 * keyword-led lines about what happened. The outer Run owns a temporary data folder; the inner one
 * creates the backend and then the host, registers Build as scene 0, loads it and drives the frame
 * loop. Before each frame the loop may inject pointer input, so a click travels through the host
 * to the button's callback, which raises the press count. Rectangles, the screenshot, draw counts
 * and pixel dumps come after the loop, as they need the finished scene and a live backend. Object
 * names link Build to the report methods, which look elements up by name.
 */
using System.Buffers.Binary;
using System.Numerics;
using LaneRunner.Desktop;
using LaneRunner.Desktop.Rendering;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.DemoWindow;

/// <summary>
/// A look at the backend without the game: an engine host with a stretch of track, a runner,
/// sparks, a Spanish title, a button, a bar, a code-drawn sprite and a GUI line, all drawn by
/// <see cref="DesktopBackend"/>. Reports what happened as lines on standard output.
/// </summary>
internal static class DemoScene
{
    public const string Title = "¿Dónde está el niño? ¡Sí!";
    /// <summary>
    /// Build gives the button's object this name and ReportRect finds it by the same one; if the
    /// two differ, the "button" line silently goes missing.
    /// </summary>
    public const string ButtonName = "PlayButton";
    public const string ButtonLabel = "Jugar";

    /// <summary>The button's face; nothing else in the demo has this colour.</summary>
    public static readonly Color ButtonColor = Color.Hex("#22B04C");

    /// <summary>The glyphs compared against the fallback '?' (the first cell) with --glyphs.</summary>
    public const string GlyphSet = "?¿¡ñÑáéíóúü";

    /// <summary>
    /// Returns 0 once the run completes. Exceptions pass through after the folder is cleaned up,
    /// and Main turns DesktopUnavailableException into exit code 2.
    /// </summary>
    public static int Run(DemoOptions options)
    {
        // The process id keeps demos running at the same time out of each other's folders.
        string dataDir = Path.Combine(Path.GetTempPath(), "lanerunner-demo-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            return Run(options, dataDir);
        }
        finally
        {
            // By now the inner Run has disposed the host and backend. An IOException, for instance
            // from a file still open, is swallowed so that it can't replace the run's own result
            // or exception; the folder then stays behind.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Run(DemoOptions options, string dataDir)
    {
        using var backend = new DesktopBackend(new DesktopOptions
        {
            Width = options.Width, Height = options.Height, Sound = options.Audio, VSync = true, BuiltinFont = options.BuiltinFont,
            BrokenWorldShader = options.BrokenShader,
            Fullscreen = options.Fullscreen,
            Shadows = !options.NoShadows,
            Antialiasing = options.NoSmoothing ? EdgeSmoothing.None : EdgeSmoothing.PostPass,
        });
        // Declared after the backend, so it is disposed first, while the backend it was given
        // still exists.
        using var host = new GameHost(new HostOptions
        {
            FrameTime = new ManualFrameTime(),
            Backend = backend,
            Folders = AppFolders.In(dataDir),
            Seed = 1,
            LogToStandardError = true,
        });
        backend.Scene.Merging = !options.Unmerged;
        Console.Out.WriteLine($"shader {(backend.WorldShaderBends ? "bent" : "fallback")}");
        Console.Out.WriteLine($"font {(backend.HasTrueTypeFont ? "truetype" : "builtin")}");
        Console.Out.WriteLine($"audio {(backend.Audio.IsAudible ? "playing" : "silent")}");
        Console.Out.WriteLine($"window {backend.ViewSize.Width} {backend.ViewSize.Height}");

        int presses = 0;
        // The callback closes over the local press count, which is printed as a total at the end.
        // The frame in the "pressed" line comes from the host's clock, not from the loop counter
        // below.
        host.Scenes.Register(0, "demo", h => Build(h, options, () =>
        {
            presses++;
            Console.Out.WriteLine($"pressed {ButtonLabel} frame {h.Clock.FrameCount}");
        }));
        host.Scenes.LoadNow(0);
        host.Rendering.SetGlobalFloat(RenderGlobals.CurveStrength, options.Curve);

        int frame = 0;
        long allocatedFrom = 0;
        // Prints 1 or 0 for whether the shadow map and the smoothing target exist at that moment.
        void ReportEffects(string when)
        {
            var (map, target) = backend.EffectResources;
            Console.Out.WriteLine($"effects {when} shadowmap {(map ? 1 : 0)} target {(target ? 1 : 0)}");
        }
        if (options.EffectsFrom is int from)
        {
            // As the settings do before the first frame when the player has the effects off.
            backend.Shadows = false;
            backend.PostSmoothing = false;
            // Frame 0 has to run with the effects off, so a request for 0 becomes 1. The value is
            // written back because the loop compares against the option itself.
            if (from == 0) from = 1;
            options.EffectsFrom = from;
        }
        // A close request ends the loop early, so the "frames" line gives the frames really run,
        // which can be fewer than asked for.
        for (; frame < options.Frames && !backend.CloseRequested; frame++)
        {
            // Never true when the option is null. The report comes before the switches, so "off"
            // describes the state left by frames drawn without effects. If the start frame is not
            // below the frame count, the effects stay off and only the "end" line appears.
            if (frame == options.EffectsFrom)
            {
                ReportEffects("off");
                backend.Shadows = true;
                backend.PostSmoothing = true;
            }
            // Counted from frame 30 on, once every text was encoded and every mesh made.
            if (frame == 30) allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
            // Clicks win over a fixed point, and that wins over the no-mouse position; with none
            // of them, nothing is injected. It must happen before RunFrame for this frame to see
            // it.
            if (options.Clicks.Count > 0) InjectClicks(backend, options, frame);
            else if (options.Point is { } point) backend.InjectPointer(point, false);
            else if (options.NoMouse) backend.InjectPointer(new Vector2(-100, -100), false);
            host.RunFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedFrom;
        // Frame 30 itself is measured, so a run of 31 frames reports one. With 30 or fewer the
        // starting count was never taken and the difference would mean nothing. Only this thread's
        // allocations are counted.
        if (frame > 30) Console.Out.WriteLine($"allocated {allocated} bytes in {frame - 30} frames");
        ReportEffects("end");

        if (options.Glyphs) ReportCells(host);
        ReportRect(host, ButtonName, "button");
        if (options.Screenshot is not null)
        {
            backend.SaveScreenshot(host, options.Screenshot);
            Console.Out.WriteLine($"screenshot {options.Screenshot}");
        }
        Console.Out.WriteLine($"drawcalls {backend.LastDrawCount}");
        Console.Out.WriteLine($"shadowcalls {backend.Scene.LastShadowDrawCount}");
        Console.Out.WriteLine($"shapes {backend.Scene.LastShapeCount}");
        if (options.Rgba is not null) WriteRgba(options.Rgba, backend.CaptureWindow(host));
        // Kept after the window dump because it changes the camera's clear colour for good; done
        // earlier, it would alter the sky in that dump. The picture has the requested size,
        // whatever size the window got.
        if (options.Capture is not null)
        {
            Camera camera = host.Rendering.MainCamera ?? throw new InvalidOperationException("The demo has no camera.");
            // A see-through sky, so the picture shows what was drawn.
            camera.ClearColor = camera.ClearColor.WithAlpha(0);
            WriteRgba(options.Capture, backend.RenderCameraToImage(host, camera, options.Width, options.Height));
        }
        Console.Out.WriteLine($"presses {presses}");
        Console.Out.WriteLine($"frames {frame}");
        return 0;
    }

    /// <summary>Each click holds the pointer down for three frames, then lifts it at the same place.</summary>
    private static void InjectClicks(DesktopBackend backend, DemoOptions options, int frame)
    {
        // Until the first click starts, the pointer rests at the given point or, without one,
        // outside the window.
        Vector2 at = options.Point ?? new Vector2(-100, -100);
        bool down = false;
        foreach ((float x, float y, int start) in options.Clicks)
        {
            // There is no break, so the last listed click that has started decides, even if an
            // earlier one is still held. A click starting at frame 10 is down in frames 10, 11 and
            // 12 and up from 13 on.
            if (frame < start) continue;
            at = new Vector2(x, y);
            down = frame < start + 3;
        }
        backend.InjectPointer(at, down);
    }

    private static void Build(GameHost host, DemoOptions options, Action onPlay)
    {
        SceneObject camera = host.CreateObject("Camera");
        camera.Position = new Vector3(0, 3.2f, -6);
        // 0.22 radians, about 12.6 degrees, tips the +Z axis downwards. From height 3.2 that line
        // is at about 1.4 when it reaches the runner's depth, 8 units on.
        camera.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.22f);
        camera.AddComponent<Camera>();
        host.CreateObject("Sun").AddComponent<DirectionalLight>();

        DemoWorld.AddTo(host, DemoWorld.Build(options.Primitives));

        // A runner in the middle lane and sparks flying off it.
        SceneObject runner = host.CreateObject("Runner");
        runner.Position = new Vector3(0, 0.9f, 2);
        ShapeRenderer body = runner.AddComponent<ShapeRenderer>();
        body.Shape = Shape.Capsule;
        body.Size = new Vector3(0.8f, 1.8f, 0.8f);
        body.Material = new Material(Color.Hex("#FF7A1A"));
        ParticleEmitter sparks = runner.AddComponent<ParticleEmitter>();
        sparks.Rate = 40;
        sparks.StartColor = Color.Hex("#FFE066");
        sparks.EndColor = Color.Hex("#FF6A00").WithAlpha(0);
        sparks.StartSize = 0.2f;

        SceneObject ui = host.CreateObject("Hud");
        ui.AddComponent<UiLayer>();
        UiText title = Element<UiText>(host, ui, "Title", new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 30), new Vector2(900, 70));
        title.Text = Title;
        title.FontSize = 56;
        title.Bold = true;
        title.Shadow = true;
        title.Align = TextAlign.Left;

        UiButton button = Element<UiButton>(host, ui, ButtonName, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(220, 74));
        button.Color = ButtonColor;
        button.OnClick(onPlay);
        // The text sits on the button's own object, not on a child, so it gets no placement of its
        // own here.
        UiText label = button.SceneObject.AddComponent<UiText>();
        label.Text = ButtonLabel;
        label.Bold = true;
        label.FontSize = 36;

        UiSlider bar = Element<UiSlider>(host, ui, "Progress", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(260, 22));
        bar.Value = 0.65f;
        UiImage star = Element<UiImage>(host, ui, "Star", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 80), new Vector2(64, 64));
        star.Color = Color.Hex("#FFD23F");
        star.Sprite = new Sprite("star", DrawStar);

        if (options.Glyphs)
        {
            // Cells are 80 wide and 80 apart, so they touch without overlapping: cell 0 spans x 40
            // to 120, cell 1 from 120 to 200. ReportCells rebuilds the same "Cell" names, so
            // change both together.
            for (int i = 0; i < GlyphSet.Length; i++)
            {
                UiImage cell = Element<UiImage>(host, ui, "Cell" + i, Vector2.Zero, Vector2.Zero, new Vector2(40 + i * 80, 160), new Vector2(80, 100));
                cell.Color = Color.Black;
                UiText glyph = cell.SceneObject.AddComponent<UiText>();
                glyph.Text = GlyphSet[i].ToString();
                glyph.FontSize = 80;
            }
        }
        host.CreateObject("Overlay").AddComponent<DemoOverlay>();
    }

    /// <summary>
    /// Each caller passes the same point as anchor and pivot, so the offset is the gap from that
    /// edge or corner of the parent: (-40, 40) at (1, 0) keeps the bar 40 in from the right.
    /// </summary>
    private static T Element<T>(GameHost host, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
        where T : UiElement, new()
    {
        T e = host.CreateObject(name, parent).AddComponent<T>();
        e.Anchor = anchor;
        e.Pivot = pivot;
        e.Offset = offset;
        e.Size = size;
        return e;
    }

    private static void DrawStar(ISpritePainter painter, Rect r, Color tint)
    {
        Vector2 c = r.Center;
        float outer = MathF.Min(r.Width, r.Height) * 0.5f, inner = outer * 0.45f;
        for (int i = 0; i < 5; i++)
        {
            // a0 is the arm's tip, 72 degrees on from the last, starting at -90; a1 and a2 are the
            // notches 36 degrees to either side. Arm 0 has its notches at -126 and -54, and arm 1
            // starts from that same -54, so the arms meet without gaps.
            float a0 = -MathF.PI / 2 + i * MathF.Tau / 5, a1 = a0 + MathF.PI / 5, a2 = a0 - MathF.PI / 5;
            Vector2 tip = c + outer * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            Vector2 left = c + inner * new Vector2(MathF.Cos(a2), MathF.Sin(a2));
            Vector2 right = c + inner * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // One triangle for the point and one back to the centre. They share only the notch
            // edge, so a see-through tint is not laid down twice, and their corners run in the
            // same direction.
            painter.Triangle(tip, right, left, tint);
            painter.Triangle(c, left, right, tint);
        }
    }

    private static void ReportCells(GameHost host)
    {
        for (int i = 0; i < GlyphSet.Length; i++) ReportRect(host, "Cell" + i, "cell " + i);
    }

    private static void ReportRect(GameHost host, string name, string label)
    {
        SceneObject? o = host.FindObject(name);
        // A missing object or one without a UI element prints no line at all, so a reader of the
        // output must allow for its absence.
        if (o is null || UiSystem.ElementOf(o) is not UiElement e) return;
        Rect r = e.ScreenRect;
        // Invariant formatting keeps the decimal point in any locale; 12.34 prints as 12.3 and 12
        // as 12.
        Console.Out.WriteLine(FormattableString.Invariant($"{label} {r.X:0.#} {r.Y:0.#} {r.Width:0.#} {r.Height:0.#}"));
    }

    /// <summary>
    /// Writes a 12-byte header, then the raw pixels, replacing an existing file. The header is the
    /// four letters, then width and height as little-endian 32-bit integers: a width of 1280 is
    /// stored as 00 05 00 00.
    /// </summary>
    internal static void WriteRgba(string path, RgbaImage image)
    {
        string full = Path.GetFullPath(path);
        // Taken from the full path, so a bare file name yields the current directory; it is null
        // only for a root.
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using FileStream file = File.Create(full);
        Span<byte> header = stackalloc byte[12];
        "RGBA"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], image.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Height);
        file.Write(header);
        file.Write(image.Pixels);
    }
}

/// <summary>One immediate-mode line, and the app events as they arrive.</summary>
internal sealed class DemoOverlay : Component
{
    protected override void OnGui(ImmediateGui gui) => gui.Label("LaneRunner demo");

    /// <summary>
    /// The bool prints as "True" or "False", unlike the 1 and 0 of the "effects" lines.
    /// </summary>
    protected override void OnFocusChanged(bool hasFocus) => Console.Out.WriteLine($"focus {hasFocus}");

    protected override void OnAppPaused(bool paused) => Console.Out.WriteLine($"paused {paused}");
}
