using System.Diagnostics;
using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Bench;

/// <summary>Spins in place and bobs; stands for the per-frame work of an ordinary game component.</summary>
internal sealed class Spinner : Component
{
    private float angle;
    protected internal override void OnFrame()
    {
        // Kept within a turn, as the game's spinners keep theirs: the sine of a growing angle gets
        // slower to work out, and the bench would time how long it had run rather than the engine.
        angle = Cycle.Wrap(angle + Time.DeltaTime, 2 * MathF.PI);
        SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }
}

internal sealed class Runner : Component
{
    public int Contacts;
    /// <summary>Where the row of objects ends: the runner starts again from the first, so a scene does the same work however long it runs.</summary>
    public float Length = float.MaxValue;
    protected internal override void OnPhysicsStep()
    {
        if (SceneObject.Position.Z > Length) SceneObject.Position = Vector3.Zero;
        GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
    }
    protected internal override void OnTriggerContact(BoxCollider other) => Contacts++;
}

/// <summary>A headless scene of 300 active objects, 60 trigger colliders and one moving body; and the same at ten times the size.</summary>
internal static class EngineBench
{
    public static void Run(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lr-bench-" + Environment.ProcessId);
        using (var host = Build(dir, 300))
        {
            Steady.WarmUp warm = Steady.Reach(host.RunFrame, 1000);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.RunFrame();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"engine: {warm}");
            Console.WriteLine($"engine: {frames} frames, {frames / sw.Elapsed.TotalSeconds:F0} frames/s, {bytes / (double)frames:F1} bytes/frame allocated");
        }
        Scaling(dir);
        Sweep(dir);
        Console.WriteLine($"engine: machine: {MachineSpeed.Describe(MachineSpeed.NsPerStep())}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The same scene ten times as large against the ordinary one, both warmed up, then timed in
    /// turn so that they meet the same machine load: the engine's cost should grow with the work.
    /// </summary>
    private static void Scaling(string dir)
    {
        using var small = Build(Path.Combine(dir, "small"), 300);
        using var large = Build(Path.Combine(dir, "large"), 3000);
        Steady.Reach(small.RunFrame, 1000);
        Steady.Reach(large.RunFrame, 100);
        var a = new List<double>();
        var b = new List<double>();
        for (int round = 0; round < 15; round++)
        {
            a.Add(Steady.MedianMs(small.RunFrame, 1000, 3));
            b.Add(Steady.MedianMs(large.RunFrame, 100, 3));
        }
        double ms = Steady.Median(a), msLarge = Steady.Median(b);
        Console.WriteLine(FormattableString.Invariant(
            $"engine: 3,000 objects against 300, median of 15 interleaved rounds: {msLarge * 1000:0.0} us against {ms * 1000:0.0} us a frame; ratio {msLarge / ms:0.00} (goal <= 11)"));
    }

    /// <summary>
    /// The cost of an object at sizes from 300 to 6,000, interleaved: it tells a cost that grows with
    /// the scene (it would rise at every size) from a scene outgrowing the core's cache (a step up
    /// once, between the sizes whose data fits and those whose data does not, then flat again).
    /// </summary>
    private static void Sweep(string dir)
    {
        int[] sizes = [300, 600, 1000, 1500, 2000, 3000, 4500, 6000];
        var hosts = new GameHost[sizes.Length];
        var times = new List<double>[sizes.Length];
        try
        {
            for (int k = 0; k < sizes.Length; k++)
            {
                hosts[k] = Build(Path.Combine(dir, "sweep" + sizes[k]), sizes[k]);
                times[k] = new List<double>();
            }
            foreach (var h in hosts) Steady.Reach(h.RunFrame, 100);
            for (int round = 0; round < 9; round++)
                for (int k = 0; k < sizes.Length; k++)
                    times[k].Add(Steady.MedianMs(hosts[k].RunFrame, 300_000 / sizes[k], 3));
            var line = new System.Text.StringBuilder("engine: cost of an object, median of 9 interleaved rounds:");
            for (int k = 0; k < sizes.Length; k++)
                line.Append(FormattableString.Invariant($" {sizes[k]}: {Steady.Median(times[k]) * 1e6 / sizes[k]:0.0} ns;"));
            Console.WriteLine(line.ToString().TrimEnd(';'));
        }
        finally
        {
            foreach (var h in hosts) h?.Dispose();
        }
    }

    /// <summary>A scene of <paramref name="objects"/> spinning objects, every fifth a trigger, and one moving body.</summary>
    private static GameHost Build(string dir, int objects)
    {
        var host = new GameHost(new HostOptions { FrameTime = new ManualFrameTime(), Folders = AppFolders.In(dir), Seed = 1 });
        host.Scenes.Register(0, "bench", h =>
        {
            for (int i = 0; i < objects; i++)
            {
                var o = h.CreateObject("o" + i);
                o.LocalPosition = new Vector3(i % 3 - 1, 0, i * 2f);
                o.AddComponent<Spinner>();
                if (i % 5 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.5f);
            }
            var r = h.CreateObject("runner");
            r.AddComponent<RigidBody>();
            r.AddComponent<BoxCollider>();
            r.AddComponent<Runner>().Length = objects * 2f;
        });
        host.Scenes.LoadNow(0);
        return host;
    }
}
