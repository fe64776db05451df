/*
 * Runs a frame loop until options.Frames frames are drawn or the window is asked to close. Each
 * frame takes injected or polled input, lets the audio stream refill through Tone, works out the
 * button's state, then draws the world with the title and button over it. The last planned frame
 * can also be saved as an off-screen capture, a screenshot or raw pixels. Positions are held in
 * reference units and pass through UiPainter, so the button is drawn and hit-tested with the same
 * rectangle.
 */
using System.Buffers.Binary;
using System.Numerics;
using LaneRunner.Desktop.Audio;
using LaneRunner.Desktop.Input;
using LaneRunner.Desktop.Rendering;
using LaneRunner.Desktop.Text;
using LaneRunner.Desktop.Window;
using LaneRunner.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace LaneRunner.Desktop.Demo;

/// <summary>
/// A look at the backend's pieces without the game: a stretch of track, a Spanish title, a
/// button and a quiet tone. Reports what happened as lines on standard output.
/// </summary>
internal static class DemoScene
{
    public const string Title = "¿Dónde está el niño? ¡Sí!";
    public const string ButtonLabel = "Jugar";

    /// <summary>The button in the 1280×720 reference layout.</summary>
    public static readonly Rectangle ButtonReference = new(540, 580, 200, 70);

    /// <summary>The glyphs compared against the fallback '?' (drawn first) in --glyphs mode.</summary>
    public const string GlyphSet = "?¿¡ñÑáéíóúü";
    /// <summary>
    /// The first cell only; the 11 glyphs, 80 units apart, take the row from x = 40 to 920 of 1280.
    /// </summary>
    public static readonly Rectangle GlyphRowReference = new(40, 160, 80, 100);

