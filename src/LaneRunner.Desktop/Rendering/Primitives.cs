using System.Numerics;
using LaneRunner.Platform.Rendering;
using Raylib_cs;
using Shape = LaneRunner.Platform.Rendering.Shape;
using Material = Raylib_cs.Material;
using Color = Raylib_cs.Color;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// The meshes and pattern textures made once at start-up, and the one material drawn with.
/// Every primitive fits a unit box centred on the origin (the plane lies flat in it, facing up).
/// </summary>
internal sealed unsafe class Primitives : IDisposable
{
    public const int PatternCount = 6;

    /// <summary>Capsules come in cap-to-height ratios of 1/32 so their ends stay round when stretched.</summary>
    private const int CapsuleSteps = 32;

    /// <summary>Detail levels of the round shapes: as made, then two coarser ones for far or small shapes.</summary>
    public const int DetailLevels = 3;

    private readonly Mesh[] _meshes = new Mesh[(int)Shape.Mesh];
    // The coarser levels of each round mesh, by the full mesh's vertex array id.
    private readonly Dictionary<uint, (Mesh Middle, Mesh Coarse)> _coarser = new(4 * (CapsuleSteps + 4));
    private readonly Mesh[] _capsules = new Mesh[CapsuleSteps + 1];
    private readonly Texture2D[] _textures = new Texture2D[PatternCount];
    private bool _disposed;

