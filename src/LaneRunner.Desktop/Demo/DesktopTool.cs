namespace LaneRunner.Desktop.Demo;

/// <summary>
/// Entry point of the backend's own tool: <c>dotnet LaneRunner.Desktop.dll demo [options]</c> opens
/// the demo scene. The window tests run it in a child process so a native crash stays there.
/// </summary>
internal static class DesktopTool
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "demo")
        {
            Console.Error.WriteLine("usage: LaneRunner.Desktop demo [--frames N] [--curve F] [--width W] [--height H] "
                + "[--screenshot FILE] [--rgba FILE] [--capture FILE] [--click X,Y,FRAME]... [--point X,Y] [--glyphs] [--no-mouse] [--builtin-font] [--broken-shader] [--fullscreen] [--no-audio] [--primitives N]");
            return 2;
        }
        if (!DemoOptions.TryParse(args.AsSpan(1), out DemoOptions? options, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        try
        {
            return DemoScene.Run(options!);
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine("LaneRunner.Desktop: " + e.Message);
            return 2;
        }
    }
}
