namespace LaneRunner.Platform.Storage;

/// <summary>What went wrong with one of the game's files, for the player to be told.</summary>
public enum StorageProblem
{
    /// <summary>The file is there but cannot be read now (no rights, a folder or a device in its place); it is left as it is and not written this launch.</summary>
    Unreadable,
    /// <summary>The file could not be written (a full disk, a folder in the way).</summary>
    NotWritten,
}

/// <summary>
/// Problems with the game's files, kept in order for the game to tell the player. The stores
/// report here; the game reads on from where it last read, on the main thread, so a problem
/// met before anything could show it is still told.
/// </summary>
public sealed class StorageProblems
{
    private readonly object gate = new();
    private readonly List<(string File, StorageProblem Problem)> reported = new();

    /// <summary>How many problems were reported so far.</summary>
    public int Count
    {
        get { lock (gate) return reported.Count; }
    }

    /// <summary>Reports a problem with the file named <paramref name="fileName"/> (its name in the data folder).</summary>
    public void Report(string fileName, StorageProblem problem)
    {
        lock (gate) reported.Add((fileName, problem));
    }

    /// <summary>The problem at <paramref name="index"/>, in the order reported.</summary>
    public (string File, StorageProblem Problem) this[int index]
    {
        get { lock (gate) return reported[index]; }
    }
}
