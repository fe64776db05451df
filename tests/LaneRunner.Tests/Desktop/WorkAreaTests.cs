using System.Runtime.InteropServices;
using LaneRunner.Desktop.Window;
using LaneRunner.Tests.Window;
using Area = LaneRunner.Desktop.Window.DesktopWorkArea.Area;

namespace LaneRunner.Tests.Desktop;

/// <summary>The monitor's free area, as the desktop publishes it on the X display.</summary>
public sealed partial class WorkAreaTests
{
    public static TheoryData<long[], long, int[], int[]> Areas() => new()
    {
        // One monitor, a panel along the top.
        { [0, 28, 1920, 1052], 0, [0, 0, 1920, 1080], [0, 28, 1920, 1052] },
        // The shown desktop's area is the one taken; an unknown desktop falls back to the first.
        { [0, 28, 1920, 1052, 0, 0, 1920, 1000], 1, [0, 0, 1920, 1080], [0, 0, 1920, 1000] },
        { [0, 28, 1920, 1052], 5, [0, 0, 1920, 1080], [0, 28, 1920, 1052] },
        // Two monitors side by side: the area spans both, the window's monitor gets its share.
        { [0, 32, 3200, 1048], 0, [1920, 0, 1280, 1024], [1920, 32, 1280, 992] },
        // An area that misses the monitor, or none at all, tells nothing.
        { [0, 0, 1920, 1080], 0, [1920, 0, 1280, 1024], [] },
        { [], 0, [0, 0, 1920, 1080], [] },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_free_area_is_the_shown_desktops_share_of_the_windows_monitor(long[] published, long desktop, int[] monitor, int[] free) =>
        Assert.Equal(free.Length == 0 ? null : new Area(free[0], free[1], free[2], free[3]),
            DesktopWorkArea.OnMonitor(published, desktop, new Area(monitor[0], monitor[1], monitor[2], monitor[3])));

    [Fact]
    public void It_is_read_from_the_display_and_is_unknown_where_the_desktop_publishes_none()
    {
        using var display = new VirtualDisplay(_ => null);
        string name = display.Require();
        // A bare X server, as under a virtual display: nothing published, so the guess stands.
        Assert.Null(DesktopWorkArea.Of(0, 0, 1280, 720, name));

        Publish(name, ("_NET_WORKAREA", [0, 0, 1280, 720, 0, 24, 1280, 656]), ("_NET_CURRENT_DESKTOP", [1]));
        Assert.Equal(new Area(0, 24, 1280, 656), DesktopWorkArea.Of(0, 0, 1280, 720, name));
        Assert.Null(DesktopWorkArea.Of(0, 0, 1280, 720, ":" + VirtualDisplay.UnservedDisplayNumber()));
    }

    /// <summary>Sets numbers on the root window as a desktop's window manager does.</summary>
    private static void Publish(string name, params (string Property, long[] Values)[] properties)
    {
        IntPtr d = XOpenDisplay(name);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            IntPtr root = XDefaultRootWindow(d);
            foreach (var (property, values) in properties)
                XChangeProperty(d, root, XInternAtom(d, property, 0), 6, 32, 0, values, values.Length);
            XSync(d, 0);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    // Numbers of 32 bits are handed over as C longs, 64 bits wide here.
    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, nint type, int format, int mode, long[] data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);
}
