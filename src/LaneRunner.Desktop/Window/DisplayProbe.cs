using System.Runtime.InteropServices;

namespace LaneRunner.Desktop.Window;

/// <summary>
/// Checks that a window can open before raylib tries: raylib 5.5 crashes the process (instead
/// of failing) when GLFW cannot reach a display.
/// </summary>
internal static unsafe class DisplayProbe
{
    public const string LinuxPackages = "libx11-6 libgl1 libglx-mesa0 libgl1-mesa-dri";

    /// <summary>Null when a display answers, otherwise why not, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run with --headless, or under xvfb-run)";
        // raylib's GLFW talks to X11 only, through these libraries loaded at run time.
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return $"no display: libX11 is not installed (apt-get install {LinuxPackages})";
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
            return $"no OpenGL: libGL is not installed (apt-get install {LinuxPackages})";
        NativeLibrary.Free(gl);
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
                return "no display: libX11 has no XOpenDisplay";
            nint connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0) return $"no display: cannot open display \"{display}\"";
            ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
