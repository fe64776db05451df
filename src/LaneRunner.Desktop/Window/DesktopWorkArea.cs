using System.Runtime.InteropServices;

namespace LaneRunner.Desktop.Window;

/// <summary>
/// The part of a monitor the desktop leaves free for windows (the screen less its panels and docks), read
/// from the window manager's <c>_NET_WORKAREA</c> on the X display. The window library says only how large
/// a monitor is, so without this the room is a guess. Null where it cannot be known: not on X (Windows,
/// macOS, a Wayland session without X), no library, a desktop that publishes no work area (a bare X
/// server), or an area that does not meet the monitor.
/// </summary>
internal static partial class DesktopWorkArea
{
    /// <summary>The free part of the monitor at (x, y) of that size, in the desktop's pixels, on the X display named (the window's, from DISPLAY, by default).</summary>
    public static Area? Of(int monitorX, int monitorY, int monitorWidth, int monitorHeight, string? display = null)
    {
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return null;
        try
        {
            return Read(display, new Area(monitorX, monitorY, monitorWidth, monitorHeight));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A rectangle in the desktop's pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>
    /// The free part of <paramref name="monitor"/> from the work areas the desktop publishes, four numbers
    /// (x, y, width, height) a virtual desktop, of which <paramref name="desktop"/> is shown: the area spans
    /// every monitor, so its overlap with this one is what a window on it may take.
    /// </summary>
    public static Area? OnMonitor(ReadOnlySpan<long> areas, long desktop, Area monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0 || areas.Length < 4) return null;
        int i = desktop >= 0 && (desktop + 1) * 4 <= areas.Length ? (int)desktop * 4 : 0;
        long left = Math.Max(areas[i], monitor.X), top = Math.Max(areas[i + 1], monitor.Y);
        long right = Math.Min(areas[i] + areas[i + 2], (long)monitor.X + monitor.Width);
        long bottom = Math.Min(areas[i + 1] + areas[i + 3], (long)monitor.Y + monitor.Height);
        if (right - left <= 0 || bottom - top <= 0) return null;
        return new Area((int)left, (int)top, (int)(right - left), (int)(bottom - top));
    }

    private static Area? Read(string name, Area monitor)
    {
        IntPtr display = XOpenDisplay(name);
        if (display == IntPtr.Zero) return null;
        try
        {
            IntPtr root = XDefaultRootWindow(display);
            // At most 64 virtual desktops' areas are read.
            long[]? areas = Cardinals(display, root, "_NET_WORKAREA", 4 * 64);
            if (areas == null) return null;
            long desktop = Cardinals(display, root, "_NET_CURRENT_DESKTOP", 1) is [var d, ..] ? d : 0;
            return OnMonitor(areas, desktop, monitor);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private const long CardinalType = 6;  // XA_CARDINAL

    /// <summary>A property of 32-bit numbers on a window, or null when the window has none by that name.</summary>
    private static unsafe long[]? Cardinals(IntPtr display, IntPtr window, string name, int most)
    {
        IntPtr atom = XInternAtom(display, name, 1);
        if (atom == IntPtr.Zero) return null;
        int status = XGetWindowProperty(display, window, atom, 0, most, 0, (IntPtr)CardinalType,
            out IntPtr type, out int format, out nuint count, out _, out IntPtr data);
        if (status != 0 || data == IntPtr.Zero) return null;
        try
        {
            // Numbers of 32 bits come back as the platform's C long, whatever its width.
            if (type != (IntPtr)CardinalType || format != 32 || count == 0) return null;
            var values = new long[(int)Math.Min(count, (nuint)most)];
            for (int k = 0; k < values.Length; k++)
                values[k] = IntPtr.Size == 8 ? ((long*)data)[k] : ((int*)data)[k];
            return values;
        }
        finally
        {
            XFree(data);
        }
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);
}
