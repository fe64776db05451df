/*
 * Checks that FileWriter writes files on a thread of its own, in the order they were asked for,
 * and brings their outcome back to the main thread. A file is asked for with Request, directly or
 * by a SettingsStore that has a Writer; the writer then calls WriteSnapshot, and any action that
 * returns waits for Flush or the next frame. Recorded is a file whose timing and failure the test
 * controls, and the list it writes to shows the order. Later tests go through the real stores and
 * a whole GameHost.
 */
using LaneRunner.Platform;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Tests.Platform.Storage;

/// <summary>The writer that takes the small files' writes off the main thread.</summary>
public class FileWriterTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-writer-" + Guid.NewGuid().ToString("N"));

    public FileWriterTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A file that records its writes; one with a gate holds the writer until the test opens it.</summary>
    private sealed class Recorded(string name, List<string> log, ManualResetEventSlim? gate = null, Action? told = null, bool fails = false) : ISnapshotFile
    {
        /// <summary>
        /// Set before the gate is waited on, so a test can be sure the writer is inside this file's
        /// write and not merely about to begin.
        /// </summary>
        public readonly ManualResetEventSlim Started = new(false);
        public int WriterThread;

        /// <summary>
        /// The name is logged before the throw, so a failing file still shows its place in the
        /// order. told is handed back, not called, which leaves the choice of thread to the writer.
        /// </summary>
        public Action? WriteSnapshot()
        {
            WriterThread = Environment.CurrentManagedThreadId;
            Started.Set();
            // The time limit keeps a test that fails before opening its gate from holding the
            // writer's thread for good.
            gate?.Wait(TimeSpan.FromSeconds(10));
            lock (log) log.Add(name);
            if (fails) throw new InvalidOperationException("broken " + name);
            return told;
        }
    }

    [Fact]
    public void Files_asked_for_while_one_is_written_are_written_once_each_in_order_and_flush_waits_for_them()
    {
        var writes = new List<string>();
        using var gate = new ManualResetEventSlim(false);
        var writer = new FileWriter();
        var slow = new Recorded("slow", writes, gate);
        var a = new Recorded("a", writes);
        var b = new Recorded("b", writes);

        writer.Request(slow);
        // Without this wait the later requests could arrive before the slow write has begun, and
        // the test would not be about a busy writer.
        Assert.True(slow.Started.Wait(TimeSpan.FromSeconds(10)));
        // Asked again and again while the writer is busy: each is written once, from its latest snapshot.
        writer.Request(b);
        writer.Request(a);
        writer.Request(b);
        writer.Request(a);
        Assert.True(writer.Busy);
        lock (writes) Assert.Empty(writes);

        gate.Set();
        writer.Flush();
        Assert.False(writer.Busy);
        // Five requests give three writes. b comes before a because it was asked for first; asking
        // again does not move a file in the queue.
        Assert.Equal(["slow", "b", "a"], writes);
        Assert.NotEqual(Environment.CurrentManagedThreadId, slow.WriterThread);
        writer.Dispose();
    }

    [Fact]
    public void What_a_write_tells_is_told_on_the_main_thread_and_a_broken_store_is_logged_without_stopping_the_rest()
    {
        var folders = AppFolders.In(dir);
        using var log = new GameLog(folders, null, false);
        var writes = new List<string>();
        // Managed thread ids are positive, so -1 means nothing has been told yet.
        int toldOn = -1;
        var writer = new FileWriter(log);
        var failing = new Recorded("failing", writes, told: () => toldOn = Environment.CurrentManagedThreadId);
        var broken = new Recorded("broken", writes, fails: true);
        var after = new Recorded("after", writes);

        writer.Request(failing);
        writer.Request(broken);
        writer.Request(after);
        // Nothing is told from the writer's thread; the frame (here Flush) tells it.
        while (writer.Busy) Thread.Sleep(1);
        Assert.Equal(-1, toldOn);
        // The exception is held back in the same way: the log has no line about it until Flush.
        Assert.DoesNotContain(log.Recent, l => l.Contains("broken"));

        writer.Flush();
        Assert.Equal(Environment.CurrentManagedThreadId, toldOn);
        // The doubled word comes from the exception's text, "broken " followed by the file's name,
        // "broken".
        Assert.Single(log.Recent, l => l.StartsWith("a file could not be written", StringComparison.Ordinal) && l.Contains("broken broken"));
        Assert.Equal(["failing", "broken", "after"], writes);
        writer.Dispose();
    }

    [Fact]
    public void Settings_reach_the_disk_with_the_values_of_the_last_flush_and_a_write_asked_for_after_dispose_is_made_at_once()
    {
        var folders = AppFolders.In(dir);
        using var log = new GameLog(folders, null, false);
        string path = Path.Combine(dir, SettingsStore.FileName);
        var writer = new FileWriter(log);
        var store = new SettingsStore(path, log) { Writer = writer };
        // The last pass has i = 50, so the values expected on disk are 50 % 11 = 6 and "run 50".
        // Writes in between may be merged, so only the final state is checked.
        for (int i = 0; i <= 50; i++)
        {
            store.SetInt("musicVolume", i % 11);
            store.SetText("name", "run " + i);
            store.FlushIfChanged();
        }
        // A change after the last flush waits for the next one.
        store.SetInt("late", 1);
        writer.Flush();
        // A second store reads the file afresh, so the values come from disk and not from the
        // first store's memory.
        var read = new SettingsStore(path, log);
        Assert.Equal(50 % 11, read.GetInt("musicVolume", -1));
        Assert.Equal("run 50", read.GetText("name"));
        Assert.False(read.HasKey("late"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // Let go (the game is ending): what is asked for later is written there and then.
        writer.Dispose();
        store.FlushIfChanged();
        // No Flush comes first: the write must be complete when FlushIfChanged returns, because
        // the disposed writer no longer does it later.
        Assert.Equal(1, new SettingsStore(path, log).GetInt("late"));
    }

    [Fact]
    public void A_frame_that_changes_the_settings_or_the_achievements_allocates_nothing_on_the_main_thread()
    {
        using var host = new GameHost(new HostOptions { Folders = AppFolders.In(dir) });
        LaneRunner.LocalServices.LocalPlatform.Install(host);
        var services = host.Services.Get<IGameServices>()!;
        // Started before measuring, so that the cost of starting the writer is not counted.
        host.FileWriter.Start();
        // Once each, so the keys exist and the code has run.
        host.Settings.SetInt("promptsDone", 1);
        host.Settings.FlushIfChanged();
        services.ReportProgress("run_1000m", 10, null);
        host.FileWriter.Flush();

        // The counter covers the calling thread only, so what the writer's thread allocates is
        // left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each pass sets a value not used before, so there is a real change every time. The last,
        // i = 49, leaves promptsDone at 49 and the progress at 10 + 49 = 59, the numbers looked
        // for below.
        for (int i = 2; i < 50; i++)
        {
            host.Settings.SetInt("promptsDone", i);
            host.Settings.FlushIfChanged();
            services.ReportProgress("run_1000m", 10 + i, null);
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        host.FileWriter.Flush();

        Assert.Equal(0, spent);
        Assert.Equal(49, new SettingsStore(host.Settings.FilePath, host.Log).GetInt("promptsDone"));
        Assert.Contains("59", File.ReadAllText(Path.Combine(dir, LaneRunner.LocalServices.LocalGameServices.FileName)));
    }

    [Fact]
    public void A_settings_write_that_fails_is_noticed_once_the_frame_tells_it()
    {
        var folders = AppFolders.In(dir);
        using var host = new GameHost(new HostOptions { Folders = folders });
        host.Settings.SetInt("musicVolume", 3);
        // The first value has to be on disk before its file can be swapped for a folder.
        host.FinishWrites();
        // A folder where the next write's file would go: the write fails, the notice follows on the main thread.
        File.Delete(host.Settings.FilePath);
        Directory.CreateDirectory(host.Settings.FilePath);
        host.Settings.SetInt("musicVolume", 4);
        host.Settings.FlushIfChanged();
        while (host.FileWriter.Busy) Thread.Sleep(1);
        // The writer is idle, so the write has already failed, but the problem is not listed until
        // a frame runs.
        Assert.Equal(0, host.StorageProblems.Count);

        host.RunFrame();
        Assert.Equal(1, host.StorageProblems.Count);
        Assert.Equal((SettingsStore.FileName, StorageProblem.NotWritten), host.StorageProblems[0]);
        Assert.Single(host.Log.Recent, l => l.StartsWith("settings could not be written", StringComparison.Ordinal));
    }
}
