using System.Numerics;
using LaneRunner.Desktop.Rendering;

namespace LaneRunner.Tests.Desktop;

/// <summary>Which detail a round shape is drawn with: by its distance over its largest size.</summary>
public sealed class DetailLevelTests
{
    [Theory]
    // A lamp's bulb, 1 m across, near, across the road and far down it.
    [InlineData(1f, 1f, 1f, 5f, 0)]
    [InlineData(1f, 1f, 1f, 20f, 1)]
    [InlineData(1f, 1f, 1f, 45f, 2)]
    // A hill 10 m across keeps its curve far away.
    [InlineData(10f, 10f, 10f, 100f, 0)]
    [InlineData(10f, 10f, 10f, 200f, 1)]
    // A tall thin trunk counts by its height, and a mirrored one the same.
    [InlineData(0.2f, 3f, 0.2f, 40f, 1)]
    [InlineData(-0.2f, 3f, 0.2f, 40f, 1)]
    // Something shrunk to nothing is coarse at any distance past it but never divides by zero.
    [InlineData(0f, 0f, 0f, 3f, 2)]
    public void A_shape_gets_finer_as_it_nears_or_grows(float sx, float sy, float sz, float distance, int level)
    {
        var camera = new Vector3(0, 3, -6);
        Matrix4x4 world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(camera + new Vector3(0, 0, distance));

        Assert.Equal(level, Primitives.DetailFor(world, camera));
    }
}
