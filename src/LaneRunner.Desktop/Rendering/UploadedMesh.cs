using Raylib_cs;

namespace LaneRunner.Desktop.Rendering;

/// <summary>A custom mesh uploaded to the GPU, hung on the game's mesh data.</summary>
internal sealed class UploadedMesh(Mesh mesh)
{
    public readonly Mesh Mesh = mesh;
}
