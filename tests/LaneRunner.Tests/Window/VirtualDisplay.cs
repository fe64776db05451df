using System.Diagnostics;

namespace LaneRunner.Tests.Window;

/// <summary>
/// A display of this test run's own: an Xvfb started here and stopped at the end, whatever
/// DISPLAY says, so that two test runs on one machine (or a test run and a game on the desktop)
/// never share a display and take each other's focus (the game pauses when it loses it).
/// Setting <see cref="UseExistingVariable"/> to a display name uses that display instead.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string Packages = "xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1";

    /// <summary>Names an existing display for the window tests, for a developer who wants to watch them.</summary>
    public const string UseExistingVariable = "LANERUNNER_TEST_DISPLAY";

    private readonly Process? _xvfb;
    private bool _stopped;

    public VirtualDisplay() : this(Environment.GetEnvironmentVariable)
    {
    }

    internal VirtualDisplay(Func<string, string?> environment)
    {
        string? chosen = environment(UseExistingVariable);
        if (!string.IsNullOrEmpty(chosen))
        {
            Display = chosen;
            return;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Problem = "Window tests need Xvfb, which is not installed. "
                + $"Install: apt-get install -y {Packages} (or name a display in {UseExistingVariable}).";
            return;
        }
        // With -displayfd the server itself takes the lowest free number (its lock file is made
        // atomically) and writes it once it accepts connections: no guess, no race, no polling.
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        _xvfb = Process.Start(start);
        if (_xvfb is null)
        {
            Problem = "Xvfb did not start.";
            return;
        }
        var errors = new System.Text.StringBuilder();
        _xvfb.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(number.Result, out int n) || n < 0)
        {
            StopServer();
            lock (errors) Problem = $"Xvfb did not say which display it opened (is {Packages} installed?).\n{errors}";
            return;
        }
        Display = ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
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

    /// <summary>
    /// A display number that no server serves, for a test of what happens without one: far above
    /// the lowest free numbers that servers started with -displayfd take.
    /// </summary>
    internal static int UnservedDisplayNumber()
    {
        for (int n = 5900; n < 6000; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        }
        throw new InvalidOperationException("No free X display number between 5900 and 5999.");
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

    public void Dispose() => StopServer();

    private void StopServer()
    {
        if (_xvfb is null || _stopped) return;
        _stopped = true;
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
