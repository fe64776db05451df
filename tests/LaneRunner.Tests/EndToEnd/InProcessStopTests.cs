/*
 * Starts the game's entry point on a thread of the test process, waits until its trace shows 20
 * coins, sends the process a real signal and checks how the program ends. The trace file is the
 * only view into the running game, so ReadTrace is called again and again while the game is still
 * writing it. After the stop the exit code, the saved coins and the last trace line are compared
 * with what the run had shown.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using LaneRunner.Game.Progress;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// A stop signal met by the program running inside the test's own process: the same ending as a
/// separate process gets, found in a second or two instead of a child's start-up and its polling.
/// </summary>
public sealed class InProcessStopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each signal gets its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-stop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static List<JsonElement> ReadTrace(string path)
    {
        var lines = new List<JsonElement>();
        // Polling starts before the program has created its trace, so a missing file counts as no
        // lines yet.
        if (!File.Exists(path)) return lines;
        // Sharing for writing lets the file be opened while the game still holds it open.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        foreach (var line in new StreamReader(fs).ReadToEnd().Split('\n'))
        {
            // The line being written may be cut short.
            try { if (line.Length > 0) lines.Add(JsonDocument.Parse(line).RootElement.Clone()); }
            catch (JsonException) { }
        }
        return lines;
    }

    /// <summary>
    /// A state without a coins property counts as 0.
    /// </summary>
    private static int Coins(JsonElement state) => state.TryGetProperty("coins", out var c) ? c.GetInt32() : 0;

    /// <summary>Signals are sent with kill(2).</summary>
    public sealed class LinuxTheory : TheoryAttribute
    {
        public LinuxTheory()
        {
            if (!OperatingSystem.IsLinux()) Skip = "needs Linux, to send a signal with kill(2)";
        }
    }

    [LinuxTheory]
    [InlineData(PosixSignal.SIGTERM, 15)]
    [InlineData(PosixSignal.SIGINT, 2)]
    [InlineData(PosixSignal.SIGHUP, 1)]
    public async Task A_stop_signal_mid_run_banks_the_coins_and_the_program_ends_with_0_and_its_exit_line(PosixSignal signal, int number)
    {
        // Should the program not be listening at that moment, the signal still never ends the test run.
        using var guard = PosixSignalRegistration.Create(signal, c => c.Cancel = true);
        Directory.CreateDirectory(dir);
        string trace = Path.Combine(dir, "t.jsonl"), data = Path.Combine(dir, "data");
        var main = typeof(GameProgram).Assembly.EntryPoint!;
        var game = Task.Factory.StartNew(
            () => (int)main.Invoke(null, [new[] { "--headless", "--scene", "2", "--autoplay", "--seed", "4", "--frames", "30000", "--data-dir", data, "--trace", trace }])!,
            TaskCreationOptions.LongRunning);

        int seen = 0;
        var waited = Stopwatch.StartNew();
        // Polls every 10 ms; the last state counts, not the sum. An early end or 60 seconds
        // without 20 coins fails the test instead of hanging it.
        while (seen < 20)
        {
            Assert.False(game.IsCompleted, "the program ended before its run had 20 coins");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "no 20 coins within 60 s");
            await Task.Delay(10);
            var states = ReadTrace(trace).Where(e => e.GetProperty("event").GetString() == "state").ToList();
            seen = states.Count > 0 ? Coins(states[^1]) : 0;
        }

        // The signal goes to the test's own process; kill returns 0 when it was sent.
        Assert.Equal(0, kill(Environment.ProcessId, number));
        // Throws TimeoutException if the program has not ended within 10 seconds.
        int code = await game.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, code);

        var save = SaveFile.Load(Path.Combine(data, "save.sav"), _ => { });
        Assert.NotNull(save.Data);
        var lines = ReadTrace(trace);
        Assert.Equal("exit", lines[^1].GetProperty("event").GetString());
        int lastShown = Coins(lines.Last(l => l.GetProperty("event").GetString() == "state"));
        // Coins may still come in between the last poll and the stop: with 20 seen and 23 in the
        // final state, the save must hold at least 23.
        Assert.True(save.Data.coins >= Math.Max(seen, lastShown), $"the save holds {save.Data.coins} coins, the run showed {Math.Max(seen, lastShown)}");
    }
}
