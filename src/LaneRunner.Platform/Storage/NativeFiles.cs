using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace LaneRunner.Platform.Storage;

/// <summary>
/// Opening files on Linux the way the runtime cannot: without blocking (a FIFO's open waits for a
/// writer forever, and no signal gets through it), and locking with the kernel's own flock, which
/// does not depend on the runtime's file-sharing emulation being switched on.
/// </summary>
internal static class NativeFiles
{
    private const int ORdOnly = 0, OCreat = 0x40, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int FGetFl = 3, FSetFl = 4;
    private const int LockEx = 2, LockNb = 4;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 1;

    public const int EAcces = 13, EWouldBlock = 11, ELoop = 40, EIsDir = 21, ENoEnt = 2, ERofs = 30, EPerm = 1, ENxio = 6;

    /// <summary>True where these calls are known to work: Linux on the architectures whose flags are known.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && NoFollowFlag != 0;

    // O_NOFOLLOW is the one flag here whose value differs between architectures.
    private static int NoFollowFlag => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => 0,
    };

    /// <summary>
    /// Opens <paramref name="path"/> to read without waiting on what is there. Returns the handle
    /// and the kind of file it is, or null and the error number.
    /// </summary>
    public static SafeFileHandle? OpenNonBlocking(string path, bool create, bool noFollow, out PathKind kind, out int errno)
    {
        int flags = ORdOnly | ONonBlock | OCloExec | (create ? OCreat : 0) | (noFollow ? NoFollowFlag : 0);
        int fd = open(path, flags, 0b110_100_100);
        kind = PathKind.Missing;
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        errno = 0;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        kind = KindOf(fd);
        // Reads from here on wait as usual (a regular file never blocks anyway).
        int fl = fcntl(fd, FGetFl, 0);
        if (fl >= 0) fcntl(fd, FSetFl, fl & ~ONonBlock);
        return handle;
    }

    private static PathKind KindOf(int fd)
    {
        var buf = new byte[256];
        if (statx(fd, "", AtEmptyPath, StatxType, buf) != 0) return PathKind.RegularFile;
        return (BitConverter.ToUInt16(buf, 28) & 0xF000) switch
        {
            0x8000 => PathKind.RegularFile,
            0x4000 => PathKind.Directory,
            0xA000 => PathKind.SymbolicLink,
            _ => PathKind.Other,
        };
    }

    /// <summary>Takes the kernel's exclusive lock on the open file, without waiting. 0, or the error number.</summary>
    public static int TryLockExclusive(SafeFileHandle handle)
    {
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            return flock((int)handle.DangerousGetHandle(), LockEx | LockNb) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    /// <summary>The system's words for an error number ("Permission denied").</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int cmd, int arg);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
