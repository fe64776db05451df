using System.Runtime.InteropServices;

namespace LaneRunner.Platform.Storage;

/// <summary>
/// Which file is at a path, and as it was then: its identity on the disk, size and time of the last
/// change. A file put in its place by another program (a restore, a sync tool) has another stamp.
/// </summary>
public readonly record struct FileStamp(ulong Device, ulong Inode, long Size, long ChangedTicks)
{
    /// <summary>The stamp of the file at <paramref name="path"/> (through a link), or null when there is none.</summary>
    public static FileStamp? Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var buf = new byte[256];
            try
            {
                if (statx(-100, path, 0, 0x7FF, buf) != 0) return null;
                ulong dev = ((ulong)BitConverter.ToUInt32(buf, 136) << 32) | BitConverter.ToUInt32(buf, 140);
                long mtime = BitConverter.ToInt64(buf, 112) * 1_000_000_000L + BitConverter.ToUInt32(buf, 120);
                return new FileStamp(dev, BitConverter.ToUInt64(buf, 32), BitConverter.ToInt64(buf, 40), mtime);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        }
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        return new FileStamp(0, 0, info.Length, info.LastWriteTimeUtc.Ticks);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
