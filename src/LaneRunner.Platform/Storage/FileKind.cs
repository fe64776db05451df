using System.Runtime.InteropServices;

namespace LaneRunner.Platform.Storage;

/// <summary>What a path names, looked at without following a link at its end.</summary>
public enum PathKind { Missing, RegularFile, Directory, SymbolicLink, Other }

public static class FileKind
{
    public static PathKind Of(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.SymbolicLink;
        if (Directory.Exists(path)) return PathKind.Directory;
        if (!info.Exists) return PathKind.Missing;
        return OperatingSystem.IsLinux() && !IsRegularOnLinux(path) ? PathKind.Other : PathKind.RegularFile;
    }

    /// <summary>True for a new path or a regular file: the only things the game writes over.</summary>
    public static bool IsWritableTarget(PathKind kind) => kind is PathKind.Missing or PathKind.RegularFile;

    /// <summary>A phrase for refusals: "is a symbolic link", "is a folder", "is not a regular file".</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.SymbolicLink => "is a symbolic link",
        PathKind.Directory => "is a folder",
        PathKind.Other => "is not a regular file",
        _ => "is a file",
    };

    // .NET reports device nodes, pipes and sockets as plain files; only the file type bits tell.
    private static bool IsRegularOnLinux(string path)
    {
        var buf = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buf) != 0) return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
        ushort mode = BitConverter.ToUInt16(buf, 28);
        return (mode & 0xF000) == 0x8000;
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