    public Primitives(BendShader shader)
    {
        _meshes[(int)Shape.Box] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)Shape.Sphere] = WithCoarser(MeshBuilder.Sphere(), MeshBuilder.Sphere(4, 12), MeshBuilder.Sphere(2, 8));
        _meshes[(int)Shape.Cylinder] = WithCoarser(MeshBuilder.Cylinder(), MeshBuilder.Cylinder(12), MeshBuilder.Cylinder(8));
        _meshes[(int)Shape.Capsule] = Capsule(1f);
        _meshes[(int)Shape.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        _meshes[(int)Shape.Cone] = WithCoarser(MeshBuilder.Cone(), MeshBuilder.Cone(12), MeshBuilder.Cone(8));

        _textures[(int)TexturePattern.None] = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _textures[(int)TexturePattern.Checker] = Upload(Raylib.GenImageChecked(64, 64, 32, 32, Color.White, Color.Black));
        _textures[(int)TexturePattern.Stripes] = Upload(Raylib.GenImageChecked(64, 64, 32, 64, Color.White, Color.Black));
        _textures[(int)TexturePattern.Noise] = Upload(Raylib.GenImagePerlinNoise(64, 64, 0, 0, 4f));
        _textures[(int)TexturePattern.Bricks] = Upload(Bricks());
        _textures[(int)TexturePattern.Grass] = Upload(Grass());

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader.Shader;
    }

    /// <summary>The one material; its diffuse colour and texture are set before each draw.</summary>
    public Material Material;

    public Mesh Mesh(Shape shape) => _meshes[(int)shape];

    /// <summary>A capsule whose round ends keep their shape under a scale of <paramref name="widthOverHeight"/>.</summary>
    public Mesh Capsule(float widthOverHeight)
    {
        int step = Math.Clamp((int)MathF.Round(widthOverHeight * CapsuleSteps), 1, CapsuleSteps);
        if (_capsules[step].VaoId == 0 && _capsules[step].VertexCount == 0)
        {
            float ratio = step / (float)CapsuleSteps;
            _capsules[step] = WithCoarser(MeshBuilder.Capsule(ratio), MeshBuilder.Capsule(ratio, 4, 12), MeshBuilder.Capsule(ratio, 2, 8));
        }
        return _capsules[step];
    }

    /// <summary>
    /// <paramref name="mesh"/> at detail <paramref name="level"/> (0 is as made); meshes without
    /// coarser levels (boxes, planes, the game's own) come back as they are.
    /// </summary>
    public Mesh Detail(Mesh mesh, int level) =>
        level > 0 && _coarser.TryGetValue(mesh.VaoId, out var coarser) ? (level == 1 ? coarser.Middle : coarser.Coarse) : mesh;

    /// <summary>
    /// The detail a shape under <paramref name="world"/> needs seen from <paramref name="camera"/>:
    /// by its distance over its size, so a hill far away keeps its curve and a lamp's bulb at
    /// forty metres, a few pixels wide, takes an eighth of the triangles.
    /// </summary>
    public static int DetailFor(in Matrix4x4 world, Vector3 camera)
    {
        float reach = Vector3.Distance(world.Translation, camera) / SizeOf(world);
        return reach < FullDetailReach ? 0 : reach < MiddleDetailReach ? 1 : 2;
    }

    /// <summary>
    /// How far the camera may come from <paramref name="camera"/> before the shape under
    /// <paramref name="world"/> needs more detail than <paramref name="level"/>.
    /// </summary>
    internal static float SlackOf(in Matrix4x4 world, int level, Vector3 camera)
    {
        if (level == 0) return float.MaxValue;
        float reach = level == 1 ? FullDetailReach : MiddleDetailReach;
        return Vector3.Distance(world.Translation, camera) - reach * SizeOf(world);
    }

    /// <summary>
    /// How far the camera may come from where a segment's still geometry was built before it is
    /// built again with more detail: the least slack of its shapes drawn coarser than made, but
    /// never less than <see cref="SceneDrawer.DetailStep"/>, so that no segment is made again
    /// every few frames.
    /// </summary>
    internal struct SegmentSlack
    {
        private float nearest;
        private bool any;

        /// <summary>Counts a shape drawn at <paramref name="level"/>; shapes with no coarser meshes (boxes, planes) never gain detail.</summary>
        public void Add(in Matrix4x4 world, int level, Vector3 camera, bool hasCoarser)
        {
            if (!hasCoarser) return;
            float s = SlackOf(world, level, camera);
            nearest = any ? MathF.Min(nearest, s) : s;
            any = true;
        }

        public readonly float Distance => any ? MathF.Max(nearest, SceneDrawer.DetailStep) : float.MaxValue;
    }

    /// <summary>A shape's size for its detail: its longest axis under the matrix, never below 5 cm.</summary>
    internal static float SizeOf(in Matrix4x4 world) =>
        MathF.Max(MathF.Max(MathF.Max(Row(world.M11, world.M12, world.M13), Row(world.M21, world.M22, world.M23)), Row(world.M31, world.M32, world.M33)), 0.05f);

    /// <summary>Distance over size under which a round shape is drawn as made, and the middle level's.</summary>
    internal const float FullDetailReach = 12f, MiddleDetailReach = 30f;

    private static float Row(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);

    private Mesh WithCoarser(Mesh full, Mesh middle, Mesh coarse)
    {
        _coarser[full.VaoId] = (middle, coarse);
        return full;
    }

    public Texture2D Texture(TexturePattern pattern) =>
        (uint)pattern < PatternCount ? _textures[(int)pattern] : _textures[0];

    private static Image Bricks()
    {
        Image image = Raylib.GenImageColor(64, 64, Color.White);
        var mortar = new Color(0, 0, 0, 255);
        for (int row = 0; row < 4; row++)
        {
            int y = row * 16;
            Raylib.ImageDrawRectangle(&image, 0, y, 64, 2, mortar);
            int shift = row % 2 == 0 ? 0 : 16;
            for (int x = shift; x < 64; x += 32) Raylib.ImageDrawRectangle(&image, x, y, 2, 16, mortar);
        }
        return image;
    }

    private static Image Grass()
    {
        Image image = Raylib.GenImagePerlinNoise(64, 64, 17, 5, 12f);
        // Mostly the main colour, with darker tufts.
        Raylib.ImageColorBrightness(&image, 60);
        Raylib.ImageColorContrast(&image, 40);
        return image;
    }

    private static Texture2D Upload(Image image)
    {
        // The mip chain is made on the CPU: the driver's own generation costs a shader build the
        // first time, which on a software renderer is most of the start-up.
        Raylib.ImageMipmaps(&image);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _meshes.Length; i++)
            if (i != (int)Shape.Capsule) Raylib.UnloadMesh(_meshes[i]);
        foreach (Mesh mesh in _capsules)
            if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        foreach (var (middle, coarse) in _coarser.Values)
        {
            Raylib.UnloadMesh(middle);
            Raylib.UnloadMesh(coarse);
        }
        _coarser.Clear();
        for (int i = 1; i < PatternCount; i++) Raylib.UnloadTexture(_textures[i]);
        // The material's shader belongs to BendShader, so only its map array goes.
        Raylib.MemFree(Material.Maps);
    }
}
