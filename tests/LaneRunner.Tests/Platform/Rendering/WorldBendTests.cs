/*
 * Holds the world's bend to a single formula, shared by the scalar code, the eight-lane vector
 * code and the shaders. One test checks the numbers, the other searches shader and source text for
 * second copies.
 */
using System.Runtime.Intrinsics;
using System.Text.RegularExpressions;
using LaneRunner.Desktop.Rendering;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Rendering;

public class WorldBendTests
{
    /// <summary>
    /// The drop is strength times the squared distance ahead: 10 - 4 = 6, and 36 * 0.001 = 0.036. A
    /// negative strength gives a negative drop.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, 0.001f, 0.036f)]
    [InlineData(4f, 4f, 0.001f, 0f)]
    [InlineData(-3f, 4f, 0.001f, 0f)]
    [InlineData(24f, 4f, -0.0004f, -0.16f)]
    public void A_point_ahead_drops_by_the_square_of_its_distance_and_nothing_behind_moves(float z, float cameraZ, float strength, float drop)
    {
        Assert.Equal(drop, WorldBend.Drop(z, cameraZ, strength), 6);
        var eight = WorldBend.Drop(Vector256.Create(z), cameraZ, strength);
        for (int i = 0; i < 8; i++) Assert.Equal(WorldBend.Drop(z, cameraZ, strength), eight[i]);
    }

    [Fact]
    public void The_shaders_bend_with_the_one_formula_and_no_other_code_writes_it_again()
    {
        foreach (var (name, source) in new[] { ("world", BendShader.VertexSource), ("shadow", ShadowMap.VertexSource) })
        {
            Assert.Contains(WorldBend.Glsl, source);
            Assert.Contains("worldBendDrop(world.z, cameraPosition.z, curveStrength)", source);
            // Splitting into two pieces means the square occurs exactly once, inside the shared
            // formula.
            Assert.True(source.Split("dz * dz").Length == 2, name + " shader squares the distance outside the shared formula");
        }
        // The pattern wants a further multiplication after the square, and WorldBend.cs is exempt
        // as the formula's home.
        var copies = new[] { "src/LaneRunner.Game", "src/LaneRunner.Desktop", "src/LaneRunner.Platform" }
            .SelectMany(folder => RepoFiles.Sources(folder).Select(f => (Path: folder + "/" + f.Path, f.Text)))
            .Where(f => !f.Path.EndsWith("/WorldBend.cs") && Regex.IsMatch(f.Text, @"\bdz\w*\s*\*\s*dz\w*\s*\*"))
            .Select(f => f.Path);
        Assert.Empty(copies);
    }
}
