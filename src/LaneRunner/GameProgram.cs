using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner;

/// <summary>Checks the command line, builds the host with the game's scenes and runs the frame loop.</summary>
public static class GameProgram
{
    /// <summary>Makes the window backend; set by the desktop build. Headless runs never call it.</summary>
    public static Func<LaunchOptions, IPlatformBackend>? WindowBackendFactory { get; set; } = WindowBackend.Create;

    public static int Run(string[] args, TextWriter errors)
    {
        var options = CommandLine.Parse(args);
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Everything that can be refused is checked before anything is written.
        IInputScript? script = null;
        if (options.InputFile != null)
        {
            string text;
            try { text = File.ReadAllText(options.InputFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new CommandLineException($"--input: cannot read \"{options.InputFile}\": {e.Message}");
            }
            try { script = InputScript.Parse(text); }
            catch (FormatException e) { throw new CommandLineException($"--input {options.InputFile}: {e.Message}"); }
        }
        var folders = options.DataDir != null ? AppFolders.In(Path.GetFullPath(options.DataDir)) : AppFolders.ForUser();
        CheckWritable(options.TraceFile, "--trace", folders.DataDir);
        CheckWritable(options.ScreenshotFile, "--screenshot", folders.DataDir);

        // The window first: without a display nothing is written at all.
        IPlatformBackend backend = options.Headless ? new HeadlessBackend(options.Width, options.Height) : CreateWindow(options);
        try { folders.Ensure(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            backend.Dispose();
            throw new CommandLineException($"cannot create the data folder \"{folders.DataDir}\": {e.Message}");
        }

        using var trace = options.TraceFile != null ? TraceWriter.ToFile(options.TraceFile) : null;
        using var host = new GameHost(new HostOptions
        {
            FrameTime = options.Headless ? new FixedFrameTime() : new RealFrameTime(),
            Backend = backend,
            Folders = folders,
            Seed = options.Seed,
            Trace = trace,
            LogToStandardError = true,
            LocalNow = options.Headless ? null : () => DateTime.Now,
        });
        Game.GameSetup.Install(host, new Game.GameSetupOptions { StartScene = options.Scene, Autoplay = options.Autoplay, Script = script });

        long frames = 0;
        var stats = new FrameStats(drawn: !options.Headless);
        while (!backend.CloseRequested && (options.Frames == null || frames < options.Frames))
        {
            host.RunFrame();
            frames++;
            stats.FrameDone(host.Scenes.ActiveSceneIndex);
        }
        if (options.ScreenshotFile != null)
        {
            try { backend.SaveScreenshot(host, options.ScreenshotFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Write($"screenshot could not be written: {e.Message}");
            }
        }
        host.Settings.FlushIfChanged();
        trace?.Exit(host.Clock.FrameCount, stats);
        backend.Dispose();
        return 0;
    }

    private static IPlatformBackend CreateWindow(LaunchOptions options)
    {
        if (WindowBackendFactory == null) throw new CommandLineException("this build has no window; run with --headless");
        return WindowBackendFactory(options);
    }

    private static void CheckWritable(string? path, string option, string dataDir)
    {
        if (path == null) return;
        string? dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option}: \"{path}\" is not a usable file name");
        }
        if (Directory.Exists(path)) throw new CommandLineException($"{option}: \"{path}\" is a folder");
        // A file directly in the data folder is fine before that folder exists: it is made first.
        if (dir != null && !Directory.Exists(dir) && !PathsEqual(dir, dataDir))
            throw new CommandLineException($"{option}: the folder \"{dir}\" does not exist");
    }

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}

internal static class WindowBackend
{
    public static IPlatformBackend Create(LaunchOptions o)
    {
        try
        {
            return new LaneRunner.Desktop.DesktopBackend(new LaneRunner.Desktop.DesktopOptions
            {
                Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, VSync = !o.Uncapped,
            });
        }
        catch (LaneRunner.Desktop.DesktopUnavailableException e)
        {
            throw new CommandLineException(e.Message);
        }
    }
}
