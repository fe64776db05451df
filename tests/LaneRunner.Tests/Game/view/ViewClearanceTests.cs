using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;
using LaneRunner.Game.View;

namespace LaneRunner.Tests.Game.View;

/// <summary>Fading what stands between the camera and the runner, on a small stage of its own.</summary>
public class ViewClearanceTests
{
    private sealed class Stage : IDisposable
    {
        public readonly TestHost T = new();
        public readonly ViewClearance Clearance;
        public readonly SceneObject Runner;

        public Stage()
        {
            var camObject = T.Host.CreateObject("Camera");
            camObject.Position = new Vector3(0, 1, -6);
            Clearance = camObject.AddComponent<ViewClearance>();
            Clearance.camera = camObject.AddComponent<Camera>();
            Runner = Boxed("Runner", new Vector3(0, 1, 0));
            Clearance.Follow(Runner);
        }

        public SceneObject Boxed(string name, Vector3 at)
        {
            var o = T.Host.CreateObject(name);
            o.Position = at;
            o.AddComponent<ShapeRenderer>();
            return o;
        }

        public FadeGroup Post(Vector3 at)
        {
            var o = Boxed("Post", at);
            return o.AddComponent<FadeGroup>();
        }

        /// <summary>A frame, then the fading of it.</summary>
        public void Frame()
        {
            T.Step();
            Clearance.Apply();
        }

        public void Dispose() => T.Dispose();
    }

    private static readonly Vector3 InTheWay = new(0, 1, -3), Aside = new(30, 1, -3);

    [Fact]
    public void What_stands_in_the_way_fades_and_clears_again_when_hidden_shown_or_moved_aside()
    {
        using var s = new Stage();
        var post = s.Post(InTheWay);
        var later = s.Post(InTheWay + new Vector3(0, 0, 1));
        later.SceneObject.SetActive(false);
        s.Frame();
        Assert.Equal(ViewClearance.FadedAlpha, post.Alpha);
        Assert.Equal(1f, later.Alpha);

        // Hidden, it is clear at once; shown again in the way, it fades again.
        post.SceneObject.SetActive(false);
        s.Frame();
        Assert.Equal(1f, post.Alpha);
        post.SceneObject.SetActive(true);
        s.Frame();
        Assert.Equal(ViewClearance.FadedAlpha, post.Alpha);

        // One hidden from the start counts once it is shown.
        later.SceneObject.SetActive(true);
        s.Frame();
        Assert.Equal(ViewClearance.FadedAlpha, later.Alpha);

        // Moved aside, it comes back at the fade-in rate.
        post.SceneObject.Position = Aside;
        s.Frame();
        Assert.True(post.Alpha > ViewClearance.FadedAlpha && post.Alpha < 1f, $"alpha {post.Alpha}");
        for (int i = 0; i < 60; i++) s.Frame();
        Assert.Equal(1f, post.Alpha);
        Assert.Equal(ViewClearance.FadedAlpha, later.Alpha);
    }

    [Theory]
    [InlineData("group")]
    [InlineData("parent")]
    [InlineData("part")]
    [InlineData("part shown")]
    [InlineData("group from beyond the runner, measured first by another")]
    public void A_group_is_measured_afresh_when_it_its_parent_or_a_part_moves_or_a_part_shows(string change)
    {
        using var s = new Stage();
        // A group of two parts on a parent, standing aside, clear; then one thing changes.
        var parent = s.T.Host.CreateObject("Segment");
        var g = s.T.Host.CreateObject("Group", parent);
        bool another = change.EndsWith("another");
        // Just beyond the runner, so that it is measured there shape by shape.
        g.Position = another ? new Vector3(0, 1, 0.9f) : Aside;
        var group = g.AddComponent<FadeGroup>();
        g.AddComponent<ShapeRenderer>();
        var part = s.Boxed("Part", g.Position + new Vector3(0, 0, 0.5f));
        part.SetParent(g);
        var hidden = s.Boxed("Hidden", InTheWay);
        hidden.SetParent(g);
        hidden.SetActive(false);
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.Equal(1f, group.Alpha);

        switch (change)
        {
            case "group": g.Position = InTheWay; break;
            case "parent": parent.Position = InTheWay - Aside; break;
            case "part": part.Position = InTheWay; break;
            case "part shown": hidden.SetActive(true); break;
            case "group from beyond the runner, measured first by another": g.Position = InTheWay; break;
        }
        s.T.Step();
        // One that measures the group itself in between leaves the fading's view of it as fresh.
        if (another) group.Measure(s.Clearance.View(), out _, out _);
        s.Clearance.Apply();
        Assert.Equal(ViewClearance.FadedAlpha, group.Alpha);
    }

