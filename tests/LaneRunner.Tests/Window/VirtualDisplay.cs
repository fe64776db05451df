using System.Diagnostics;

namespace LaneRunner.Tests.Window;

/// <summary>
/// A display for window tests: the one in DISPLAY, or an Xvfb started here (and stopped at the
/// end) when none is set.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string Packages = "xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1";

    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Problem = "Window tests need a display: DISPLAY is not set and Xvfb is not installed. "
                + $"Install: apt-get install -y {Packages}";
            return;
        }
        int number = FreeDisplayNumber();
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        _xvfb = Process.Start(start);
        if (_xvfb is null)
        {
            Problem = "Xvfb did not start.";
            return;
        }
        _xvfb.OutputDataReceived += (_, _) => { };
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginOutputReadLine();
        _xvfb.BeginErrorReadLine();
        string socket = $"/tmp/.X11-unix/X{number}";
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket) && !_xvfb.HasExited && waited.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(50);
        if (!File.Exists(socket))
        {
            Problem = $"Xvfb :{number} did not open its socket (is {Packages} installed?).";
            return;
        }
        Display = $":{number}";
    }

    /// <summary>The DISPLAY value for child processes, or null when there is none.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display, naming what to install.</summary>
    public string? Problem { get; }

    /// <summary>Fails the calling test with the reason when there is no display.</summary>
    public string Require()
    {
        Assert.True(Display is not null, Problem ?? "No display.");
        return Display!;
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    internal static int FreeDisplayNumber()
    {
        for (int n = 90; n < 200; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        }
        throw new InvalidOperationException("No free X display number between 90 and 199.");
    }

    private static string? FindOnPath(string name)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (string folder in path.Split(Path.PathSeparator))
        {
            if (folder.Length == 0) continue;
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            // SIGTERM lets Xvfb remove its lock and socket; a kill is the last resort.
            if (!_xvfb.HasExited && Kill(_xvfb.Id, SigTerm) == 0) _xvfb.WaitForExit(5000);
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _xvfb.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
}
