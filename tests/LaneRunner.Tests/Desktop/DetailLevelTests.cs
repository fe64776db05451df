using System.Globalization;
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

    /// <summary>
    /// How near the camera may come, straight at the shape (the quickest way to need detail),
    /// before a shape built at the level it needs from here must gain detail.
    /// </summary>
    [Theory]
    // A lamp's bulb across the road and far down it: at 12 and 30 sizes away it gains a level.
    [InlineData(1f, 1f, 1f, 20f, 1, 8f)]
    [InlineData(1f, 1f, 1f, 45f, 2, 15f)]
    // A hill 10 m across at 200 m: it needs full detail from 120 m.
    [InlineData(10f, 10f, 10f, 200f, 1, 80f)]
    // A thin trunk by its height; a pebble by the 5 cm floor.
    [InlineData(0.2f, 3f, 0.2f, 40f, 1, 4f)]
    [InlineData(0.01f, 0.01f, 0.01f, 3f, 2, 1.5f)]
    // A shape already at full detail never needs more.
    [InlineData(1f, 1f, 1f, 5f, 0, float.MaxValue)]
    public void A_shape_keeps_its_detail_until_the_camera_comes_nearer_than_its_slack(float sx, float sy, float sz, float distance,
        int level, float slack)
    {
        var camera = new Vector3(0, 3, -6);
        var toward = new Vector3(0, 0, 1);
        Matrix4x4 world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(camera + toward * distance);

        Assert.Equal(level, Primitives.DetailFor(world, camera));
        float got = Primitives.SlackOf(world, level, camera);
        Assert.Equal(slack, got, slack * 1e-4f);
        if (level == 0) return;
        // A hair short of the slack the shape is still fine as built; a hair past it, it is not.
        Assert.Equal(level, Primitives.DetailFor(world, camera + toward * (got * 0.999f)));
        Assert.True(Primitives.DetailFor(world, camera + toward * (got * 1.001f)) < level, "the slack lets the camera come too near");
        // Sideways it may go as far: that only takes it further away.
        Assert.True(Primitives.DetailFor(world, camera + Vector3.UnitX * (got * 0.999f)) >= level);
    }

    /// <summary>
    /// A segment's still geometry, as shapes "size@distance" (round) or "box:size@distance" (no
    /// coarser meshes), all straight ahead of the camera: how near it may come before the segment
    /// is made again.
    /// </summary>
    [Theory]
    [InlineData("1@20 10@200", 8f)]         // the nearest need decides
    [InlineData("10@200", 80f)]
    [InlineData("1@13", 6f)]                // a metre short of more detail: not remade every frame, but every 6 m
    [InlineData("1@5 box:1@45", float.MaxValue)] // a full-detail ball, and a box, which never gains detail
    [InlineData("box:1@20 1@45", 15f)]
    [InlineData("", float.MaxValue)]
    public void A_segment_is_made_again_once_the_camera_has_come_as_near_as_its_nearest_need(string shapes, float expected)
    {
        var camera = new Vector3(0, 3, -6);
        var slack = new Primitives.SegmentSlack();
        foreach (string shape in shapes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool box = shape.StartsWith("box:", StringComparison.Ordinal);
            string[] parts = shape[(box ? 4 : 0)..].Split('@');
            float size = float.Parse(parts[0], CultureInfo.InvariantCulture), distance = float.Parse(parts[1], CultureInfo.InvariantCulture);
            Matrix4x4 world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(camera + new Vector3(0, 0, distance));
            slack.Add(world, Primitives.DetailFor(world, camera), camera, hasCoarser: !box);
        }
        Assert.Equal(expected, slack.Distance, expected * 1e-4f);
    }
}
