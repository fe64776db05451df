using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LaneRunner.Desktop;
using LaneRunner.DemoWindow;
using LaneRunner.Desktop.Rendering;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;
using Raylib_cs;
using Shape = LaneRunner.Platform.Rendering.Shape;

namespace LaneRunner.Bench;

/// <summary>
/// Frame time of the window at 1280×720 without vsync: ~400 bent primitives drawn through the
/// engine host and the desktop backend, against a bare raylib loop drawing the same meshes with
/// the same shader. Needs a display (run under xvfb-run on a headless machine).
/// </summary>
public static class RenderBench
{
    /// <summary>Arguments after "render": [frames] [primitives].</summary>
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 600;
        int count = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int c) && c > 0 ? c : 400;
        const int warmup = 60, rounds = 3;

        string dir = Path.Combine(Path.GetTempPath(), "lr-render-bench-" + Environment.ProcessId);
        try
        {
            using var backend = new DesktopBackend(new DesktopOptions { VSync = false, Sound = false });
            using var host = new GameHost(new HostOptions { FrameTime = new ManualFrameTime(), Backend = backend, Folders = AppFolders.In(dir), Seed = 1 });
            DemoItem[] items = DemoWorld.Build(count);
            host.Scenes.Register(0, "render-bench", h =>
            {
                var camera = h.CreateObject("Camera");
                camera.Position = new Vector3(0, 3.2f, -6);
                camera.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.22f);
                // Far enough that the backend's culling skips nothing the bare loop draws.
                camera.AddComponent<Camera>().Far = 1000;
                h.CreateObject("Sun").AddComponent<DirectionalLight>();
                DemoWorld.AddTo(h, items);
            });
            host.Scenes.LoadNow(0);
            host.Rendering.SetGlobalFloat(RenderGlobals.CurveStrength, 0.001f);
            for (int i = 0; i < warmup; i++) host.RunFrame();

            var bare = new BareLoop(backend.World, host, items);
            for (int i = 0; i < warmup; i++) bare.Frame();

            double ours = double.MaxValue, theirs = double.MaxValue;
            long allocated = 0;
            var watch = new Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                for (int i = 0; i < frames; i++) host.RunFrame();
                ours = Math.Min(ours, watch.Elapsed.TotalMilliseconds / frames);
                allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);

                watch.Restart();
                for (int i = 0; i < frames; i++) bare.Frame();
                theirs = Math.Min(theirs, watch.Elapsed.TotalMilliseconds / frames);
            }

            Console.WriteLine($"render: {count} primitives ({backend.LastDrawCount} drawn), {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {frames} frames, best of {rounds}");
            Console.WriteLine(FormattableString.Invariant($"  engine + backend: {ours:0.000} ms/frame, {allocated / (double)frames:0.0} bytes allocated a frame"));
            Console.WriteLine(FormattableString.Invariant($"  bare raylib loop: {theirs:0.000} ms/frame"));
            Console.WriteLine(FormattableString.Invariant($"  ratio: {ours / theirs:0.000} (goal <= 1.15)"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The same meshes, shader and per-draw values with plain raylib calls and nothing else.</summary>
    private sealed unsafe class BareLoop
    {
        private readonly WorldRenderer _world;
        private readonly Mesh[] _meshes;
        private readonly Matrix4x4[] _matrices;
        private readonly Raylib_cs.Color[] _colors;
        private readonly Texture2D[] _textures;
        private readonly Vector4[] _patternColors;
        private readonly float[] _patternScales;
        private readonly Camera3D _camera;
        private readonly Raylib_cs.Color _sky;

        public BareLoop(WorldRenderer world, GameHost host, DemoItem[] items)
        {
            _world = world;
            _meshes = new Mesh[items.Length];
            _matrices = new Matrix4x4[items.Length];
            _colors = new Raylib_cs.Color[items.Length];
            _textures = new Texture2D[items.Length];
            _patternColors = new Vector4[items.Length];
            _patternScales = new float[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                Shape shape = items[i].Shape;
                _meshes[i] = shape == Shape.Capsule ? world.Primitives.Capsule(1f / 2) : world.Primitives.Mesh(shape);
                _matrices[i] = Matrix4x4.Transpose(items[i].World);
                _colors[i] = items[i].Material.Color.ToRaylib();
                _textures[i] = world.Primitives.Texture(items[i].Material.Pattern);
                _patternColors[i] = items[i].Material.PatternColor.Rgba();
                _patternScales[i] = items[i].Material.PatternScale;
            }
            Camera cam = host.Rendering.MainCamera!;
            WorldView view = SceneDrawer.ViewOf(host, cam);
            _camera = new Camera3D
            {
                Position = view.CameraPosition, Target = view.CameraPosition + view.CameraForward, Up = view.CameraUp,
                FovY = view.FieldOfViewDegrees, Projection = CameraProjection.Perspective,
            };
            _sky = view.SkyColor;
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_sky);
            Raylib.BeginMode3D(_camera);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.Scalef(-1, 1, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetCullFace(0);
            Raylib_cs.Material material = _world.Primitives.Material;
            for (int i = 0; i < _meshes.Length; i++)
            {
                _world.Shader.SetSurface(_patternColors[i], _patternScales[i], true, true, true);
                material.Maps[0].Color = _colors[i];
                material.Maps[0].Texture = _textures[i];
                Raylib.DrawMesh(_meshes[i], material, _matrices[i]);
            }
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            Raylib.EndDrawing();
        }
    }
}
