using System.Collections.Concurrent;
using LaneRunner.Platform.Services;

namespace LaneRunner.Platform.Storage;

/// <summary>
/// A file written from a snapshot: its store copies what the file will hold into buffers of its own
/// on the main thread, and <see cref="WriteSnapshot"/> turns the latest copy into bytes and writes it
/// on the writer's thread.
/// </summary>
public interface ISnapshotFile
{
    /// <summary>
    /// Writes the latest snapshot (on a worker thread). Returns what the main thread is to do about
    /// the outcome (a failure's log line and notice), or null when there is nothing to tell.
    /// </summary>
    Action? WriteSnapshot();
}

/// <summary>
/// Writes the game's small files (settings, achievements) off the main thread, so that a frame that
/// changes one costs a copy of its values, not the serialising, the temporary file and the flush to
/// disk. Files are written one at a time on a thread of the writer's own, in the order first asked
/// for; asking again for a file still waiting writes it once, from its latest snapshot. What a write
/// has to tell is told on the main thread, at <see cref="Tell"/> (once a frame) or
/// <see cref="Flush"/> (at exit, so nothing is lost).
/// </summary>
public sealed class FileWriter : IDisposable
{
    private readonly object gate = new();
    private readonly List<ISnapshotFile> waiting = new(8);
    private readonly ConcurrentQueue<Action> told = new();
    private readonly GameLog? log;
    private Thread? thread;
    private bool writing, stopping;

    /// <param name="log">Where an unexpected error of a write is logged (on the main thread).</param>
    public FileWriter(GameLog? log = null) => this.log = log;

    /// <summary>
    /// Starts the writer's thread now rather than at the first write, so that the first write of a
    /// session costs the frame nothing more than the later ones.
    /// </summary>
    public void Start()
    {
        lock (gate) StartLocked();
    }

    private void StartLocked()
    {
        if (thread != null || stopping) return;
        // A background thread: a write is never what keeps the process alive; Flush waits for it instead.
        thread = new Thread(Run) { IsBackground = true, Name = "file writer" };
        thread.Start();
    }

    /// <summary>Asks for <paramref name="file"/> to be written from its latest snapshot; once started, allocates nothing.</summary>
    public void Request(ISnapshotFile file)
    {
        lock (gate)
        {
            for (int i = 0; i < waiting.Count; i++)
                if (ReferenceEquals(waiting[i], file)) return;
            waiting.Add(file);
            if (stopping)
            {
                // Asked for after the writer was let go: written here and now, as it would have been before.
                waiting.Clear();
                var late = WriteOne(file);
                late?.Invoke();
                return;
            }
            StartLocked();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Whether a write is waiting or under way.</summary>
    public bool Busy
    {
        get { lock (gate) return writing || waiting.Count > 0; }
    }

    private void Run()
    {
        while (true)
        {
            ISnapshotFile next;
            lock (gate)
            {
                while (waiting.Count == 0)
                {
                    if (writing)
                    {
                        writing = false;
                        Monitor.PulseAll(gate);
                    }
                    if (stopping) return;
                    Monitor.Wait(gate);
                }
                next = waiting[0];
                waiting.RemoveAt(0);
                writing = true;
            }
            if (WriteOne(next) is { } outcome) told.Enqueue(outcome);
        }
    }

    private Action? WriteOne(ISnapshotFile file)
    {
        try { return file.WriteSnapshot(); }
        catch (Exception e)
        {
            // A fault of the store itself: said on the main thread, where such an error was always met.
            return () => log?.Write("a file could not be written", e);
        }
    }

    /// <summary>On the main thread: tells what the writes finished so far have to tell.</summary>
    public void Tell()
    {
        while (told.TryDequeue(out var outcome)) outcome();
    }

    /// <summary>Waits until every file asked for is written, then tells what the writes had to tell.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (waiting.Count > 0 || writing) Monitor.Wait(gate);
        }
        Tell();
    }

    /// <summary>Writes what is waiting and lets the thread go; a file asked for later is written at once, on the caller's thread.</summary>
    public void Dispose()
    {
        Flush();
        Thread? t;
        lock (gate)
        {
            stopping = true;
            t = thread;
            Monitor.PulseAll(gate);
        }
        t?.Join();
    }
}
