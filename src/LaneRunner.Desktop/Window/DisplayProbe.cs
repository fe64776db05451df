using System.Runtime.InteropServices;

namespace LaneRunner.Desktop.Window;

/// <summary>
/// Checks that a window can open before raylib tries: raylib 5.5 crashes the process (instead
/// of failing) when GLFW cannot reach a display. The probe's connection stays open until the
/// window is up, because a bare X server resets when its last client leaves and would refuse
/// raylib's connection in the middle of that.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    public const string LinuxPackages = "libx11-6 libgl1 libglx-mesa0 libgl1-mesa-dri";

    private nint _x11, _connection, _close;

    private DisplayProbe() { }

    /// <summary>Why no window can open, in one line, or null (then dispose the probe once the window is open).</summary>
    public string? Problem { get; private set; }

    public static DisplayProbe Open()
    {
        var probe = new DisplayProbe();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) probe.Problem = probe.Connect();
        return probe;
    }

    private string? Connect()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run with --headless, or under xvfb-run)";
        // raylib's GLFW talks to X11 only, through these libraries loaded at run time.
        if (!NativeLibrary.TryLoad("libX11.so.6", out _x11))
            return $"no display: libX11 is not installed (apt-get install {LinuxPackages})";
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
            return $"no OpenGL: libGL is not installed (apt-get install {LinuxPackages})";
        NativeLibrary.Free(gl);
        if (!NativeLibrary.TryGetExport(_x11, "XOpenDisplay", out nint open)
            || !NativeLibrary.TryGetExport(_x11, "XCloseDisplay", out _close))
            return "no display: libX11 has no XOpenDisplay";
        // A few tries: a virtual display may be resetting after its previous client left.
        for (int attempt = 0; attempt < 10; attempt++)
        {
            _connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (_connection != 0) return null;
            Thread.Sleep(100);
        }
        return $"no display: cannot open display \"{display}\"";
    }

    public void Dispose()
    {
        if (_connection != 0) ((delegate* unmanaged<nint, int>)_close)(_connection);
        _connection = 0;
        if (_x11 != 0) NativeLibrary.Free(_x11);
        _x11 = 0;
    }
}
