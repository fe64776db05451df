using System.Runtime;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner;

/// <summary>Checks the command line, builds the host with the game's scenes and runs the frame loop.</summary>
public static class GameProgram
{
    /// <summary>The name of the game's folders and of the log's first line.</summary>
    public const string AppName = "LaneRunner";

    /// <summary>Makes the window backend; set by the desktop build. Headless runs never call it.</summary>
    public static Func<LaunchOptions, WavRecorder?, IPlatformBackend>? WindowBackendFactory { get; set; } = WindowBackend.Create;

    public static int Run(string[] args, TextWriter errors)
    {
        var options = CommandLine.Parse(args);
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine("LaneRunner " + Game.Shell.GameVersion.Text);
            return 0;
        }

        // Everything that can be refused is checked before anything is written.
        IInputScript? script = null;
        if (options.InputFile != null)
        {
            string text = ReadInput(options.InputFile);
            try { script = InputScript.Parse(text); }
            catch (FormatException e) { throw new CommandLineException($"--input {options.InputFile}: {e.Message}"); }
        }
        Game.Progress.ReplayData? replay = null;
        if (options.ReplayFile != null)
        {
            try { replay = Game.Progress.ReplayFile.Load(options.ReplayFile, Game.Shell.GameVersion.Text); }
            catch (Game.Progress.ReplayRefusedException e) { throw new CommandLineException($"--replay {options.ReplayFile}: {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new CommandLineException($"--replay: cannot read \"{options.ReplayFile}\": {e.Message}");
            }
            if (options.Daily != null) throw new CommandLineException("--replay and --daily cannot go together: a replay plays the run it recorded");
            // Headless, the screen is the recorded one, so a swipe is read exactly as it was.
            if (options.Headless && !options.SizeGiven) options = options with { Width = replay.ScreenWidth, Height = replay.ScreenHeight };
        }
        AppFolders folders;
        try { folders = options.DataDir != null ? AppFolders.In(Path.GetFullPath(options.DataDir), AppName) : AppFolders.ForUser(AppName); }
        catch (NoHomeFolderException e) { throw new CommandLineException(e.Message); }
        if (options.TraceFile != StandardOutput) CheckWritable(options.TraceFile, "--trace", folders);
        CheckWritable(options.ScreenshotFile, "--screenshot", folders);
        CheckWritable(options.AudioOutFile, "--audio-out", folders);

