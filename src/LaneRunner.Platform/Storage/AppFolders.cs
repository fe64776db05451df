namespace LaneRunner.Platform.Storage;

/// <summary>Where the game keeps its files: the persistent data folder (save, log, pictures) and the settings folder.</summary>
public sealed class AppFolders
{
    public const string AppName = "LaneRunner";

    public AppFolders(string dataDir, string settingsDir)
    {
        DataDir = dataDir;
        SettingsDir = settingsDir;
    }

    public string DataDir { get; }
    public string SettingsDir { get; }

    /// <summary>How the game's files in these folders are opened.</summary>
    public DataFiles Files { get; init; } = DataFiles.Real;

    /// <summary>Both folders in one place (the --data-dir option, and tests).</summary>
    public static AppFolders In(string dir) => new(dir, dir);

    /// <summary>The user's folders: XDG on Linux, the application-data folders elsewhere.</summary>
    public static AppFolders ForUser()
    {
        string data, config;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string? xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string? xdgConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            data = Path.Combine(string.IsNullOrEmpty(xdgData) || !Path.IsPathRooted(xdgData) ? Path.Combine(home, ".local", "share") : xdgData, AppName);
            config = Path.Combine(string.IsNullOrEmpty(xdgConfig) || !Path.IsPathRooted(xdgConfig) ? Path.Combine(home, ".config") : xdgConfig, AppName);
        }
        else if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            data = config = Path.Combine(home, "Library", "Application Support", AppName);
        }
        else
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        }
        return new AppFolders(data, config);
    }

    /// <summary>Creates the folders when missing. Called only once the command line was accepted.</summary>
    public void Ensure()
    {
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(SettingsDir);
    }
}
