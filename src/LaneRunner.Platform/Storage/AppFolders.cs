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
    /// <exception cref="NoHomeFolderException">On Linux, a folder needs the home folder and there is none to be found.</exception>
    public static AppFolders ForUser(string appName) => ForUser(appName, Environment.GetEnvironmentVariable, AccountHome.Read);

    /// <summary>The same, with the environment and the account's home from the user database given (tests pose as other systems).</summary>
    public static AppFolders ForUser(string appName, Func<string, string?> environment, Func<string?> accountHome)
    {
        string data, config;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdgData = Absolute(environment, "XDG_DATA_HOME");
            string? xdgConfig = Absolute(environment, "XDG_CONFIG_HOME");
            // Only asked for when an XDG variable is missing; never a folder relative to where the game started.
            string Home() => HomeFolder(environment, accountHome);
            data = Path.Combine(xdgData ?? Path.Combine(Home(), ".local", "share"), appName);
            config = Path.Combine(xdgConfig ?? Path.Combine(Home(), ".config"), appName);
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

    /// <summary>An XDG variable's folder, when it is set to an absolute path (the XDG rule: a relative one is ignored).</summary>
    private static string? Absolute(Func<string, string?> environment, string name)
    {
        string? v = environment(name);
        if (string.IsNullOrEmpty(v) || !Path.IsPathRooted(v)) return null;
        if (!RawText.IsFaithfulVariable(name, v)) throw new NoHomeFolderException($"{name} is not valid UTF-8; give the data folder with --data-dir");
        return v;
    }

    /// <summary>HOME when it names a folder that exists, else the account's home in the user database when that exists.</summary>
    private static string HomeFolder(Func<string, string?> environment, Func<string?> accountHome)
    {
        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home))
        {
            if (!RawText.IsFaithfulVariable("HOME", home)) throw new NoHomeFolderException("HOME is not valid UTF-8; give the data folder with --data-dir");
            return home;
        }
        string? account = accountHome();
        if (!string.IsNullOrEmpty(account) && Path.IsPathRooted(account) && Directory.Exists(account)) return account;
        string said = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME (\"{home}\") is not a folder";
        string db = string.IsNullOrEmpty(account) ? "the user database gives no home" : $"the user database's home \"{account}\" does not exist";
        throw new NoHomeFolderException($"no home folder for the game's files: {said} and {db}; set HOME or XDG_DATA_HOME and XDG_CONFIG_HOME, or give --data-dir");
    }

    public const string LockFileName = ".lock";

    /// <summary>
    /// Holds the data folder for this process, so that two copies never play on one save. The
    /// lock is the operating system's own (flock on Linux, the file's sharing mode on Windows) and
    /// dies with the process: a crash leaves nothing stale. With <paramref name="create"/> false a
    /// missing lock file is not made (and nothing is held). Whatever is at the lock's path, the
    /// answer is one of: held, busy (another copy holds it), or a problem that says what is wrong.
    /// </summary>
    public FolderLock Lock(bool create)
    {
        string path = Path.Combine(DataDir, LockFileName);
        if (!create && FileKind.Of(path) == PathKind.Missing) return FolderLock.NotTaken;
        return NativeFiles.Available ? LockNative(path, create) : LockShared(path, create);
    }

    private static FolderLock LockNative(string path, bool create)
    {
        // Without blocking and without following a link: a FIFO there must not hang the start,
        // and a planted link must not make the lock file somewhere else.
        var handle = NativeFiles.OpenNonBlocking(path, create, noFollow: true, out var kind, out int errno);
        if (handle == null)
        {
            switch (errno)
            {
                case NativeFiles.ENoEnt when !create:
                    return FolderLock.NotTaken;
                case NativeFiles.ELoop:
                    return FolderLock.Problem(path, "is a symbolic link");
                case NativeFiles.EIsDir:
                    return FolderLock.Problem(path, "is a folder");
                case NativeFiles.ENxio:
                    return FolderLock.Problem(path, "is not a regular file");
                case NativeFiles.EAcces or NativeFiles.EPerm or NativeFiles.ERofs when FileKind.Of(path) == PathKind.Missing:
                    // The folder cannot be written at all: no copy can change anything in it.
                    return FolderLock.ReadOnlyFolder(path, NativeFiles.Describe(errno));
                default:
                    return FolderLock.Problem(path, "cannot be opened: " + NativeFiles.Describe(errno));
            }
        }
        if (kind != PathKind.RegularFile)
        {
            handle.Dispose();
            return FolderLock.Problem(path, FileKind.Describe(kind));
        }
        int error = NativeFiles.TryLockExclusive(handle);
        if (error == 0) return new FolderLock(handle);
        handle.Dispose();
        return error == NativeFiles.EWouldBlock ? FolderLock.BusyLock : FolderLock.Problem(path, "cannot be locked: " + NativeFiles.Describe(error));
    }

    // Where flock is not at hand: the runtime's exclusive sharing mode, which Windows itself enforces.
    private static FolderLock LockShared(string path, bool create)
    {
        var kind = FileKind.Of(path);
        if (kind is PathKind.Directory or PathKind.Other or PathKind.SymbolicLink) return FolderLock.Problem(path, FileKind.Describe(kind));
        try
        {
            // Read access is enough for the lock and works on a folder that became read-only.
            return new FolderLock(new FileStream(path, create ? FileMode.OpenOrCreate : FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (FileNotFoundException) when (!create) { return FolderLock.NotTaken; }
        catch (IOException) when (File.Exists(path)) { return FolderLock.BusyLock; }
        catch (UnauthorizedAccessException e) when (!File.Exists(path)) { return FolderLock.ReadOnlyFolder(path, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FolderLock.Problem(path, "cannot be opened: " + e.Message); }
    }

    /// <summary>Creates the folders when missing. Called only once the command line was accepted.</summary>
    /// <exception cref="FolderNotMadeException">One of them could not be made; it says which.</exception>
    public void Ensure()
    {
        Make(DataDir, settings: false);
        Make(SettingsDir, settings: true);
    }

    private void Make(string dir, bool settings)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Where the two are one folder, it is the data folder.
            throw new FolderNotMadeException(dir, settings && dir != DataDir, e.Message, e);
        }
    }
}

/// <summary>The user's folders cannot be found: no home folder, or a name that is not valid UTF-8.</summary>
public sealed class NoHomeFolderException(string message) : IOException(message);

/// <summary>The account's home folder as the user database gives it (getpwuid), or null.</summary>
internal static class AccountHome
{
    public static string? Read()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            // Called once, at start-up, before any other thread asks the user database.
            nint pw = getpwuid(getuid());
            if (pw == 0) return null;
            // struct passwd: name, password (pointers), uid, gid (4 bytes each), gecos, dir.
            nint dir = System.Runtime.InteropServices.Marshal.ReadIntPtr(pw, 2 * nint.Size + 8 + nint.Size);
            return dir == 0 ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint getuid();

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern nint getpwuid(uint uid);
}

/// <summary>The data folder or the settings folder could not be made.</summary>
public sealed class FolderNotMadeException(string folder, bool isSettings, string message, Exception inner) : IOException(message, inner)
{
    public string Folder { get; } = folder;
    /// <summary>The settings (config) folder, not the data folder.</summary>
    public bool IsSettings { get; } = isSettings;
}

/// <summary>The data folder's lock: held by this process, held by another, or not to be had and why.</summary>
public sealed class FolderLock : IDisposable
{
    // The open lock file (a handle or a stream); closing it lets the lock go.
    private readonly IDisposable? handle;

    internal FolderLock(IDisposable handle) => this.handle = handle;
    private FolderLock() { }

    /// <summary>Nothing held and nothing wrong: no lock file yet, or nothing to lock.</summary>
    public static FolderLock NotTaken => new();
    internal static FolderLock BusyLock => new() { Busy = true };
    internal static FolderLock Problem(string path, string what) =>
        new() { Refusal = $"the data folder's lock \"{path}\" {what}; the game plays only while it holds that lock" };
    internal static FolderLock ReadOnlyFolder(string path, string why) =>
        new() { Unlocked = $"the lock \"{path}\" cannot be made ({why}): the folder cannot be written, so it is played without one" };

    /// <summary>Another process holds the folder.</summary>
    public bool Busy { get; private init; }
    public bool Held => handle != null;
    /// <summary>Why the lock cannot be had for a reason other than another copy: the game must not start. Null otherwise.</summary>
    public string? Refusal { get; private init; }
    /// <summary>Why the game goes on without a lock in a folder nothing can be written to (a line for the log), or null.</summary>
    public string? Unlocked { get; private init; }

    public void Dispose() => handle?.Dispose();
}
