namespace LaneRunner.Platform.Storage;

/// <summary>
/// How the game opens its own files in the data folder. Tests put a subclass in
/// <see cref="AppFolders.Files"/> to meet faults a machine cannot make on demand (a file locked by
/// another program, an I/O error).
/// </summary>
public class DataFiles
{
    public static readonly DataFiles Real = new();

    /// <summary>
    /// Opens an existing file to read; others may still read it. Only a regular file is opened:
    /// a folder, a FIFO, a socket or a device fails with <see cref="NotRegularFileException"/>
    /// and is left as it is, and nothing there can make the open wait.
    /// </summary>
    public virtual Stream OpenRead(string path) => OpenRegular(path);

    /// <inheritdoc cref="OpenRead(string)"/>
    public static FileStream OpenRegular(string path)
    {
        if (NativeFiles.Available)
        {
            var handle = NativeFiles.OpenNonBlocking(path, create: false, noFollow: false, out var kind, out int errno);
            if (handle == null)
            {
                if (errno == NativeFiles.ENoEnt) throw new FileNotFoundException($"Could not find file '{path}'.", path);
                if (errno == NativeFiles.EAcces || errno == NativeFiles.EPerm) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                // A socket cannot be opened at all (ENXIO): it is no more a file than a FIFO is.
                if (errno == NativeFiles.ENxio) throw new NotRegularFileException(path, PathKind.Other);
                throw new IOException($"{path}: {NativeFiles.Describe(errno)}");
            }
            if (kind != PathKind.RegularFile)
            {
                handle.Dispose();
                throw new NotRegularFileException(path, kind);
            }
            return new FileStream(handle, FileAccess.Read, 4096);
        }
        // Elsewhere: look first (a folder or a device), then open.
        var seen = FileKind.Of(path);
        if (seen is PathKind.Directory or PathKind.Other) throw new NotRegularFileException(path, seen);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
    }

    /// <summary>
    /// Creates a file that must not exist yet. Anything already at that name fails the call, a
    /// planted symbolic link included, so the bytes never land outside the folder.
    /// </summary>
    public virtual FileStream CreateNew(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/>. The limit is checked on the open
    /// handle and again while reading, so an endless or huge file costs no more than the limit.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is larger than the limit.</exception>
    /// <exception cref="IOException">The file cannot be read now.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public byte[] ReadAll(string path, int maxBytes)
    {
        using var s = OpenRead(path);
        return ReadBounded(s, maxBytes);
    }

    /// <inheritdoc cref="ReadAll(string, int)"/>
    public static byte[] ReadBounded(Stream s, int maxBytes)
    {
        long known = s.CanSeek ? s.Length : -1;
        if (known > maxBytes) throw TooLarge(maxBytes);
        // One byte more than the limit tells a file at the limit from a larger one.
        var buffer = new byte[known >= 0 ? (int)known + 1 : Math.Min(maxBytes + 1, 4096)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
            }
            int n = s.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) throw TooLarge(maxBytes);
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    private static InvalidDataException TooLarge(int maxBytes) => new($"larger than {maxBytes} bytes");
}

/// <summary>Something other than a regular file is where a file was expected; it is left where it is.</summary>
public sealed class NotRegularFileException(string path, PathKind kind)
    : IOException($"\"{Path.GetFileName(path)}\" {FileKind.Describe(kind)}")
{
    public string FilePath { get; } = path;
    public PathKind Kind { get; } = kind;
}
