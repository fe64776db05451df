using LaneRunner.Platform.Storage;

namespace LaneRunner.Platform.Services;

/// <summary>The game's log: plain lines to log.txt in the data folder, to the trace, and optionally to standard error.</summary>
public sealed class GameLog : IDisposable
{
    private readonly AppFolders folders;
    private readonly TraceWriter? trace;
    private readonly bool toStdErr;
    private StreamWriter? file;
    private bool fileFailed;
    private readonly List<string> recent = new();

    public GameLog(AppFolders folders, TraceWriter? trace, bool toStandardError)
    {
        this.folders = folders;
        this.trace = trace;
        toStdErr = toStandardError;
    }

    /// <summary>The current frame, for the trace; set by the host.</summary>
    internal Func<long>? Frame { get; set; }

    /// <summary>The last lines written (at most 200), for tests and the debug overlay.</summary>
    public IReadOnlyList<string> Recent => recent;

    public void Write(string line)
    {
        if (recent.Count == 200) recent.RemoveAt(0);
        recent.Add(line);
        if (toStdErr) Console.Error.WriteLine(line);
        trace?.Log(Frame?.Invoke() ?? 0, line);
        if (fileFailed) return;
        try
        {
            if (file == null)
            {
                Directory.CreateDirectory(folders.DataDir);
                file = new StreamWriter(new FileStream(Path.Combine(folders.DataDir, "log.txt"), FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileFailed = true;
        }
    }

    public void Dispose()
    {
        // A line the disk refused is still in the buffer; closing must not fail on it again.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
    }
}