        // A copy already playing on this folder is found before a window opens, where it can be.
        var folderLock = Directory.Exists(folders.DataDir) ? folders.Lock(create: false) : FolderLock.NotTaken;
        RefuseUnlocked(folderLock, folders);
        try
        {
            return RunLocked(options, folders, script, folderLock, replay, errors);
        }
        finally { folderLock.Dispose(); }
    }

    private static int RunLocked(LaunchOptions options, AppFolders folders, IInputScript? script, FolderLock folderLock, Game.Progress.ReplayData? replay, TextWriter errors)
    {
        // From here a stop signal waits for the game to keep what it has; before, there is nothing to keep.
        using var stop = new StopSignals();
        // The sounds are synthesised on a worker thread: the tunes the first frame starts, then the
        // short effects, the rest once that frame is drawn, one clip at a time, so that they neither
        // hold up the start nor all hold their scratch buffers at once. Nothing waits for them: a
        // voice whose clip is not made yet is heard from when it is (see AudioMixer). Once they are
        // all made, those buffers (megabytes each) are collected and the large-object heap
        // compacted: steady frames allocate nothing, so nothing else would ever collect them, and
        // the meshes built later reuse that memory instead of growing the process. Clips kept by an
        // earlier launch of this build are read instead of made; new ones are kept once the data
        // folder exists and the log is open.
        Game.Scenes.GameSounds.UseCache(Path.Combine(folders.DataDir, Game.Scenes.GameSounds.CacheFileName));
        var logReady = new TaskCompletionSource<GameLog>(TaskCreationOptions.RunContinuationsAsynchronously);
        var firstFrameDrawn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Whether anyone can hear the game: a sound device that opened, or a recording. Without
        // either the mixer only lets time pass over its voices, which takes each clip's length and
        // never its samples; so no clip is made or read from the cache, which would otherwise be
        // most of the start's processor time and megabytes of memory kept for nothing.
        var soundHeard = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        void SoundHeard(bool heard)
        {
            if (!heard) Game.Scenes.GameSounds.WithoutSamples();
            soundHeard.TrySetResult(heard);
        }
        var keeping = new SoundKeeping();
        bool startsInRun = options.Scene == 2 || replay != null || options.Daily != null;
        // A thread of its own, since it lowers its priority for the clips the player does not wait for.
        var soundWork = Task.Factory.StartNew(() =>
        {
            if (!soundHeard.Task.GetAwaiter().GetResult())
            {
                logReady.Task.GetAwaiter().GetResult().WriteUntraced(Game.Scenes.GameSounds.CacheNote);
                return;
            }
            Game.Scenes.GameSounds.Make(Game.Scenes.GameSounds.HeardFirst(startsInRun));
            // The effects are small and may be played from the first seconds on: made before the
            // player can ask for them, so that none is heard late.
            Game.Scenes.GameSounds.Make(Game.Scenes.GameSounds.Effects);
            var log = logReady.Task.GetAwaiter().GetResult();
            log.WriteUntraced(Game.Scenes.GameSounds.CacheNote);
            // Every clip taken from the cache: only the file's bytes are left to collect, at once,
            // rather than as the first frame's work is done and the game may be closing.
            if (Game.Scenes.GameSounds.Bank.Synthesised > 0)
            {
                // Headless, the game waits for the whole bank before its first frame instead (below).
                if (!options.Headless)
                {
                    firstFrameDrawn.Task.GetAwaiter().GetResult();
                    BackgroundPriority.LowerThisThread();
                }
                Game.Scenes.GameSounds.Make(Game.Scenes.GameSounds.Bank.All);
                if (keeping.Begin())
                {
                    string? kept = Game.Scenes.GameSounds.KeepIfMade();
                    if (kept != null) log.WriteUntraced(kept);
                }
            }
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (options.Headless) SoundHeard(options.AudioOutFile != null);
        // The window first: without a display nothing is written at all.
        IPlatformBackend backend;
        WavRecorder? recorder = null;
        try
        {
            if (options.Headless)
            {
                recorder = OpenRecorder(options.AudioOutFile);
                backend = new HeadlessBackend(options.Width, options.Height, recorder != null ? new BlockAudioOutput(recorder) : null);
            }
            else
            {
                var memory = WindowMemory.Read(Path.Combine(folders.SettingsDir, SettingsStore.FileName));
                recorder = OpenRecorder(options.AudioOutFile);
                backend = CreateWindow(options, memory, recorder);
                SoundHeard(backend.Audio.IsAudible || recorder != null);
            }
        }
        catch
        {
            soundHeard.TrySetResult(false);
            recorder?.Dispose();
            throw;
        }
        try { folders.Ensure(); }
        catch (FolderNotMadeException e)
        {
            backend.Dispose();
            throw new CommandLineException($"cannot create the {(e.IsSettings ? "settings" : "data")} folder \"{e.Folder}\": {e.Message}");
        }
        using var heldLock = folderLock.Held ? null : folders.Lock(create: true);
        if (heldLock != null)
        {
            try { RefuseUnlocked(heldLock, folders); }
            catch (CommandLineException)
            {
                backend.Dispose();
                throw;
            }
        }

        TraceWriter? trace;
        try
        {
            trace = options.TraceFile == StandardOutput ? new TraceWriter(Console.OpenStandardOutput())
                : options.TraceFile != null ? TraceWriter.ToFile(options.TraceFile) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            backend.Dispose();
            throw new CommandLineException($"--trace: cannot write \"{options.TraceFile}\": {e.Message}");
        }
        using var traceOwner = trace;
        using var host = new GameHost(new HostOptions
        {
            FrameTime = options.Headless ? new ManualFrameTime() : new RealFrameTime(),
            Backend = backend,
            Folders = folders,
            Seed = options.Seed,
            Trace = trace,
            // The log file and the trace carry the game's lines; the terminal stays for errors of the command line.
            LogToStandardError = false,
            LocalNow = options.Headless ? null : () => DateTime.Now,
        });
        if (trace != null) trace.Failed = host.Log.Write;
        host.FileWriter.Start();
        if (heldLock?.Unlocked is string unlocked) host.Log.Write(unlocked);
        logReady.TrySetResult(host.Log);
        LocalServices.LocalPlatform.Install(host);
        UnhandledErrors.LogTo(host.Log);

        int exitCode = 0;
        long frames = 0;
        var stats = new FrameStats(drawn: !options.Headless);
        try
        {
            // A headless run goes forty times faster than real time and would reach a walker's steps
            // or a missile before the worker had made their clips, and its recording would not be
            // the same from one run to the next; so it takes its sounds before the first frame, as
            // the window takes them behind the player's first seconds.
            if (options.Headless) soundWork.GetAwaiter().GetResult();
            Game.GameSetup.Install(host, new Game.GameSetupOptions { StartScene = options.Scene, Autoplay = options.Autoplay, Script = script, Daily = options.Daily, Replay = replay });
            // A scene's loading leaves megabytes of garbage that steady frames, allocating nothing,
            // would never collect. A window's peak memory is a scene's first frame: that garbage is
            // collected before the frame's drawing builds the meshes and the driver compiles its
            // shaders, rather than beside them (3 MiB off the peak); what the drawing left, once the
            // frame after it is done too.
            int framesToCollect = 0;
            if (!options.Headless)
                host.NewSceneReadyToDraw += () =>
                {
                    CollectLoadingGarbage();
                    framesToCollect = 2;
                };
            while (!backend.CloseRequested && !stop.Requested && !host.QuitRequested && (options.Frames == null || frames < options.Frames))
            {
                host.RunFrame();
                if (frames == 0) firstFrameDrawn.TrySetResult();
                frames++;
                stats.FrameDone(host.Scenes.ActiveSceneIndex);
                if (framesToCollect > 0 && --framesToCollect == 0) CollectLoadingGarbage();
            }
            // Closing the window or a signal ends the game as its own Quit would, nothing lost.
            if (backend.CloseRequested || stop.Requested) Game.GameSetup.ShutDown(host);
            // However the program ends, a run under way is kept as the last replay.
            else Game.GameSetup.KeepReplay(host);
        }
        catch (Exception e)
        {
            host.Log.Write("unhandled error, the game stops", e);
            exitCode = 1;
            try { Game.GameSetup.ShutDown(host); }
            catch (Exception again) { host.Log.Write("the progress could not be kept", again); }
        }
        if (backend is LaneRunner.Desktop.DesktopBackend window)
            WindowMemory.Store(host.Settings, window.WindowedBounds, window.Fullscreen);
        // A requested output that could not be written fails the run: a caller must not take it as made.
        string? outputFailed = null;
        if (options.ScreenshotFile != null && exitCode == 0) outputFailed = WriteScreenshot(host, backend, options.ScreenshotFile);
        // Every file asked for is written, and what failed is said, before the trace ends.
        host.FinishWrites();
        // The sounds made so far are kept before the game goes, so that even a short first launch
        // leaves what it made. A window waits for none still to be made (the next launch makes
        // those): the player has asked to go; a headless run made the whole bank before its first
        // frame. A write under way is waited for, so no half-written file is left behind.
        if (keeping.TakeOver())
        {
            if (Game.Scenes.GameSounds.KeepIfMade() is { } kept) host.Log.WriteUntraced(kept);
        }
        else soundWork.Wait(TimeSpan.FromSeconds(5));
        trace?.Exit(host.Clock.FrameCount, stats);
        if (trace is { HasFailed: true }) outputFailed ??= $"--trace: \"{options.TraceFile}\" could not be written: {trace.FailureReason}";
        // The recording is finished as the backend lets go of the sound.
        backend.Dispose();
        if (recorder is { Failed: true }) outputFailed ??= $"--audio-out: \"{options.AudioOutFile}\" could not be written whole";
        if (outputFailed != null)
        {
            errors.WriteLine("LaneRunner: " + GameLog.Escape(outputFailed));
            if (exitCode == 0) exitCode = OutputFailedExitCode;
        }
        UnhandledErrors.LogTo(null);
        stop.Finished();
        return exitCode;
    }

    /// <summary>Compacts the managed heap and gives the freed memory back to the system.</summary>
    private static void CollectLoadingGarbage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>The longest input script read; a bigger file (or a device that never ends) is refused while reading.</summary>
    public const int MaxInputBytes = 4 << 20;

    private static string ReadInput(string path)
    {
        try
        {
            // A regular file only: a FIFO held open, a device or a folder never holds up the start.
            using var fs = DataFiles.OpenRegular(path);
            var bytes = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (bytes.Length + n > MaxInputBytes)
                    throw new CommandLineException($"--input: \"{path}\" is larger than {MaxInputBytes >> 20} MiB");
                bytes.Write(chunk, 0, n);
            }
            bytes.Position = 0;
            using var reader = new StreamReader(bytes, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (NotRegularFileException e)
        {
            throw new CommandLineException($"--input: \"{path}\" {FileKind.Describe(e.Kind)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"--input: cannot read \"{path}\": {e.Message}");
        }
    }

    /// <summary>The exit code of a run whose requested trace or screenshot could not be written.</summary>
    public const int OutputFailedExitCode = 3;

    /// <summary><c>--trace -</c> writes the trace to standard output.</summary>
    public const string StandardOutput = "-";

    /// <summary>Null when written; otherwise the line that says why not.</summary>
    private static string? WriteScreenshot(GameHost host, IPlatformBackend backend, string path)
    {
        // Looked at again: the path may have changed while the game ran.
        var kind = FileKind.Of(path);
        if (!FileKind.IsWritableTarget(kind))
        {
            host.Log.Write($"screenshot not written: \"{path}\" {FileKind.Describe(kind)}");
            return $"--screenshot: \"{path}\" was not written: it {FileKind.Describe(kind)}";
        }
        try { backend.SaveScreenshot(host, path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Write($"screenshot could not be written: {e.Message}");
            return $"--screenshot: \"{path}\" could not be written: {e.Message}";
        }
        return null;
    }

    /// <summary>The game never plays on a folder without its lock, except one nothing can be written to.</summary>
    private static void RefuseUnlocked(FolderLock l, AppFolders folders)
    {
        if (l.Busy) throw new CommandLineException(InUse(folders));
        if (l.Refusal != null) throw new CommandLineException(l.Refusal);
    }

    private static string InUse(AppFolders folders) =>
        $"another copy of the game is using the data folder \"{folders.DataDir}\"; close it first";

    private static IPlatformBackend CreateWindow(LaunchOptions options, WindowMemory memory, WavRecorder? recorder)
    {
        if (WindowBackendFactory == null) throw new CommandLineException("this build has no window; run with --headless");
        var (width, height, fullscreen, position) = WindowMemory.Resolve(options, memory);
        return WindowBackendFactory(options with { Width = width, Height = height, Fullscreen = fullscreen, Position = position, VSync = memory.VSync }, recorder);
    }

    private static WavRecorder? OpenRecorder(string? path)
    {
        if (path == null) return null;
        try { return new WavRecorder(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"--audio-out: cannot write \"{path}\": {e.Message}");
        }
    }

    private static void CheckWritable(string? path, string option, AppFolders folders)
    {
        string dataDir = folders.DataDir;
        if (path == null) return;
        string? dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option}: \"{path}\" is not a usable file name");
        }
        // Only a new path or a regular file: never a device, a folder, or through a link.
        var kind = FileKind.Of(path);
        if (!FileKind.IsWritableTarget(kind)) throw new CommandLineException($"{option}: \"{path}\" {FileKind.Describe(kind)}");
        if (GameFileAt(path, folders) is string own)
            throw new CommandLineException($"{option}: \"{path}\" is the game's own {own}; choose another file");
        // A file directly in the data folder is fine before that folder exists: it is made first.
        if (dir != null && !Directory.Exists(dir) && !PathsEqual(dir, dataDir))
            throw new CommandLineException($"{option}: the folder \"{dir}\" does not exist");
    }

    /// <summary>The game's own files, by folder: an output written there would destroy the player's data.</summary>
    private static IEnumerable<(string Dir, string Name, string What)> GameFiles(AppFolders f) =>
    [
        (f.DataDir, Game.Core.GameManager.SaveFileName, "save file"),
        (f.DataDir, Game.Core.GameManager.SaveFileName + Game.Progress.SaveFile.BackupSuffix, "save backup"),
        (f.SettingsDir, SettingsStore.FileName, "settings file"),
        (f.DataDir, LocalServices.LocalGameServices.FileName, "achievements file"),
        (f.DataDir, GameLog.FileName, "log"),
        (f.DataDir, GameLog.OlderFileName, "older log"),
        (f.DataDir, AppFolders.LockFileName, "lock file"),
        (f.DataDir, Game.Scenes.GameSounds.CacheFileName, "sound cache"),
        (f.DataDir, Game.Progress.Records.FileName, "records file"),
    ];

    /// <summary>
    /// Which of the game's files <paramref name="path"/> names, or null: by name in the same
    /// folder (however the folder is written or linked to), or as the same file on the disk.
    /// </summary>
    internal static string? GameFileAt(string path, AppFolders folders)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? full, name = Path.GetFileName(full);
        var dirStamp = FileStamp.Of(dir);
        var fileStamp = FileStamp.Of(full);
        foreach (var (gameDir, gameName, what) in GameFiles(folders))
        {
            bool sameName = string.Equals(name, gameName, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
            if (sameName && (PathsEqual(dir, Path.GetFullPath(gameDir)) || SameOnDisk(dirStamp, FileStamp.Of(gameDir)))) return what;
            if (SameOnDisk(fileStamp, FileStamp.Of(Path.Combine(gameDir, gameName)))) return what;
        }
        return null;
    }

    private static bool SameOnDisk(FileStamp? a, FileStamp? b) =>
        a is { Inode: not 0 } x && b is { } y && x.Device == y.Device && x.Inode == y.Inode;

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