    public static int Run(DemoOptions options)
    {
        Action<string> log = line => Console.Out.WriteLine("log " + line);
        using DesktopWindow window = DesktopWindow.Open(new WindowOptions
        {
            Width = options.Width, Height = options.Height, VSync = true,
        });
        // Declared after the window so that it is disposed before it: using locals are released in
        // reverse order, and graphics resources need the window's context.
        using var world = new WorldRenderer(log);
        using FontSet fonts = FontSet.Load(log, options.BuiltinFont);
        using StreamAudioOutput audio = new(Tone, openDevice: options.Audio, log: log);
        using var capture = new FrameCapture();
        Console.Out.WriteLine($"shader {(world.Shader.Bends ? "bent" : "fallback")}");
        Console.Out.WriteLine($"font {(fonts.IsTrueType ? "truetype" : "builtin")}");
        Console.Out.WriteLine($"audio {(audio.IsPlaying ? "playing" : "silent")}");

        window.FocusChanged += focused => Console.Out.WriteLine($"focus {focused}");
        window.MinimizedChanged += minimized => Console.Out.WriteLine($"minimized {minimized}");

        // 40 road tiles, then 60 rows of one obstacle and one building, the last at z = 240.
        DemoItem[] items = DemoWorld.Build(160);
        WorldView view = WorldView.Default;
        view.CurveStrength = options.Curve;
        var input = new DesktopInput();
        var title = new NativeText(Title);
        var label = new NativeText(ButtonLabel);
        var glyphs = new NativeText[GlyphSet.Length];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = new NativeText(GlyphSet[i].ToString());

        bool armed = false;
        int presses = 0;
        int frame = 0;
        for (; frame < options.Frames && !window.ShouldClose; frame++)
        {
            if (options.Click is { } click)
            {
                // Down for three frames, then up at the same place: one click.
                if (frame >= click.Frame && frame < click.Frame + 3) input.InjectPointer(new Vector2(click.X, click.Y), true);
                else if (frame >= click.Frame + 3) input.InjectPointer(new Vector2(click.X, click.Y), false);
            }
            // Comes after the injection and before any reading of keys or pointer, so a scripted
            // click takes the same path as a real one.
            input.Poll(window.Height);
            window.Update((input.Pressed & DesktopKeys.F11) != 0);
            audio.Update();

            // Worked out afresh each frame, after window.Update, to follow a change of window
            // size.
            Rectangle button = UiPainter.ToWindow(ButtonReference, window.Width, window.Height);
            bool over = UiPainter.Contains(button, input.PointerPosition);
            // A press counts only if it starts and ends over the button. It is handled before the
            // release, so both arriving in one frame still make a click.
            if (input.PointerPressed) armed = over;
            if (input.PointerReleased)
            {
                if (armed && over)
                {
                    presses++;
                    Console.Out.WriteLine($"pressed {ButtonLabel} frame {frame}");
                }
                armed = false;
            }
            // Sliding off while held keeps the pressed look, because armed lasts until the
            // release, though a release out there is not counted.
            ButtonLook look = armed && input.PointerDown ? ButtonLook.Pressed : over ? ButtonLook.Hover : ButtonLook.Normal;

            // With 60 frames this is frame 59; if the window closes earlier, no image is written.
            bool last = frame == options.Frames - 1;
            if (last && options.Capture is not null)
            {
                // Holds the world alone on a transparent background, without sky colour, title or
                // button.
                RgbaImage shot = capture.Capture(window.Width, window.Height, Color.Blank, () => DrawWorld(world, view, items, window));
                WriteRgba(options.Capture, shot);
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(view.SkyColor);
            DrawWorld(world, view, items, window);

            float scale = UiPainter.Scale(window.Width, window.Height);
            // Only the position is used, hence the zero size.
            Rectangle titleAt = UiPainter.ToWindow(new Rectangle(40, 30, 0, 0), window.Width, window.Height);
            UiPainter.ShadowedText(title, fonts.Bold, new Vector2(titleAt.X, titleAt.Y), 56 * scale, Color.White);
            UiPainter.Button(button, look, new Color(60, 160, 90, 255), label, fonts.Bold, 36 * scale, Color.White);
            if (options.Glyphs) DrawGlyphCells(glyphs, fonts.Regular, window);

            if (last)
            {
                // raylib queues draw calls, so they are flushed before the pixels are read;
                // otherwise the latest text and shapes could be missing. The reading is done
                // before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                if (options.Screenshot is not null)
                    Console.Out.WriteLine(FrameCapture.ExportScreen(options.Screenshot) ? $"screenshot {options.Screenshot}" : "log screenshot failed");
                if (options.Rgba is not null) WriteRgba(options.Rgba, FrameCapture.Screen());
            }
            Raylib.EndDrawing();
        }
        Console.Out.WriteLine($"presses {presses}");
        // The counter outlives the loop, so this is the number of frames drawn, even after an
        // early close.
        Console.Out.WriteLine($"frames {frame}");
        return 0;
    }

    /// <summary>Where glyph cell <paramref name="index"/> is drawn in window pixels.</summary>
    public static Rectangle GlyphCell(int index, int width, int height)
    {
        // Cell 2, for example, starts at x = 40 + 2 × 80 = 200 in reference units.
        Rectangle r = GlyphRowReference;
        return UiPainter.ToWindow(new Rectangle(r.X + index * r.Width, r.Y, r.Width, r.Height), width, height);
    }

    private static void DrawGlyphCells(NativeText[] glyphs, Font font, DesktopWindow window)
    {
        for (int i = 0; i < glyphs.Length; i++)
        {
            Rectangle cell = GlyphCell(i, window.Width, window.Height);
            // An opaque backing hides the world, so cells differ only by their glyph and can be
            // compared with the first.
            Raylib.DrawRectangleRec(cell, Color.Black);
            glyphs[i].Draw(font, new Vector2(cell.X + cell.Width * 0.2f, cell.Y + cell.Height * 0.1f), cell.Height * 0.8f, 0, Color.White);
        }
    }

    private static void DrawWorld(WorldRenderer world, in WorldView view, DemoItem[] items, DesktopWindow window)
    {
        world.Begin(view);
        for (int i = 0; i < items.Length; i++)
        {
            ref DemoItem item = ref items[i];
            world.Draw(item.Shape, item.World, item.Surface);
        }
        world.End();
    }

    /// <summary>
    /// Kept between calls so that the wave carries on smoothly from one buffer to the next.
    /// </summary>
    private static double s_phase;

    /// <summary>
    /// Relies on the stream's defaults of two interleaved channels at 44100 Hz: the phase moves
    /// once per pair of samples, by about 0.063 radians, which gives roughly 100 pairs a cycle.
    /// </summary>
    private static void Tone(Span<short> samples)
    {
        // A quiet 440 Hz tone in both channels.
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            short v = (short)(Math.Sin(s_phase) * 2000);
            samples[i] = v;
            samples[i + 1] = v;
            s_phase += Math.Tau * 440 / StreamAudioOutput.DefaultSampleRate;
        }
    }

    /// <summary>
    /// Writes a 12-byte header (the letters RGBA, then width and height as little-endian 32-bit
    /// integers) followed by the pixels as they are; an existing file is replaced.
    /// </summary>
    internal static void WriteRgba(string path, RgbaImage image)
    {
        string full = Path.GetFullPath(path);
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
