using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// The program started without waiting, for tests that stop it from outside: its stop signals are set back
/// to their defaults (a parent that ignores SIGINT or SIGHUP passes that on, and the program must meet them as
/// a terminal sends them), its standard error is kept, and it is killed if a test leaves it running.
/// </summary>
internal sealed class SignalledRun : IDisposable
{
    public const int SigTerm = 15, SigInt = 2;

    private readonly Task<string> stderr;

    private SignalledRun(Process process, Task<string> stderr)
    {
        Process = process;
        this.stderr = stderr;
    }

    public Process Process { get; }
    public string StdErr => stderr.Result;

    public bool EndsWithin(int ms) => Process.WaitForExit(ms);

    /// <summary>Starts the program; each variable in <paramref name="env"/> is set, or removed when its value is empty.</summary>
    public static SignalledRun Start(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal=INT,TERM,HUP");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(ProgramRun.ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            if (v.Length == 0) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        return new SignalledRun(p, p.StandardError.ReadToEndAsync());
    }

    /// <summary>Sends <paramref name="signal"/>; 0 when it was sent.</summary>
    public int Signal(int signal) => kill(Process.Id, signal);

    /// <summary>Waits, up to 60 s, for <paramref name="condition"/>; fails at once if the program ends first.</summary>
    public void WaitFor(Func<bool> condition, string what, int pollMs)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (Process.HasExited) throw new Xunit.Sdk.XunitException($"the program ended before {what}: {StdErr}");
            if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new Xunit.Sdk.XunitException($"no {what} within 60 s");
            Thread.Sleep(pollMs);
        }
    }

    /// <summary>The run's coins in a trace's state line (0 where it names none).</summary>
    public static int Coins(JsonElement state) => state.TryGetProperty("coins", out var c) ? c.GetInt32() : 0;

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(true);
        Process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
