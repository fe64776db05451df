namespace LaneRunner.Platform.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old content or the new one:
/// the bytes go to a temporary file beside it, are flushed to disk, and the temporary file is
/// renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <param name="backupPath">When given, the previous file is kept there (replaced each time).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = full + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (backupPath != null && File.Exists(full))
        {
            // A hard copy rather than a rename: the target must exist at every moment.
            string backupTemp = backupPath + ".tmp";
            File.Copy(full, backupTemp, overwrite: true);
            using (var b = new FileStream(backupTemp, FileMode.Open, FileAccess.ReadWrite)) b.Flush(true);
            File.Move(backupTemp, backupPath, overwrite: true);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// Moves a file that could not be read out of the way, to <paramref name="path"/> + ".damaged",
    /// or ".damaged.1", ".damaged.2"… so that an earlier damaged copy is never overwritten.
    /// Returns the name it was kept under.
    /// </summary>
    public static string KeepAside(string path)
    {
        string target = path + ".damaged";
        for (int n = 1; File.Exists(target); n++) target = path + ".damaged." + n;
        File.Move(path, target);
        return target;
    }
}
