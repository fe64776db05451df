using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;

namespace LaneRunner.Platform;

/// <summary>The machine side of a host: input, drawing, sound and the window. The desktop implements it with raylib.</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Fills this frame's input; raises the app's pause and focus events on the host when they happen.</summary>
    void PollInput(GameHost host, InputState input);

    /// <summary>Draws the frame: the 3D view from the main camera, the UI layers, the immediate-mode GUI, overlays.</summary>
    void Render(GameHost host);

    IAudioOutput Audio { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Renders the camera once into an off-screen target of <paramref name="width"/> × <paramref name="height"/>
    /// with a depth buffer, cleared to the camera's clear colour with its alpha, and returns its pixels.
    /// A backend that draws nothing throws <see cref="NotSupportedException"/>: there is no picture to take.
    /// </summary>
    RgbaImage RenderCameraToImage(GameHost host, Camera camera, int width, int height);

    /// <summary>Width and height of what the camera draws into, in pixels.</summary>
    (int Width, int Height) ViewSize { get; }

    /// <summary>Writes a PNG of the last frame shown.</summary>
    void SaveScreenshot(GameHost host, string path);
}

/// <summary>No window and no sound: frames run as fast as they can.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    /// <param name="audio">Where the mix goes; nowhere (time only passes) unless given.</param>
    public HeadlessBackend(int width = 1280, int height = 720, IAudioOutput? audio = null)
    {
        ViewSize = (width, height);
        Audio = audio ?? new SilentAudioOutput();
    }

    public IAudioOutput Audio { get; }
    public bool CloseRequested => false;
    public (int Width, int Height) ViewSize { get; }

    public void PollInput(GameHost host, InputState input)
    {
        input.ScreenWidth = ViewSize.Width;
        input.ScreenHeight = ViewSize.Height;
    }

    public void Render(GameHost host) { }

    /// <summary>Nothing is drawn headless, so there is no picture of the camera's view to take.</summary>
    public RgbaImage RenderCameraToImage(GameHost host, Camera camera, int width, int height) =>
        throw new NotSupportedException("nothing is drawn without a window");

    /// <summary>Headless there is no window: the picture is the main camera's background.</summary>
    public void SaveScreenshot(GameHost host, string path)
    {
        var cam = host.Rendering.MainCamera;
        var img = new RgbaImage(ViewSize.Width, ViewSize.Height);
        if (cam != null) img.Fill(cam.ClearColor);
        Storage.AtomicFile.Write(path, img.EncodePng());
    }

    public void Dispose() => Audio.Dispose();
}
