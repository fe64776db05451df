using System.Collections.Concurrent;

namespace LaneRunner.Platform.Services;

/// <summary>Work handed in from other threads, run by the frame loop at one fixed point of the frame (right after input).</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues the work; it runs on the main thread at the next drain, even when posted from the main thread.</summary>
    public void Post(Action work) => queue.Enqueue(work);

    internal void Drain()
    {
        // Work posted while draining waits for the next frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var work); i++) work();
    }
}
