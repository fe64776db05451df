using System.Numerics;
using LaneRunner.LocalServices;
using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Tests.Harness;

/// <summary>Input queued by a test for the next frame.</summary>
public sealed class QueuedInput : IInputScript
{
    private readonly List<Action<GameHost>> next = new();

    public void Enqueue(Action<GameHost> a) => next.Add(a);

    public void Apply(GameHost host, long frame)
    {
        var items = next.ToArray();
        next.Clear();
        foreach (var a in items) a(host);
    }
}

/// <summary>
/// A headless host on a manual clock with a seeded generator and its own temporary data folder,
/// for tests that step frames and look at the objects.
/// </summary>
public class TestHost : IDisposable
{
    public TestHost(int seed = 1234, float frameTime = 1f / 60f, string? dataDir = null, Func<DateTime>? now = null, AdNetworkOptions? ads = null,
        DataFiles? files = null, bool rethrow = true, IPlatformBackend? backend = null, TraceWriter? trace = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "lr-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir == null;
        Directory.CreateDirectory(DataDir);
        Clock = new ManualFrameTime(frameTime);
        Host = new GameHost(new HostOptions
        {
            FrameTime = Clock,
            Backend = backend,
            Folders = new AppFolders(DataDir, DataDir) { Files = files ?? DataFiles.Real },
            Seed = seed,
            RethrowComponentErrors = rethrow,
            LocalNow = now,
            Trace = trace,
        });
        LocalPlatform.Install(Host, ads);
        Host.InputScript = Input;
    }

    public GameHost Host { get; }
    public ManualFrameTime Clock { get; }
    public QueuedInput Input { get; } = new();
    public string DataDir { get; }
    private bool OwnsDataDir { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>Steps frames of the current frame time until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Clock.Seconds - 1e-4f);
        Step(n);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.RunFrame();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"still waiting after {maxFrames} frames{(what != null ? ": " + what : "")}");
    }

    public void PressKey(Key k) => Input.Enqueue(h => { h.Input.PressKey(k); if (k is Key.Escape or Key.P) h.Input.PauseRequested = true; });

    public void Touch(Vector2 pos, TouchPhase phase, int finger = 1) => Input.Enqueue(h => h.Input.AddTouch(new Touch(finger, pos, phase)));

    /// <summary>Presses a shown button by its object's name in the next frame's input; fails when there is none.</summary>
    public void Click(string name)
    {
        bool found = false;
        Input.Enqueue(h => found = h.Ui.ClickByName(name));
        Step();
        if (!found) throw new Xunit.Sdk.XunitException($"no shown, clickable button named {name}");
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        if (OwnsDataDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
