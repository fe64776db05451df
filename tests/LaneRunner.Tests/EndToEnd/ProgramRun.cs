using System.Diagnostics;
using System.Text.Json;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>The real program started as a child process, with what it printed and traced.</summary>
public sealed class ProgramRun
{
    public int ExitCode { get; private init; }
    public string StdErr { get; private init; } = "";
    public string StdOut { get; private init; } = "";
    public List<JsonElement> Trace { get; private init; } = new();

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "LaneRunner.dll");

    /// <summary>Runs the program with these arguments; <paramref name="tracePath"/> is read afterwards when given.</summary>
    public static ProgramRun Start(IEnumerable<string> args, string? tracePath = null, IDictionary<string, string>? env = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A test's game reaches only a display the test gave it, never the desktop it was started from.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (env != null)
            foreach (var kv in env)
            {
                // An empty value takes the variable away from the child.
                if (kv.Value.Length == 0) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new Xunit.Sdk.XunitException($"the program did not end within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        var trace = new List<JsonElement>();
        if (tracePath != null && File.Exists(tracePath))
            foreach (var line in File.ReadAllLines(tracePath))
                if (line.Length > 0) trace.Add(JsonDocument.Parse(line).RootElement.Clone());
        return new ProgramRun { ExitCode = p.ExitCode, StdErr = err.Result, StdOut = output.Result, Trace = trace };
    }

    public IEnumerable<JsonElement> Events(string name) => Trace.Where(e => e.GetProperty("event").GetString() == name);

    /// <summary>
    /// Throws when the trace has no state line, so pass tracePath to Start first.
    /// </summary>
    public JsonElement LastState => Events("state").Last();
}