    [Theory]
    [InlineData("part hidden")]
    [InlineData("parent of the part hidden")]
    [InlineData("shape switched off")]
    [InlineData("part destroyed")]
    public void A_faded_group_clears_when_the_part_in_the_way_hides_or_goes(string change)
    {
        using var s = new Stage();
        // A group standing aside with one part of it in the way: faded for that part.
        var g = s.T.Host.CreateObject("Group");
        g.Position = Aside;
        var group = g.AddComponent<FadeGroup>();
        g.AddComponent<ShapeRenderer>();
        var holder = s.T.Host.CreateObject("Holder", g);
        var part = s.Boxed("Part", InTheWay);
        part.SetParent(holder);
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.Equal(ViewClearance.FadedAlpha, group.Alpha);

        switch (change)
        {
            case "part hidden": part.SetActive(false); break;
            case "parent of the part hidden": holder.SetActive(false); break;
            case "shape switched off": part.GetComponent<ShapeRenderer>()!.Enabled = false; break;
            case "part destroyed": s.T.Host.DestroyNow(part); break;
        }
        s.Frame();
        Assert.True(group.Alpha > ViewClearance.FadedAlpha, $"alpha {group.Alpha}");
    }

    [Theory]
    // In front: the corners nearest the camera, at z 1.5, bound the rectangle.
    [InlineData(2f, 0.5f, true, -1 / 3f, 1 / 3f, 1.5f)]
    // Across the near plane (0.1): the cut edges reach ten times the corners' width.
    [InlineData(0f, 1f, true, -10f, 10f, 0.1f)]
    // Behind the camera: nothing on screen.
    [InlineData(-2f, 0.5f, false, 0f, 0f, 0f)]
    public void A_box_is_cut_at_the_near_plane(float z, float half, bool seen, float min, float max, float depth)
    {
        // Looking along +z from the origin with a 90° view on a square screen: screen x is x / z.
        var view = new ScreenView(Vector3.Zero, Quaternion.Identity, 90f, 0.1f, 1f, 0f);
        Assert.Equal(seen, view.Project(Matrix4x4.CreateTranslation(0, 0, z), Vector3.Zero, new Vector3(half), out var rect, out float nearest));
        if (!seen) return;
        Assert.Equal(min, rect.MinX, 4);
        Assert.Equal(max, rect.MaxX, 4);
        Assert.Equal(min, rect.MinY, 4);
        Assert.Equal(max, rect.MaxY, 4);
        Assert.Equal(depth, nearest, 4);
    }

