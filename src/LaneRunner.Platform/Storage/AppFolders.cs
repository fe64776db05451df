namespace LaneRunner.Platform.Storage;

/// <summary>Where the game keeps its files: the persistent data folder (save, log, pictures) and the settings folder.</summary>
public sealed class AppFolders
{
    /// <summary>What a host made without folders calls its own; the program names the game.</summary>
    public const string DefaultAppName = "app";

    public AppFolders(string dataDir, string settingsDir)
    {
        DataDir = dataDir;
        SettingsDir = settingsDir;
    }

    public string DataDir { get; }
    public string SettingsDir { get; }

    /// <summary>The application's name, as the log's first line gives it.</summary>
    public string AppName { get; init; } = DefaultAppName;

    /// <summary>How the game's files in these folders are opened.</summary>
    public DataFiles Files { get; init; } = DataFiles.Real;

    /// <summary>Both folders in one place (the --data-dir option, and tests).</summary>
    public static AppFolders In(string dir, string appName = DefaultAppName) => new(dir, dir) { AppName = appName };

    /// <summary>The user's folders: XDG on Linux, the application-data folders elsewhere.</summary>
    public static AppFolders ForUser(string appName)
    {
        string data, config;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string? xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string? xdgConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            data = Path.Combine(string.IsNullOrEmpty(xdgData) || !Path.IsPathRooted(xdgData) ? Path.Combine(home, ".local", "share") : xdgData, appName);
            config = Path.Combine(string.IsNullOrEmpty(xdgConfig) || !Path.IsPathRooted(xdgConfig) ? Path.Combine(home, ".config") : xdgConfig, appName);
        }
        else if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            data = config = Path.Combine(home, "Library", "Application Support", appName);
        }
        else
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appName);
        }
        return new AppFolders(data, config) { AppName = appName };
    }

    public const string LockFileName = ".lock";

    /// <summary>
    /// Holds the data folder for this process, so that two copies never play on one save. The
    /// lock is the operating system's and dies with the process: a crash leaves nothing stale.
    /// Returns null when another process holds it. With <paramref name="create"/> false a missing
    /// lock file is not made (and nothing is held); see <see cref="FolderLock.Held"/>.
    /// </summary>
    public FolderLock Lock(bool create)
    {
        string path = Path.Combine(DataDir, LockFileName);
        if (!create && !File.Exists(path)) return new FolderLock(null, busy: false);
        try
        {
            // Read access is enough for the lock and works on a folder that became read-only.
            return new FolderLock(new FileStream(path, create ? FileMode.OpenOrCreate : FileMode.Open, FileAccess.Read, FileShare.None), busy: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            return new FolderLock(null, busy: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we may not lock is played without the lock rather than not at all.
            return new FolderLock(null, busy: false);
        }
    }

    /// <summary>Creates the folders when missing. Called only once the command line was accepted.</summary>
    public void Ensure()
    {
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(SettingsDir);
    }
}

/// <summary>The data folder's lock, while this process holds it.</summary>
public sealed class FolderLock(FileStream? stream, bool busy) : IDisposable
{
    /// <summary>Another process holds the folder.</summary>
    public bool Busy { get; } = busy;
    public bool Held => stream != null;

    public void Dispose() => stream?.Dispose();
}
