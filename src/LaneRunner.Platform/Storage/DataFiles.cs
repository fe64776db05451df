namespace LaneRunner.Platform.Storage;

/// <summary>
/// How the game opens its own files in the data folder. Tests put a subclass in
/// <see cref="AppFolders.Files"/> to meet faults a machine cannot make on demand (a file locked by
/// another program, an I/O error).
/// </summary>
public class DataFiles
{
    public static readonly DataFiles Real = new();

    /// <summary>Opens an existing file to read; others may still read it.</summary>
    public virtual Stream OpenRead(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);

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