    [Theory]
    // Looking straight ahead, and looking down from behind with the world bent away.
    [InlineData(0f, 0f)]
    [InlineData(0.35f, 0.004f)]
    public void A_box_is_told_behind_or_deeper_from_its_bounds_only_when_its_corners_agree(float pitch, float curve)
    {
        var view = new ScreenView(new Vector3(0, 3, -7), Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch), 60f, 0.1f, 16f / 9f, curve);
        var rng = new Random(5);
        var corners = new Vector3[8];
        int behind = 0, deeper = 0;
        for (int n = 0; n < 5000; n++)
        {
            var world = Matrix4x4.CreateFromYawPitchRoll(rng.NextSingle() * 6, rng.NextSingle() * 6, 0)
                      * Matrix4x4.CreateTranslation(rng.NextSingle() * 20 - 10, rng.NextSingle() * 6, rng.NextSingle() * 30 - 20);
            var half = new Vector3(0.1f + rng.NextSingle() * 2, 0.1f + rng.NextSingle() * 2, 0.1f + rng.NextSingle() * 2);
            ScreenView.Corners(world, Vector3.Zero, half, corners);
            Vector3 min = corners[0], max = corners[0];
            foreach (var c in corners) { min = Vector3.Min(min, c); max = Vector3.Max(max, c); }
            bool seen = view.Project(world, Vector3.Zero, half, out _, out float depth);
            if (view.Behind(min, max)) { behind++; Assert.False(seen); }
            float asked = 2 + rng.NextSingle() * 10;
            if (view.NoNearerThan(min, max, asked)) { deeper++; Assert.True(!seen || depth >= asked, $"depth {depth} under {asked}"); }
        }
        // Both answers must come up often enough to mean something.
        Assert.True(behind > 500 && deeper > 500, $"behind {behind}, deeper {deeper}");
    }

    [Theory]
    // Straight ahead, looking down with the world bent away, and bent up; far along the track too,
    // where the coordinates round coarsely.
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.35f, 0.004f, 0f)]
    [InlineData(0.2f, -0.002f, 0f)]
    [InlineData(0.35f, 0.004f, 150000f)]
    public void A_box_around_shapes_bounds_them_as_projected_and_tells_them_apart_from_a_rectangle(float pitch, float curve, float along)
    {
        var view = new ScreenView(new Vector3(0, 3, along - 7), Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch), 60f, 0.1f, 16f / 9f, curve);
        var rng = new Random(9);
        var corners = new Vector3[8];
        int bounded = 0, apartInFront = 0, apartNear = 0;
        for (int n = 0; n < 3000; n++)
        {
            // A group of a few shapes, turned and scaled, near one another.
            var at = new Vector3(rng.NextSingle() * 16 - 8, rng.NextSingle() * 5, along + rng.NextSingle() * 30 - 10);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue), amin = min, amax = max;
            var shapes = new List<(Matrix4x4 World, Vector3 Centre, Vector3 Half)>();
            for (int k = 1 + rng.Next(4); k > 0; k--)
            {
                var world = Matrix4x4.CreateScale(0.2f + rng.NextSingle() * 2) * Matrix4x4.CreateFromYawPitchRoll(rng.NextSingle() * 6, rng.NextSingle() * 6, rng.NextSingle() * 6)
                          * Matrix4x4.CreateTranslation(at + new Vector3(rng.NextSingle() * 2, rng.NextSingle() * 2, rng.NextSingle() * 2));
                var centre = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle(), 0);
                var half = new Vector3(0.05f + rng.NextSingle(), 0.05f + rng.NextSingle(), 0.05f + rng.NextSingle());
                shapes.Add((world, centre, half));
                ScreenView.Corners(world, centre, half, corners);
                ScreenView.BoxAround(world, centre, half, out var lo, out var hi);
                foreach (var c in corners)
                {
                    (min, max) = (Vector3.Min(min, c), Vector3.Max(max, c));
                    Assert.True(Vector3.Min(c, lo) == lo && Vector3.Max(c, hi) == hi, $"the box around misses {c}");
                }
                (amin, amax) = (Vector3.Min(amin, lo), Vector3.Max(amax, hi));
            }
            // Behind or deeper, told from the box around them, the shapes are so as measured.
            float asked = 2 + rng.NextSingle() * 10;
            bool behind = view.Behind(amin, amax), deeper = view.NoNearerThan(amin, amax, asked);
            foreach (var (world, centre, half) in shapes)
            {
                bool seen = view.Project(world, centre, half, out _, out float depth);
                Assert.True(!behind || !seen, "seen, though behind");
                Assert.True(!deeper || !seen || depth >= asked, $"depth {depth} under {asked}");
            }

            // Told apart from a rectangle where a runner stands: the shapes together, as measured, are.
            var other = new ScreenRect(rng.NextSingle() * 0.6f - 0.5f, rng.NextSingle() * 0.6f - 0.5f, 0, 0);
            other = other with { MaxX = other.MinX + 0.1f + rng.NextSingle() * 0.3f, MaxY = other.MinY + 0.1f + rng.NextSingle() * 0.3f };
            if (view.Apart(min, max, other, 0.14f))
            {
                var all = ScreenRect.Empty;
                foreach (var (world, centre, half) in shapes)
                    if (view.Project(world, centre, half, out var r, out _)) all = all.Union(r);
                Assert.False(all.Overlaps(other), $"{all} overlaps {other}");
                Assert.True(all.ScreenShare <= 0.14f, $"{all} covers {all.ScreenShare}");
                if (view.BoundRect(min, max, out _)) apartInFront++;
                else apartNear++;
            }

            // Bound from the corners' own box and from the boxes around the shapes alike.
            foreach (var (bmin, bmax) in new[] { (min, max), (amin, amax) })
            {
                if (!view.BoundRect(bmin, bmax, out var bound)) continue;
                bounded++;
                bool far = view.FarthestBound(bmin, bmax, out float farthest);
                foreach (var (world, centre, half) in shapes)
                {
                    Assert.True(view.Project(world, centre, half, out var r, out float depth));
                    Assert.True(depth > 0.1f && r.MinX >= bound.MinX && r.MaxX <= bound.MaxX && r.MinY >= bound.MinY && r.MaxY <= bound.MaxY,
                        $"{r} outside {bound}");
                    // The nearest of a shape is no farther than the farthest of the box around it.
                    Assert.True(!far || depth <= farthest, $"depth {depth} beyond {farthest}");
                }
            }
        }
        Assert.True(bounded > 3000 && apartInFront > 500 && apartNear > 100, $"bounded {bounded}, apart in front {apartInFront}, near {apartNear}");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void A_run_fades_each_group_as_measuring_every_shown_group_in_full_would(int seed)
    {
        // Two runs alike, one fading through its shortcuts (the stretch of track near the runner,
        // groups told of their moves, boxes surely around them), one measuring every shown group in full.
        using var quick = new GameTestHost(seed, startScene: 2, autoplay: true);
        using var full = new GameTestHost(seed, startScene: 2, autoplay: true);
        var quickGroups = new List<FadeGroup>();
        var fullGroups = new List<FadeGroup>();
        int faded = 0, fadingBack = 0;
        for (int frame = 0; frame < 4000; frame++)
        {
            var clearances = new List<ViewClearance>();
            full.Host.FindComponents(clearances);
            foreach (var c in clearances) c.MeasureEveryGroup = true;
            quick.Step();
            full.Step();
            quickGroups.Clear();
            fullGroups.Clear();
            quick.Host.FindComponents(quickGroups);
            full.Host.FindComponents(fullGroups);
            Assert.Equal(fullGroups.Count, quickGroups.Count);
            for (int i = 0; i < quickGroups.Count; i++)
            {
                float alpha = quickGroups[i].Alpha;
                if (alpha != fullGroups[i].Alpha)
                    Assert.Fail($"frame {frame}: {quickGroups[i].SceneObject.Name} at z {quickGroups[i].SceneObject.Position.Z} has alpha {alpha}, measured in full {fullGroups[i].Alpha}");
                if (alpha == ViewClearance.FadedAlpha) faded++;
                else if (alpha < 1f) fadingBack++;
            }
        }
        Assert.True(faded > 100 && fadingBack > 100, $"faded {faded}, fading back {fadingBack}");
    }

    [Theory]
    [InlineData(0.25f, 0.0004f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.6f, 0.003f)]
    public void Boxes_projected_side_by_side_give_the_very_numbers_of_one_by_one(float pitch, float curve)
    {
        var rng = new Random(5);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Span<Vector3> corners = stackalloc Vector3[8];
        int across = 0, inFront = 0, apartCount = 0;
        for (int i = 0; i < 20000; i++)
        {
            var eye = new Vector3(R(-2, 2), R(1, 4), R(-10, 2000));
            var rotation = Quaternion.CreateFromYawPitchRoll(R(-0.1f, 0.1f), pitch, R(-0.05f, 0.05f));
            var view = new ScreenView(eye, rotation, 60, 0.1f, 16f / 9f, curve);
            var world = Matrix4x4.CreateFromYawPitchRoll(R(-3, 3), R(-1, 1), R(-1, 1)) * Matrix4x4.CreateTranslation(eye + new Vector3(R(-6, 6), R(-4, 3), R(-3, 30)));
            ScreenView.Corners(world, new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), new Vector3(R(0.01f, 2), R(0.01f, 2), R(0.01f, 2)), corners);
            bool a = view.ProjectCorners(corners, out var ra, out float da);
            bool b = view.ProjectCornersOneByOne(corners, out var rb, out float db);
            Assert.Equal(b, a);
            if (!a) continue;
            // Bit for bit, but for the sign of a zero, which no test made of these numbers sees.
            Assert.True(ra == rb && da == db, $"{ra} {da} against {rb} {db}");
            bool whole = true;
            foreach (var c in corners) whole &= Vector3.Dot(c - eye, Vector3.Transform(Vector3.UnitZ, rotation)) > 0.2f;
            if (whole) inFront++; else across++;

            // The box around them, bounded on screen and told apart from a rectangle, the same way.
            var min = corners[0];
            var max = corners[0];
            foreach (var c in corners) { min = Vector3.Min(min, c); max = Vector3.Max(max, c); }
            bool bounded = view.BoundRect(min, max, out var bound);
            Assert.Equal(view.BoundRectOneByOne(min, max, out var boundOneByOne), bounded);
            Assert.True(!bounded || bound == boundOneByOne, $"{bound} against {boundOneByOne}");
            var other = new ScreenRect(R(-1, 0.5f), R(-1, 0.5f), 0, 0) with { MaxX = R(-0.5f, 1), MaxY = R(-0.5f, 1) };
            bool apart = view.Apart(min, max, other, 1f / 6f);
            Assert.Equal(view.ApartOneByOne(min, max, other, 1f / 6f), apart);
            if (apart) apartCount++;
        }
        Assert.True(inFront > 1000 && across > 1000 && apartCount > 1000, $"in front {inFront}, across the near plane {across}, apart {apartCount}");
    }
}
