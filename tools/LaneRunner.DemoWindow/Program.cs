using LaneRunner.Desktop;

namespace LaneRunner.DemoWindow;

/// <summary>
/// <c>dotnet LaneRunner.DemoWindow.dll [options]</c> opens the backend's demo scene. The window
/// tests run it in a child process so a native crash stays there. Never shipped.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (!DemoOptions.TryParse(args, out DemoOptions? options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: LaneRunner.DemoWindow [--frames N] [--curve F] [--width W] [--height H] "
                + "[--screenshot FILE] [--rgba FILE] [--capture FILE] [--click X,Y,FRAME]... [--point X,Y] [--glyphs] [--no-mouse] [--builtin-font] [--broken-shader] [--fullscreen] [--no-audio] [--primitives N] [--effects-from FRAME]");
            return 2;
        }
        try
        {
            return DemoScene.Run(options!);
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine("LaneRunner.DemoWindow: " + e.Message);
            return 2;
        }
    }
}
