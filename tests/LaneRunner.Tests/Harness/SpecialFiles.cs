using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LaneRunner.Tests.Harness;

/// <summary>Puts what is not a regular file at a path: a FIFO, a socket, a folder or a device.</summary>
public static class SpecialFiles
{
    public const string Fifo = "fifo", Socket = "socket", Folder = "folder", Device = "device";

    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case Fifo:
                if (mkfifo(path, 0b110_110_110) != 0) throw new IOException($"mkfifo {path}: {Marshal.GetLastPInvokeError()}");
                break;
            case Socket:
                BindSocket(path);
                break;
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case Device:
                // The null device's numbers (1, 3), as root.
                using (var p = Process.Start("mknod", [path, "c", "1", "3"])!)
                {
                    p.WaitForExit();
                    if (p.ExitCode != 0) throw new IOException("mknod failed");
                }
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>The file type bits of what is at <paramref name="path"/> (not through a link), as `stat -c %F` names them.</summary>
    public static string KindOf(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        string kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return kind;
    }

    // By hand: the runtime's socket removes its file when closed, and the file is what is wanted.
    private static unsafe void BindSocket(string path)
    {
        int fd = socket(1, 1, 0); // AF_UNIX, SOCK_STREAM
        if (fd < 0) throw new IOException("socket: " + Marshal.GetLastPInvokeError());
        try
        {
            var addr = new byte[110];
            addr[0] = 1; // sun_family = AF_UNIX
            var name = System.Text.Encoding.UTF8.GetBytes(path);
            if (name.Length > 107) throw new IOException("socket path too long: " + path);
            name.CopyTo(addr, 2);
            fixed (byte* a = addr)
                if (bind(fd, a, addr.Length) != 0) throw new IOException("bind: " + Marshal.GetLastPInvokeError());
        }
        finally { close(fd); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int bind(int fd, byte* addr, int length);

    [DllImport("libc")]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}

/// <summary>
/// Runs the program as another user (nobody). That user cannot reach a checkout under a private
/// folder (mode 700), so the program is copied once to a folder anyone may read when it must be.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class OtherUser
{
    public const int Uid = 65534;

    private static readonly Lazy<string> programDll = new(() =>
    {
        string here = AppContext.BaseDirectory;
        if (ReachableByAnyone(here)) return Path.Combine(here, "LaneRunner.dll");
        string copy = Path.Combine(Path.GetTempPath(), "lr-program-" + Guid.NewGuid().ToString("N"));
        CopyTree(here, copy);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(copy, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return Path.Combine(copy, "LaneRunner.dll");
    });

    /// <summary>The program's entry, where the other user can read it.</summary>
    public static string ProgramDll => programDll.Value;

    private static bool ReachableByAnyone(string dir)
    {
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
            if ((d.UnixFileMode & UnixFileMode.OtherExecute) == 0) return false;
        return (new DirectoryInfo(dir).UnixFileMode & UnixFileMode.OtherRead) != 0;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        File.SetUnixFileMode(to, (UnixFileMode)0b111_101_101);
        foreach (var f in Directory.GetFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(f));
            File.Copy(f, target);
            File.SetUnixFileMode(target, (UnixFileMode)0b110_100_100);
        }
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>A start of the program as that user: setpriv, then dotnet and the program.</summary>
    public static ProcessStartInfo Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $"--reuid={Uid}", $"--regid={Uid}", "--clear-groups", "dotnet", ProgramDll }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
