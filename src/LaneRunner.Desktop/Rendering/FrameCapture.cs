using System.Runtime.InteropServices;
using LaneRunner.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// Off-screen drawing with a depth buffer, read back as RGBA, and pictures of the window.
/// Reading back stalls the GPU, so this is for captures and tests, never every frame.
/// </summary>
internal sealed unsafe class FrameCapture : IDisposable
{
    private RenderTexture2D _target;

    /// <summary>A render texture of this size (made or remade on demand), with depth.</summary>
    public RenderTexture2D Target(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return _target;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        return _target;
    }

    /// <summary>Draws into the off-screen target cleared to <paramref name="clear"/> (alpha kept) and reads it back.</summary>
    public RgbaImage Capture(int width, int height, Color clear, Action draw)
    {
        RenderTexture2D target = Target(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        draw();
        Raylib.EndTextureMode();
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        // GL keeps the bottom row first.
        Raylib.ImageFlipVertical(&image);
        return ToRgba(image);
    }

    /// <summary>The window's current back buffer as RGBA (call after drawing, before the frame ends).</summary>
    public static RgbaImage Screen() => ToRgba(Raylib.LoadImageFromScreen());

    private static RgbaImage ToRgba(Image image)
    {
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
            return new RgbaImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
