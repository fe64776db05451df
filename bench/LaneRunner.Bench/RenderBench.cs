using System.Globalization;
using LaneRunner.Desktop;
using LaneRunner.DemoWindow;
using LaneRunner.Desktop.Rendering;
using LaneRunner.Game;
using LaneRunner.Game.Core;
using LaneRunner.Platform;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;
using Raylib_cs;

namespace LaneRunner.Bench;

/// <summary>
/// A frame of a run in the window at 1280×720 without vsync: the real scene (world, HUD,
/// particles, texts) through the host and the desktop backend, against two baselines measured in
/// the same run from one recorded frame of that scene: the same shapes issued as bare raylib
/// draws one by one (what the engine culls left out), and the same geometry merged into one
/// mesh per look (the practical floor). Both baselines draw the same HUD. Needs a display.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Arguments after "render": [rounds] [msaa]. With msaa the window is multisampled (fixed
    /// when it opens) instead of smoothed by the post pass; run both to compare their cost.
    /// </summary>
    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 7;
        bool msaa = args.Contains("msaa");
        // The same frames every time: each warm-up is a fixed count of frames of the same seeded
        // run, unless "settle" asks for warm-ups that last until the rate stops changing.
        if (!args.Contains("settle")) Steady.FixedFrames = 600;
        const int batch = 60;
        string dir = Path.Combine(Path.GetTempPath(), "lr-render-bench-" + Environment.ProcessId);
        try
        {
            using var backend = new DesktopBackend(new DesktopOptions
            {
                Width = int.Parse(Environment.GetEnvironmentVariable("LR_W") ?? "1280"), Height = int.Parse(Environment.GetEnvironmentVariable("LR_H") ?? "720"),
                VSync = false, Uncapped = true, Sound = false, Antialiasing = msaa ? EdgeSmoothing.Multisample : EdgeSmoothing.PostPass,
            });
            using var host = new GameHost(new HostOptions { FrameTime = new ManualFrameTime(), Backend = backend, Folders = AppFolders.In(dir), Seed = 7 });
            GameSetup.Install(host, new GameSetupOptions { StartScene = 2, Autoplay = true });
            // Past the countdown and the first segments placed again.
            for (int i = 0; i < 600; i++) host.RunFrame();
            // What the settings chose for this renderer (a software one starts with both effects off).
            bool defaultShadows = backend.Shadows, defaultSmoothing = backend.PostSmoothing;
            // "The game" is timed with both effects; the frame the settings ship is reported beside it.
            backend.Shadows = true;
            backend.PostSmoothing = !msaa;
            Steady.WarmUp warm = Steady.Reach(host.RunFrame, batch);

            var recorded = new List<RecordedDraw>();
            backend.Scene.Recording = recorded;
            host.RunFrame();
            backend.Scene.Recording = null;
            // Where the camera stood for the recorded frame: the run goes on while the rounds are timed.
            System.Numerics.Vector3 recordedFrom = host.Rendering.MainCamera!.SceneObject.Position;
            int drawCalls = backend.LastDrawCount;
            var bare = new BareDraws(backend, host, recorded);
            var floor = new MergedDraws(backend, host, recorded);
            Steady.WarmUp warmBare = Steady.Reach(bare.Frame, batch);
            Steady.WarmUp warmFloor = Steady.Reach(floor.Frame, batch);
            // What any frame costs here: clearing the window and presenting it.
            static void Empty()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
            }
            Steady.Reach(Empty, batch, limitSeconds: 3);
            void HudOnly()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                backend.DrawUi(host);
                Raylib.EndDrawing();
            }
            Steady.Reach(HudOnly, batch, limitSeconds: 3);

            // The game again with every shape drawn on its own, as it drew before merging.
            void Unmerged()
            {
                backend.Scene.Merging = false;
                host.RunFrame();
                backend.Scene.Merging = true;
            }
            Steady.WarmUp warmUnmerged = Steady.Reach(Unmerged, batch);

            // The game with shadows or the post pass left out, for the cost of each alone.
            Action Without(bool shadows, bool smoothing) => () =>
            {
                backend.Shadows = shadows;
                backend.PostSmoothing = smoothing && !msaa;
                host.RunFrame();
                backend.Shadows = true;
                backend.PostSmoothing = !msaa;
            };
            Action noShadows = Without(false, true), noSmoothing = Without(true, false), neither = Without(false, false);
            Steady.Reach(neither, batch, limitSeconds: 5);
            host.RunFrame();
            int unmergedCalls = 0;
            var unmerged = new List<double>();
            var ours = new List<double>();
            var theirs = new List<double>();
            var floors = new List<double>();
            var withoutShadows = new List<double>();
            var withoutSmoothing = new List<double>();
            var withoutEither = new List<double>();
            var empty = new List<double>();
            var hud = new List<double>();
            long allocated = 0;
            for (int i = 0; i < rounds; i++)
            {
                ours.Add(Steady.MedianMs(host.RunFrame, batch, 1));
                // Counted around the game's frames alone: the timing around them allocates itself.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < batch; f++) host.RunFrame();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                theirs.Add(Steady.MedianMs(bare.Frame, batch, 1));
                unmerged.Add(Steady.MedianMs(Unmerged, batch, 1));
                unmergedCalls = backend.LastDrawCount;
                floors.Add(Steady.MedianMs(floor.Frame, batch, 1));
                withoutShadows.Add(Steady.MedianMs(noShadows, batch, 1));
                withoutSmoothing.Add(Steady.MedianMs(noSmoothing, batch, 1));
                withoutEither.Add(Steady.MedianMs(neither, batch, 1));
                empty.Add(Steady.MedianMs(Empty, batch, 1));
                hud.Add(Steady.MedianMs(HudOnly, batch, 1));
            }
            host.RunFrame();
            int gameTriangles = backend.World.TriangleCount, shadowTriangles = backend.World.Shadows?.TriangleCount ?? 0;
            // Processor time of all threads (the software renderer's included) a frame: steadier
            // than wall time on a busy machine, and what the frame asks of the machine.
            var mainThread = new List<string>();
            double Cpu(Action frame)
            {
                var process = System.Diagnostics.Process.GetCurrentProcess();
                TimeSpan before = process.TotalProcessorTime;
                double mainBefore = ThreadCpuMs();
                for (int i = 0; i < batch * 2; i++) frame();
                process.Refresh();
                mainThread.Add(FormattableString.Invariant($"{(ThreadCpuMs() - mainBefore) / (batch * 2):0.00}"));
                return (process.TotalProcessorTime - before).TotalMilliseconds / (batch * 2);
            }
            double cpuGame = Cpu(host.RunFrame), cpuNeither = Cpu(neither), cpuNoShadows = Cpu(noShadows), cpuNoSmoothing = Cpu(noSmoothing), cpuFloor = Cpu(floor.Frame), cpuHud = Cpu(HudOnly), cpuEmpty = Cpu(Empty);
            int shadowCalls = backend.Scene.LastShadowDrawCount;
            Console.WriteLine($"  the game sends {gameTriangles} triangles to the driver (after the view tests), the sun's pass {shadowTriangles}");
            double ns = Steady.Median(withoutShadows), nm = Steady.Median(withoutSmoothing), ne = Steady.Median(withoutEither);
            double a = Steady.Median(ours), b = Steady.Median(theirs), c = Steady.Median(floors), u = Steady.Median(unmerged);
            Console.WriteLine($"render: a run (scene 2, the built-in player), {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync off; " +
                              $"{recorded.Count} shapes and particles in view, {drawCalls} draw calls for them; medians of {rounds} interleaved rounds of {batch} frames");
            Console.WriteLine($"  triangles {recorded.Sum(d => (long)(d.Mesh.TriangleCount))}, vertices {recorded.Sum(d => (long)d.Mesh.VertexCount)}");
            foreach (var g in recorded.GroupBy(d => (d.Mesh.VertexCount, d.Mesh.TriangleCount)).OrderByDescending(g => g.Count() * g.Key.TriangleCount))
                Console.WriteLine($"    mesh v{g.Key.VertexCount} t{g.Key.TriangleCount} x{g.Count()} = {g.Count() * g.Key.TriangleCount} tris; by distance " +
                    string.Join(" ", g.GroupBy(d => Math.Min(4, (int)(System.Numerics.Vector3.Distance(d.World.Translation, recordedFrom) / 20))).OrderBy(x => x.Key).Select(x => $"{x.Key * 20}+:{x.Count()}")));
            Console.WriteLine($"  the game {warm}; unmerged {warmUnmerged}; bare draws {warmBare}; merged {warmFloor}");
            string smoothing = msaa ? "4x multisampled window" : "post pass";
            Console.WriteLine(FormattableString.Invariant($"  the game (host + backend), shadows and {smoothing}: {a:0.000} ms a frame ({1000 / a:0} fps), {allocated / (double)(rounds * batch):0.0} bytes allocated a frame; shadow pass {shadowCalls} draw calls"));
            // Multisampling is fixed when the window opens: its cost is this run's frame without
            // shadows against a post-pass run's frame without either.
            if (msaa) Console.WriteLine(FormattableString.Invariant($"  without shadows: {ns:0.000} ms (shadows cost {a - ns:0.000} ms)"));
            else Console.WriteLine(FormattableString.Invariant($"  without shadows: {ns:0.000} ms (shadows cost {a - ns:0.000} ms); without the post pass: {nm:0.000} ms (costs {a - nm:0.000} ms); without either: {ne:0.000} ms"));
            Console.WriteLine(FormattableString.Invariant($"  the game drawing every shape on its own (merging off, same detail): {u:0.000} ms ({unmergedCalls} draw calls); merging makes it {u / a:0.00}x faster"));
            Console.WriteLine(FormattableString.Invariant($"  the same shapes as bare raylib draws, one each: {b:0.000} ms ({recorded.Count} draws); ratio game/bare {a / b:0.00}"));
            Console.WriteLine(FormattableString.Invariant($"  the same geometry merged, one draw per look: {c:0.000} ms ({floor.DrawCount} draws); ratio game/merged {a / c:0.00}, without shadows and post pass {ne / c:0.00} (goal <= 1.3)"));
            double shipped = defaultShadows ? (defaultSmoothing || msaa ? a : nm) : (defaultSmoothing ? ns : ne);
            Console.WriteLine(FormattableString.Invariant(
                $"  the shipped default here ({(backend.SoftwareRenderer ? "a software renderer" : "a graphics card")}: shadows {(defaultShadows ? "on" : "off")}, smooth edges {(defaultSmoothing ? "on" : "off")}): {shipped:0.000} ms, ratio to the merged floor {shipped / c:0.00} (goal <= 1.3); both effects cost {(a - ne) / ne:0.00} of the frame without them (goal <= 0.33)"));
            Console.WriteLine(FormattableString.Invariant($"  an empty frame (clear and present): {Steady.Median(empty):0.000} ms; the HUD alone: {Steady.Median(hud):0.000} ms"));
            Console.WriteLine(FormattableString.Invariant($"  processor time a frame, all threads: the game {cpuGame:0.00} ms, without shadows {cpuNoShadows:0.00}, without the post pass {cpuNoSmoothing:0.00}, without either {cpuNeither:0.00}, merged floor {cpuFloor:0.00}, HUD alone {cpuHud:0.00}, empty {cpuEmpty:0.00}"));
            Console.WriteLine($"  of which the main thread (game, merging, the driver's vertex work): {string.Join(", ", mainThread)} ms, in the same order");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    /// <summary>Processor time of the calling thread so far (Linux).</summary>
    private static double ThreadCpuMs()
    {
        const int ThreadCpuTime = 3;
        return ClockGetTime(ThreadCpuTime, out TimeSpec t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
    }

    /// <summary>Sets up the frame the way the backend does, then draws 3D content and the HUD.</summary>
    private abstract class Replay(DesktopBackend backend, GameHost host)
    {
        private readonly WorldView _view = View(host);

        private static WorldView View(GameHost host)
        {
            var camera = host.Rendering.MainCamera!;
            WorldView view = SceneDrawer.ViewOf(host, camera);
            view.CurveStrength = host.Rendering.GetGlobalFloat(Platform.Rendering.ShaderProperty.Id(Platform.Rendering.RenderGlobals.CurveStrength), 0f);
            return view;
        }

        protected WorldRenderer World => backend.World;

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_view.SkyColor);
            World.Begin(_view);
            DrawWorld();
            World.End();
            backend.DrawUi(host);
            Raylib.EndDrawing();
        }

        protected abstract void DrawWorld();
    }

    /// <summary>Every recorded shape as one raylib draw with the world shader.</summary>
    private sealed unsafe class BareDraws(DesktopBackend backend, GameHost host, List<RecordedDraw> draws) : Replay(backend, host)
    {
        private readonly RecordedDraw[] _draws = draws.ToArray();
        private readonly System.Numerics.Matrix4x4[] _matrices = draws.Select(d => System.Numerics.Matrix4x4.Transpose(d.World)).ToArray();

        protected override void DrawWorld()
        {
            Raylib_cs.Material material = World.Primitives.Material;
            bool transparent = false;
            for (int i = 0; i < _draws.Length; i++)
            {
                ref readonly RecordedDraw d = ref _draws[i];
                if (d.Transparent && !transparent) { World.BeginTransparent(); transparent = true; }
                World.Shader.SetSurface(d.Surface.PatternColor, d.Surface.PatternScale, d.Surface.Lit, d.Surface.Bent, d.Surface.Fogged, d.Surface.Pattern != Platform.Rendering.TexturePattern.None);
                material.Maps[0].Color = d.Surface.Color;
                material.Maps[0].Texture = World.Primitives.Texture(d.Surface.Pattern);
                Raylib.DrawMesh(d.Mesh, material, _matrices[i]);
            }
        }
    }

    /// <summary>All recorded geometry merged once into one mesh per look, opaque then transparent.</summary>
    private sealed class MergedDraws : Replay
    {
        private readonly List<(MergedMesh Mesh, Surface Surface, bool Transparent)> _parts = new();

        public MergedDraws(DesktopBackend backend, GameHost host, List<RecordedDraw> draws) : base(backend, host)
        {
            var sources = new Dictionary<uint, SourceMesh>();
            var byLook = new Dictionary<(BatchKey, bool), MergedMesh>();
            foreach (RecordedDraw d in draws)
            {
                if (!sources.TryGetValue(d.Mesh.VaoId, out var src)) sources[d.Mesh.VaoId] = src = SourceMesh.Read(d.Mesh);
                var key = (BatchKey.Of(d.Surface), d.Transparent);
                if (!byLook.TryGetValue(key, out var m))
                {
                    // Built side by side, so each keeps arrays of its own.
                    byLook[key] = m = new MergedMesh(ownArrays: true);
                    m.Clear();
                    _parts.Add((m, key.Item1.Surface, d.Transparent));
                }
                m.Add(src, d.World, d.Surface.Color, d.Surface.PatternScale);
            }
            foreach (var p in _parts) p.Mesh.Upload();
            _parts.Sort((x, y) => x.Transparent.CompareTo(y.Transparent));
        }

        public int DrawCount => _parts.Count;

        protected override void DrawWorld()
        {
            bool transparent = false;
            foreach (var (mesh, surface, t) in _parts)
            {
                if (t && !transparent) { World.BeginTransparent(); transparent = true; }
                World.DrawMerged(mesh, surface);
            }
        }
    }
}
