using System.Globalization;
using System.Reflection;
using System.Text;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Platform.Services;

/// <summary>
/// The game's log: lines to log.txt in the data folder (time-stamped, after a header naming the
/// version and the folder), to the trace, and optionally to standard error. log.txt is kept
/// under <see cref="RotateAt"/> bytes with one older file beside it. A log that cannot be written
/// says so once on standard error and the game goes on without it.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "log.txt";
    public const string OlderFileName = "log.1.txt";
    public const long RotateAt = 1 << 20;

    private readonly AppFolders folders;
    private readonly TraceWriter? trace;
    private readonly bool toStdErr;
    // Crash reports arrive from other threads.
    private readonly object gate = new();
    private FileStream? file;
    private long fileSize;
    private bool fileFailed;
    private bool headerWritten;
    private readonly List<string> recent = new();

    public GameLog(AppFolders folders, TraceWriter? trace, bool toStandardError)
    {
        this.folders = folders;
        this.trace = trace;
        toStdErr = toStandardError;
    }

    /// <summary>Where a log file given up on is reported, for the player to be told.</summary>
    public StorageProblems? Problems { get; init; }

    /// <summary>The current frame, for the trace; set by the host.</summary>
    internal Func<long>? Frame { get; set; }

    /// <summary>The last lines written (at most 200), for tests and the debug overlay.</summary>
    public IReadOnlyList<string> Recent => recent;

    private string FilePath => Path.Combine(folders.DataDir, FileName);

    public void Write(string line) => Write(line, null, toTrace: true);

    /// <summary>A line followed by the error with its stack trace (the stack goes to log.txt only).</summary>
    public void Write(string line, Exception error) => Write(line, error, toTrace: true);

    /// <summary>A line at no fixed frame (from a worker thread, or as the game ends): log.txt only, so the trace of a seeded run stays the same.</summary>
    public void WriteUntraced(string line) => Write(line, null, toTrace: false);

    /// <summary>An error that ends the process, possibly from another thread: log.txt and standard error only.</summary>
    public void WriteCrash(string line, Exception? error) => Write(line, error, toTrace: false);

    private void Write(string line, Exception? error, bool toTrace)
    {
        string headline = error == null ? line : line + ": " + error.GetType().Name + ": " + error.Message;
        lock (gate)
        {
            if (recent.Count == 200) recent.RemoveAt(0);
            recent.Add(headline);
            if (toStdErr) Console.Error.WriteLine(Escape(headline));
            if (toTrace) trace?.Log(Frame?.Invoke() ?? 0, headline);
            if (fileFailed) return;
            var sb = new StringBuilder(128);
            sb.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture)).Append(Escape(headline)).Append('\n');
            if (error != null)
                foreach (var part in error.ToString().Split('\n'))
                    sb.Append("    ").Append(Escape(part.TrimEnd('\r'))).Append('\n');
            ToFile(sb.ToString());
        }
    }

    private void ToFile(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            if (file == null && !Open()) return;
            if (fileSize > 0 && fileSize + bytes.Length > RotateAt && !Rotate()) return;
            file!.Write(bytes);
            fileSize += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cut what a full disk let through of the line, so the file ends on a whole line.
            try { file?.SetLength(fileSize); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or NotSupportedException) { }
            GiveUp(FileName + " could not be written: " + e.Message);
        }
    }

    private bool Open()
    {
        string path = FilePath;
        Directory.CreateDirectory(folders.DataDir);
        // Never written through a link: a planted one could point anywhere.
        var kind = FileKind.Of(path);
        if (!FileKind.IsWritableTarget(kind))
        {
            GiveUp(FileName + " " + FileKind.Describe(kind));
            return false;
        }
        // Unbuffered: a line is on disk or it failed, and nothing is left to flush at exit.
        file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        fileSize = file.Length;
        if (fileSize >= RotateAt && !Rotate()) return false;
        if (!headerWritten)
        {
            headerWritten = true;
            byte[] header = Encoding.UTF8.GetBytes(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture)
                + Escape($"=== {folders.AppName} {Version} started, data folder {folders.DataDir}") + "\n");
            file.Write(header);
            fileSize += header.Length;
        }
        return true;
    }

    private bool Rotate()
    {
        file?.Dispose();
        file = null;
        string older = Path.Combine(folders.DataDir, OlderFileName);
        var olderKind = FileKind.Of(older);
        // A link there is replaced, never followed; a folder or a device is left alone.
        if (olderKind is PathKind.Directory or PathKind.Other)
        {
            GiveUp(OlderFileName + " " + FileKind.Describe(olderKind));
            return false;
        }
        File.Move(FilePath, older, overwrite: true);
        file = new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
        fileSize = 0;
        return true;
    }

    private void GiveUp(string why)
    {
        fileFailed = true;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
        Console.Error.WriteLine(Escape(why) + "; going on without a log file");
        Problems?.Report(FileName, StorageProblem.NotWritten);
    }

    /// <summary>The program's version as built (with its source revision when known).</summary>
    public static string Version =>
        (Assembly.GetEntryAssembly() ?? typeof(GameLog).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "(unknown version)";

    /// <summary>
    /// Control characters shown as escapes, so that text from a file can neither break a line
    /// nor drive the terminal.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append(c < 0x100 ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}"); break;
            }
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            file = null;
        }
    }
}
