namespace LaneRunner.Platform.Storage;

/// <summary>
/// Writes a file so that a crash or a failure at any moment leaves either the old content or the
/// new one: the bytes go to a new temporary file beside it, are flushed to disk, and the temporary
/// file is renamed over the target. The old file is replaced, never written into, so a reader that
/// has it open keeps reading the old bytes.
/// </summary>
public static class AtomicFile
{
    /// <param name="backupPath">When given, the previous file is kept there (replaced each time).</param>
    /// <param name="files">How files are created; <see cref="DataFiles.Real"/> when null.</param>
    /// <returns>
    /// Null, or why the previous file could not be kept at <paramref name="backupPath"/>: a failing
    /// backup never stops the file itself from being written.
    /// </returns>
    /// <exception cref="IOException">Nothing was changed; no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">Nothing was changed; no temporary file is left.</exception>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, DataFiles? files = null)
    {
        files ??= DataFiles.Real;
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // A folder, a FIFO, a socket or a device where the file belongs is left where it is.
        var targetKind = FileKind.Of(full);
        if (targetKind is PathKind.Directory or PathKind.Other) throw new NotRegularFileException(full, targetKind);
        RemoveLeftovers(full);
        if (backupPath != null) RemoveLeftovers(Path.GetFullPath(backupPath));

        string temp = NewTemp(files, full, out var fs);
        string? backupProblem = null;
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (backupPath != null && (targetKind == PathKind.RegularFile || (targetKind == PathKind.SymbolicLink && File.Exists(full))))
                backupProblem = KeepBackup(files, full, Path.GetFullPath(backupPath));
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return backupProblem;
    }

    /// <summary>Copies the current file to the backup; null, or why it could not.</summary>
    private static string? KeepBackup(DataFiles files, string full, string backup)
    {
        var kind = FileKind.Of(backup);
        if (kind is PathKind.Directory or PathKind.Other) return $"{Path.GetFileName(backup)} {FileKind.Describe(kind)}";
        string? backupTemp = null;
        try
        {
            // A copy rather than a rename: the target must exist at every moment.
            backupTemp = NewTemp(files, backup, out var b);
            using (b)
            {
                using (var current = files.OpenRead(full)) current.CopyTo(b);
                b.Flush(flushToDisk: true);
            }
            File.Move(backupTemp, backup, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (backupTemp != null) TryDelete(backupTemp);
            return $"{Path.GetFileName(backup)} could not be written: {e.Message}";
        }
    }

    /// <summary>A fresh name beside <paramref name="full"/>, created exclusively so nothing planted there is followed.</summary>
    private static string NewTemp(DataFiles files, string full, out FileStream stream)
    {
        for (int attempt = 0; ; attempt++)
        {
            // A new Guid is as unguessable as the cryptographic generator's bytes, without loading
            // the TLS library at start-up for them (milliseconds, and megabytes resident).
            string temp = full + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp";
            try
            {
                stream = files.CreateNew(temp);
                return temp;
            }
            // A name taken by chance is tried again; anything else (no space, no rights) is final.
            catch (IOException) when (attempt < 3 && Path.Exists(temp)) { }
        }
    }

    /// <summary>
    /// Deletes temporary files that an earlier write of <paramref name="full"/> left when the
    /// program was killed (unique names would otherwise pile up). Links are removed, not followed.
    /// </summary>
    private static void RemoveLeftovers(string full)
    {
        try
        {
            foreach (string f in Directory.EnumerateFiles(Path.GetDirectoryName(full)!, Path.GetFileName(full) + ".*tmp"))
            {
                string rest = Path.GetFileName(f)[(Path.GetFileName(full).Length + 1)..];
                // Only ours: "tmp" (older builds), "bak.tmp" or "<hex>.tmp"; never the backup itself.
                if (rest == "tmp" || rest == "bak.tmp" || (rest.Length == 16 && rest.EndsWith(".tmp", StringComparison.Ordinal)))
                    TryDelete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves a file that could not be read out of the way, to <paramref name="path"/> + ".damaged",
    /// or ".damaged.1", ".damaged.2"… so that an earlier damaged copy is never overwritten.
    /// Returns the name it was kept under.
    /// </summary>
    public static string KeepAside(string path)
    {
        string target = path + ".damaged";
        for (int n = 1; Path.Exists(target); n++) target = path + ".damaged." + n;
        File.Move(path, target);
        return target;
    }
}
