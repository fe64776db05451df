using Raylib_cs;

namespace LaneRunner.Desktop.Rendering;

/// <summary>The shapes the world is drawn with; all fit a unit box centred on the origin except
/// the capsule, which is two units tall.</summary>
internal enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>Generated surface patterns, tinted by the per-draw colour.</summary>
internal enum SurfaceTexture
{
    None,
    Checker,
    Stripes,
    Noise,
}

/// <summary>The meshes and textures made once at start-up and the one material drawn with.</summary>
internal sealed unsafe class Primitives : IDisposable
{
    public const int ShapeCount = 6;
    public const int TextureCount = 4;

    private readonly Mesh[] _meshes = new Mesh[ShapeCount];
    private readonly Texture2D[] _textures = new Texture2D[TextureCount];
    private bool _disposed;

    public Primitives(BendShader shader)
    {
        _meshes[(int)PrimitiveShape.Cube] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 18);
        _meshes[(int)PrimitiveShape.Cylinder] = MeshBuilder.Cylinder();
        _meshes[(int)PrimitiveShape.Capsule] = MeshBuilder.Capsule();
        _meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        _meshes[(int)PrimitiveShape.Cone] = MeshBuilder.Cone();

        _textures[(int)SurfaceTexture.None] = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var light = new Color(255, 255, 255, 255);
        var dark = new Color(200, 200, 200, 255);
        _textures[(int)SurfaceTexture.Checker] = Upload(Raylib.GenImageChecked(64, 64, 16, 16, light, dark));
        _textures[(int)SurfaceTexture.Stripes] = Upload(Raylib.GenImageChecked(64, 64, 16, 64, light, dark));
        Image noise = Raylib.GenImagePerlinNoise(64, 64, 0, 0, 4f);
        // Lift the noise towards white so it reads as texture, not as a darker colour.
        Raylib.ImageColorContrast(&noise, -60);
        Raylib.ImageColorBrightness(&noise, 70);
        _textures[(int)SurfaceTexture.Noise] = Upload(noise);

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader.Shader;
    }

    /// <summary>The one material; its diffuse colour and texture are set before each draw.</summary>
    public Material Material;

    public Mesh Mesh(PrimitiveShape shape) => _meshes[(int)shape];

    public Texture2D Texture(SurfaceTexture texture) => _textures[(int)texture];

    private static Texture2D Upload(Image image)
    {
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (Mesh mesh in _meshes) Raylib.UnloadMesh(mesh);
        for (int i = 1; i < TextureCount; i++) Raylib.UnloadTexture(_textures[i]);
        // The material's shader belongs to BendShader, so only its map array goes.
        Raylib.MemFree(Material.Maps);
    }
}
