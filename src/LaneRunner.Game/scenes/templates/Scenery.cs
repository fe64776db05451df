/*
 * Builds the ground and roadside of one stretch of track under a parent, in local coordinates,
 * with z running along the track and x mirrored by side. Build lays the ground slabs first, then
 * the roadside. Positions, sizes and colours there are computed from the seed through
 * WorldKit.Hash. Trees, houses, props and landmarks go into slots, each holding several
 * alternative kinds at one spot. Nothing here chooses between them: Roadside hands the slots,
 * their row numbers and the history to a SceneryVariety component at the end.
 */
using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Track;
using LaneRunner.Game.View;
using LaneRunner.Game.Core;

namespace LaneRunner.Game.Scenes.Templates;

/// <summary>Ground and roadside of a stretch of track, as children of the object that carries them along.</summary>
public static class Scenery
{
    /// <summary>
    /// Half the road's width, measured from x = 0. Curbs and verges are placed from it, while the
    /// lane lines, lamps, fence and slots use fixed x values, so widening the road means moving
    /// those too.
    /// </summary>
    public const float TrackHalfWidth = 2.3f;

    /// <summary>Road, lane lines, verges and roadside things from local z 0 to <paramref name="length"/>.</summary>
    /// <param name="history">Shared by stretches that follow one another, so kinds do not repeat across them either.</param>
    public static void Build(GameHost host, SceneObject parent, float length, int seed, VarietyHistory? history = null)
    {
        Ground(host, parent, length);
        // A null history is passed on as it is; Roadside then makes one for this stretch alone.
        Roadside(host, parent, length, seed, history);
    }

    private static void Ground(GameHost host, SceneObject parent, float length)
    {
        // Shapes are placed by their centre, so a box of the full length has to sit at half of it
        // to cover 0 to length.
        float mid = length / 2;
        // The slab is 0.2 thick and centred at -0.1, which puts its top at y = 0, the level
        // everything else stands on.
        WorldKit.Shape(host, parent, "Road", Shape.Box, new Vector3(TrackHalfWidth * 2, 0.2f, length), new Vector3(0, -0.1f, mid),
            WorldKit.Mat(Palette.Track, TexturePattern.Noise, patternColor: Palette.Track.Scaled(0.85f), patternScale: length / 4));
        // Lines at -0.7 and 0.7 cut the 4.6 wide road into lanes of 1.6, 1.4 and 1.6. They rise
        // 0.02 above the surface, so the two tops do not share a plane.
        foreach (float x in new[] { -0.7f, 0.7f })
            WorldKit.Shape(host, parent, "LaneLine", Shape.Box, new Vector3(0.07f, 0.02f, length), new Vector3(x, 0.01f, mid), Palette.TrackLine);
        foreach (float side in new[] { -1f, 1f })
        {
            // Centred at 2.4 and 0.25 wide, the curb spans 2.275 to 2.525 and so overlaps the
            // road's edge at 2.3, leaving no gap.
            WorldKit.Shape(host, parent, "Curb", Shape.Box, new Vector3(0.25f, 0.16f, length), new Vector3(side * (TrackHalfWidth + 0.1f), 0.02f, mid), Palette.Stone);
            // The verge spans 2.5 to 32.5, starting just under the curb's outer edge. Its top is
            // at -0.02, a little below the road.
            WorldKit.Shape(host, parent, "Verge", Shape.Box, new Vector3(30f, 0.2f, length), new Vector3(side * (TrackHalfWidth + 15.2f), -0.12f, mid),
                WorldKit.Mat(Palette.Grass, TexturePattern.Grass, patternColor: Palette.GrassDark, patternScale: length / 6));
        }
    }

    /// <summary>A roadside thing that fades while it passes in front of the runner.</summary>
    private static SceneObject Passing(GameHost host, SceneObject parent, string name, Vector3 at)
    {
        var o = host.CreateObject(name, parent);
        o.LocalPosition = at;
        // Each alternative gets a fade group of its own. It is attached while the object is still
        // empty; the callers add the shapes afterwards.
        o.AddComponent<FadeGroup>();
        return o;
    }

    /// <summary>Rows of slots whose kinds must not repeat three times: houses, trees and props on each side, and landmarks.</summary>
    public const int VarietyRows = 7;
    /// <summary>
    /// Houses, trees and props take two rows each, the left side at the base number and the right
    /// side at base + 1; landmarks have one row for both sides. That gives rows 0 to 6, so a new
    /// kind of row has to raise VarietyRows as well.
    /// </summary>
    private const int HouseRow = 0, TreeRow = 2, PropRow = 4, LandmarkRow = 6;

    /// <summary>
    /// The windmill takes entry 0 for its tower, so the order matters beyond the hashed choice for
    /// houses.
    /// </summary>
    private static readonly Color[] Walls = [WorldKit.Wall, Color.Hex("#cfe3f2"), Color.Hex("#f6d2cf"), Color.Hex("#f8eaa8"), Color.Hex("#d9ecd0")];
    /// <summary>
    /// Entries 1 and 2 are also used by position, for the water tower's roof and the windmill's
    /// cap.
    /// </summary>
    private static readonly Color[] Roofs = [Palette.Roof, Color.Hex("#4a5878"), Color.Hex("#8a5a3c"), Color.Hex("#3f7d5c")];
    /// <summary>
    /// Entry 2 also colours the big oak's second crown.
    /// </summary>
    private static readonly Color[] Leaves = [WorldKit.Leaf, Palette.GrassDark, Color.Hex("#6aa84f"), Color.Hex("#d9822b"), Color.Hex("#2f6b3a")];

    private static void Roadside(GameHost host, SceneObject parent, float length, int seed, VarietyHistory? history)
    {
        // Everything stays inside the stretch, so nothing pokes into the next one when it is moved.
        var things = host.CreateObject("Roadside", parent);
        // Parallel to rows: rows[i] is the row of slots[i]. Slot adds to both, and nothing else
        // may add to only one.
        var slots = new List<SceneObject>();
        var rows = new List<int>();
        SceneObject Slot(string name, Vector3 at, int row)
        {
            var o = host.CreateObject(name, things);
            o.LocalPosition = at;
            slots.Add(o);
            rows.Add(row);
            return o;
        }
        // The factor 131 keeps neighbouring seeds apart, so small values of a do not run into the
        // next seed's. Callers vary b to get unrelated values for the same a.
        float H(int a, int b) => WorldKit.Hash(seed * 131 + a, b);

        for (int side = -1; side <= 1; side += 2)
        {
            // Turns side -1 or 1 into 0 or 1, to be added to a row's base number.
            int r = side < 0 ? 0 : 1;
            float fenceX = side * 3.0f;
            // Posts stand every 8 from z 2: a length of 40 gives 2, 10, 18, 26 and 34.
            for (float z = 2; z < length - 1; z += 8)
                WorldKit.Shape(host, things, "FencePost", Shape.Box, new Vector3(0.12f, 0.8f, 0.12f), new Vector3(fenceX, 0.4f, z), Palette.Wood);
            // The rails run from 2 to length - 2, so the length has to be more than 4 for them to
            // have a positive size.
            WorldKit.Shape(host, things, "FenceRail", Shape.Box, new Vector3(0.06f, 0.08f, length - 4), new Vector3(fenceX, 0.65f, length / 2), Palette.Wood);
            WorldKit.Shape(host, things, "FenceRail", Shape.Box, new Vector3(0.06f, 0.08f, length - 4), new Vector3(fenceX, 0.35f, length / 2), Palette.Wood);

            // Lamps stand at 10, 30, 50 and so on, between the curb and the fence. They are not
            // slots, so they have no alternatives.
            for (float z = 10; z < length - 1; z += 20)
                Lamp(host, Passing(host, things, "StreetLamp", new Vector3(side * 2.7f, 0, z)), side);

            // One tree for each full 8 of length, so 40 gives 5. Below 8 the count is 0 and the
            // loop, with its division by trees, does not run.
            int trees = (int)(length / 8);
            for (int i = 0; i < trees; i++)
            {
                // Each tree gets an equal section of the stretch and the hash shifts it within
                // that section, so trees look scattered but keep their order along z. With length
                // 40, 5 trees, i = 1 and a hash of 0.5, z is 2 + 36 * 1.5 / 5 = 12.8.
                float z = 2 + (length - 4) * (i + WorldKit.Hash(seed * 31 + side, i)) / trees;
                // For hashes from 0 to 1 this lies 4.2 to 10.2 from the middle, behind the fence.
                // The keys i * 3 - 1 and i * 3 + 1 never coincide, so the two sides do not mirror
                // each other.
                float x = side * (4.2f + 6f * WorldKit.Hash(seed + 7, i * 3 + side));
                float h = 1.6f + 1.4f * WorldKit.Hash(seed + 11, i + side * 5);
                var slot = Slot("TreeSlot", new Vector3(x, 0, z), TreeRow + r);
                // A hash of 0.5 picks entry 2 of 5. The remainder guards the top end: a hash of
                // exactly 1 would give 5, which wraps to 0.
                Color leaf = Leaves[(int)(H(i, side + 3) * Leaves.Length) % Leaves.Length];
                // The four kinds share the slot's origin and overlap, so they are alternatives and
                // not a group.
                RoundTree(host, Passing(host, slot, "Tree", Vector3.Zero), h, leaf);
                PineTree(host, Passing(host, slot, "Pine", Vector3.Zero), h * 1.1f);
                Poplar(host, Passing(host, slot, "Poplar", Vector3.Zero), h * 1.3f, leaf);
                Bushes(host, Passing(host, slot, "Bushes", Vector3.Zero), h, leaf);
            }

            int house = 0;
            // The first house stands at 14 to 24 and the next ones 26 apart. With a hash of 0.5
            // and length 40 there is one, at 19, as 45 is past the limit of 34.
            for (float z = 14 + 10 * WorldKit.Hash(seed, side); z < length - 6; z += 26, house++)
            {
                var slot = Slot("HouseSlot", new Vector3(side * 12.5f, 0, z), HouseRow + r);
                // Fronts, with their doors and windows, to the road.
                slot.LocalRotation = WorldKit.RotY(-side * 90);
                // The offsets 20, 40 and 60 keep wall, roof and size independent: with side at -1
                // or 1 the keys are 19 or 21, 39 or 41, and 59 or 61.
                Color wall = Walls[(int)(H(house, side + 20) * Walls.Length) % Walls.Length];
                Color roof = Roofs[(int)(H(house, side + 40) * Roofs.Length) % Roofs.Length];
                float size = 0.85f + 0.35f * H(house, side + 60);
                // All three houses get the same colours and size, so these belong to the slot
                // whichever kind is shown.
                Cottage(host, Passing(host, slot, "House", Vector3.Zero), wall, roof, size);
                Townhouse(host, Passing(host, slot, "Townhouse", Vector3.Zero), wall, roof, size);
                Shop(host, Passing(host, slot, "Shop", Vector3.Zero), wall, roof, size);
            }

            // Props start at 6 to 10 and repeat every 13: a hash of 0.5 with length 40 gives 8, 21
            // and 34.
            for (float z = 6 + 4 * H(side, 80); z < length - 4; z += 13)
            {
                var slot = Slot("PropSlot", new Vector3(side * 3.8f, 0, z), PropRow + r);
                // Turns local +z towards the road on both sides, so a bench, with its back at
                // negative z, faces the track.
                slot.LocalRotation = WorldKit.RotY(-side * 90);
                Bench(host, Passing(host, slot, "Bench", Vector3.Zero));
                Mailbox(host, Passing(host, slot, "Mailbox", Vector3.Zero));
                HayBale(host, Passing(host, slot, "HayBale", Vector3.Zero));
                FlowerBed(host, Passing(host, slot, "Flowers", Vector3.Zero), Leaves[(int)(H((int)z, side) * 3) % 3]);
                // An empty child is a kind too: it lets the slot stay bare.
                host.CreateObject("Nothing", slot);
            }

            float hz = length * (0.3f + 0.4f * WorldKit.Hash(seed + 3, side));
            // Short stretches get smaller hills: length 20 gives 8, and from 35 up it stays 14.
            float rad = Math.Min(14f, length * 0.4f);
            // Hills lie far off and are not something passing, so they never fade.
            WorldKit.Shape(host, things, "Hill", Shape.Sphere, new Vector3(rad * 2, rad * 0.7f, rad * 1.6f), new Vector3(side * (22f + rad * 0.5f), -0.5f, hz), Palette.GrassDark);
        }

        // Now and then something to remember the stretch by, far enough out to be seen over the houses.
        if (length >= 40)
        {
            float ls = WorldKit.Hash(seed, 99) < 0.5f ? -1 : 1;
            // At x 17 it stands behind the house row at 12.5. A stretch shorter than 40 adds no
            // slot to the landmark row.
            var slot = Slot("LandmarkSlot", new Vector3(ls * 17f, 0, length * 0.55f), LandmarkRow);
            // Landmarks are made without Passing, so they carry no fade group.
            Windmill(host, slot.AddChildObject(host, "Windmill"), ls);
            WaterTower(host, slot.AddChildObject(host, "WaterTower"));
            BigOak(host, slot.AddChildObject(host, "BigOak"));
            // Two of the five children are empty, under different names so that they can be told
            // apart.
            host.CreateObject("Nothing", slot);
            host.CreateObject("Nothing2", slot);
        }

        // Added last because the arrays are copies of the finished lists; a slot made after this
        // point would not be in them. The fields are set after AddComponent returns, so the
        // component cannot count on them while it is being added.
        var variety = things.AddComponent<SceneryVariety>();
        variety.slots = slots.ToArray();
        variety.rows = rows.ToArray();
        // A fresh history knows only this stretch. One passed in by the caller needs room for the
        // same VarietyRows.
        variety.history = history ?? new VarietyHistory(VarietyRows);
        variety.stretchLength = length;
        variety.seed = seed;
    }

    private static SceneObject AddChildObject(this SceneObject parent, GameHost host, string name) => host.CreateObject(name, parent);

    /// <summary>A pole with a shaded hood over a glowing bulb, so close by it reads as a lamp, not a disc.</summary>
    private static void Lamp(GameHost host, SceneObject lamp, int side)
    {
        WorldKit.Shape(host, lamp, "LampPole", Shape.Cylinder, new Vector3(0.1f, 3.2f, 0.1f), new Vector3(0, 1.6f, 0), WorldKit.Metal);
        // Minus side points the arm at the road: from the pole at 2.7 the bulb hangs 0.6 inwards,
        // at 2.1, just over the road's edge.
        WorldKit.Shape(host, lamp, "LampArm", Shape.Box, new Vector3(0.6f, 0.06f, 0.06f), new Vector3(-side * 0.3f, 3.15f, 0), WorldKit.Metal);
        WorldKit.Shape(host, lamp, "LampHood", Shape.Cone, new Vector3(0.44f, 0.2f, 0.44f), new Vector3(-side * 0.6f, 3.12f, 0), Color.Hex("#5d6470"));
        WorldKit.Shape(host, lamp, "LampRim", Shape.Cylinder, new Vector3(0.46f, 0.03f, 0.46f), new Vector3(-side * 0.6f, 3.02f, 0), Color.Hex("#4a505a"));
        WorldKit.Shape(host, lamp, "Lamp", Shape.Sphere, new Vector3(0.22f, 0.14f, 0.22f), new Vector3(-side * 0.6f, 2.98f, 0), WorldKit.Mat(Palette.Gold, unlit: true));
    }

    private static void RoundTree(GameHost host, SceneObject t, float h, Color leaf)
    {
        // The trunk ends at 0.5 h and the crown starts at 0.35 h, so they overlap at any height.
        // The whole tree reaches 1.15 h.
        WorldKit.Shape(host, t, "Trunk", Shape.Cylinder, new Vector3(0.25f, h * 0.5f, 0.25f), new Vector3(0, h * 0.25f, 0), Palette.Wood);
        WorldKit.Shape(host, t, "Crown", Shape.Sphere, new Vector3(h * 0.8f), new Vector3(0, h * 0.75f, 0), leaf);
    }

    private static void PineTree(GameHost host, SceneObject t, float h)
    {
        WorldKit.Shape(host, t, "Trunk", Shape.Cylinder, new Vector3(0.22f, h * 0.4f, 0.22f), new Vector3(0, h * 0.2f, 0), Palette.Wood);
        // The lower cone spans 0.35 h to 1.35 h and the upper one 1.0 h to 1.7 h, so the tiers
        // overlap and the tree ends well above h.
        WorldKit.Shape(host, t, "Crown", Shape.Cone, new Vector3(h * 0.7f, h, h * 0.7f), new Vector3(0, h * 0.85f, 0), Palette.GrassDark);
        WorldKit.Shape(host, t, "CrownTop", Shape.Cone, new Vector3(h * 0.5f, h * 0.7f, h * 0.5f), new Vector3(0, h * 1.35f, 0), Palette.GrassDark);
    }

    private static void Poplar(GameHost host, SceneObject t, float h, Color leaf)
    {
        WorldKit.Shape(host, t, "Trunk", Shape.Cylinder, new Vector3(0.18f, h * 0.3f, 0.18f), new Vector3(0, h * 0.15f, 0), Palette.Wood);
        WorldKit.Shape(host, t, "Crown", Shape.Capsule, new Vector3(h * 0.42f, h * 1.1f, h * 0.42f), new Vector3(0, h * 0.8f, 0), leaf);
    }

    private static void Bushes(GameHost host, SceneObject t, float h, Color leaf)
    {
        // Each of the three spheres dips 0.03 h below the ground, which hides its curved
        // underside.
        WorldKit.Shape(host, t, "Bush", Shape.Sphere, new Vector3(h * 0.55f, h * 0.42f, h * 0.55f), new Vector3(0, h * 0.18f, 0), leaf);
        WorldKit.Shape(host, t, "Bush", Shape.Sphere, new Vector3(h * 0.4f, h * 0.32f, h * 0.4f), new Vector3(h * 0.35f, h * 0.13f, h * 0.2f), leaf);
        WorldKit.Shape(host, t, "Bush", Shape.Sphere, new Vector3(h * 0.36f, h * 0.3f, h * 0.36f), new Vector3(-h * 0.3f, h * 0.12f, -h * 0.15f), Palette.GrassDark);
    }

    private static void Cottage(GameHost host, SceneObject house, Color wall, Color roof, float s)
    {
        // Size and position are both multiplied by s, so the house grows from the ground up and
        // its parts keep fitting together.
        WorldKit.Shape(host, house, "Walls", Shape.Box, new Vector3(4f, 2.6f, 3.4f) * s, new Vector3(0, 1.3f, 0) * s, wall);
        // A square box turned 45 degrees about z makes the gable: half its diagonal is about 2.05,
        // so the ridge is near 4.65 and the eaves pass the walls by 0.05, all times s.
        WorldKit.Shape(host, house, "Roof", Shape.Box, new Vector3(2.9f, 2.9f, 3.6f) * s, new Vector3(0, 2.6f, 0) * s, roof, WorldKit.RotZ(45));
        WorldKit.Shape(host, house, "Door", Shape.Box, new Vector3(0.8f, 1.4f, 0.06f) * s, new Vector3(0.8f, 0.7f, 1.72f) * s, Palette.Wood);
        WorldKit.Shape(host, house, "Window", Shape.Box, new Vector3(0.8f, 0.7f, 0.06f) * s, new Vector3(-0.9f, 1.5f, 1.72f) * s, WorldKit.Mat(WorldKit.Window, unlit: true));
    }

    private static void Townhouse(GameHost host, SceneObject house, Color wall, Color roof, float s)
    {
        WorldKit.Shape(host, house, "Walls", Shape.Box, new Vector3(3f, 4.6f, 3f) * s, new Vector3(0, 2.3f, 0) * s, wall);
        WorldKit.Shape(host, house, "Roof", Shape.Box, new Vector3(3.3f, 0.3f, 3.3f) * s, new Vector3(0, 4.75f, 0) * s, roof);
        // The chimney's foot, at 4.75, is sunk into the roof slab, which spans 4.6 to 4.9.
        WorldKit.Shape(host, house, "Chimney", Shape.Box, new Vector3(0.4f, 0.9f, 0.4f) * s, new Vector3(0.9f, 5.2f, -0.6f) * s, Palette.Stone);
        WorldKit.Shape(host, house, "Door", Shape.Box, new Vector3(0.8f, 1.4f, 0.06f) * s, new Vector3(0, 0.7f, 1.52f) * s, roof);
        var glass = WorldKit.Mat(WorldKit.Window, unlit: true);
        // The wall's front is at 1.5 and the panes span 1.49 to 1.55, so they stand out from it
        // instead of sharing its plane.
        WorldKit.Shape(host, house, "Window", Shape.Box, new Vector3(0.6f, 0.8f, 0.06f) * s, new Vector3(-0.8f, 2.6f, 1.52f) * s, glass);
        WorldKit.Shape(host, house, "Window", Shape.Box, new Vector3(0.6f, 0.8f, 0.06f) * s, new Vector3(0.8f, 2.6f, 1.52f) * s, glass);
        WorldKit.Shape(host, house, "Window", Shape.Box, new Vector3(0.6f, 0.8f, 0.06f) * s, new Vector3(0, 3.8f, 1.52f) * s, glass);
    }

    private static void Shop(GameHost host, SceneObject house, Color wall, Color roof, float s)
    {
        WorldKit.Shape(host, house, "Walls", Shape.Box, new Vector3(5.2f, 2.2f, 3f) * s, new Vector3(0, 1.1f, 0) * s, wall);
        // The roof is stone whatever colour the caller gives; that colour goes to the awning.
        WorldKit.Shape(host, house, "Roof", Shape.Box, new Vector3(5.4f, 0.25f, 3.2f) * s, new Vector3(0, 2.3f, 0) * s, Palette.Stone);
        // A striped awning over the shop window.
        WorldKit.Shape(host, house, "Awning", Shape.Box, new Vector3(3.4f, 0.08f, 1f) * s, new Vector3(-0.6f, 1.9f, 1.9f) * s,
            WorldKit.Mat(roof, TexturePattern.Stripes, patternColor: Color.White, patternScale: 3f), WorldKit.RotX(-20));
        WorldKit.Shape(host, house, "ShopWindow", Shape.Box, new Vector3(2.8f, 1f, 0.06f) * s, new Vector3(-0.6f, 1.1f, 1.52f) * s, WorldKit.Mat(WorldKit.Window, unlit: true));
        WorldKit.Shape(host, house, "Door", Shape.Box, new Vector3(0.8f, 1.5f, 0.06f) * s, new Vector3(1.7f, 0.75f, 1.52f) * s, Palette.Wood);
    }

    private static void Bench(GameHost host, SceneObject o)
    {
        WorldKit.Shape(host, o, "Seat", Shape.Box, new Vector3(1.3f, 0.08f, 0.4f), new Vector3(0, 0.45f, 0), Palette.Wood);
        WorldKit.Shape(host, o, "Back", Shape.Box, new Vector3(1.3f, 0.35f, 0.06f), new Vector3(0, 0.7f, -0.2f), Palette.Wood);
        WorldKit.Shape(host, o, "Legs", Shape.Box, new Vector3(1.1f, 0.45f, 0.3f), new Vector3(0, 0.22f, 0), Color.Hex("#4a505a"));
    }

    private static void Mailbox(GameHost host, SceneObject o)
    {
        WorldKit.Shape(host, o, "Post", Shape.Box, new Vector3(0.1f, 1f, 0.1f), new Vector3(0, 0.5f, 0), Palette.Wood);
        // Laid on its side along z, so that its end points to the road once the slot is turned.
        WorldKit.Shape(host, o, "Box", Shape.Capsule, new Vector3(0.32f, 0.5f, 0.32f), new Vector3(0, 1.05f, 0), Palette.Cool, WorldKit.RotX(90));
        WorldKit.Shape(host, o, "Flag", Shape.Box, new Vector3(0.03f, 0.22f, 0.1f), new Vector3(0.18f, 1.2f, 0.05f), Palette.Bad);
    }

    private static void HayBale(GameHost host, SceneObject o)
    {
        var hay = Color.Hex("#e3c16f");
        // Tipped over, the cylinder rests on its round side, so its centre is at half its 0.7
        // diameter. The second bale follows the same rule with 0.6 and 0.3.
        WorldKit.Shape(host, o, "Bale", Shape.Cylinder, new Vector3(0.7f, 0.8f, 0.7f), new Vector3(0, 0.35f, 0), hay, WorldKit.RotZ(90));
        WorldKit.Shape(host, o, "Bale", Shape.Cylinder, new Vector3(0.6f, 0.7f, 0.6f), new Vector3(0.3f, 0.3f, 0.8f), hay, WorldKit.RotZ(90));
    }

    private static void FlowerBed(GameHost host, SceneObject o, Color leaf)
    {
        WorldKit.Shape(host, o, "Bed", Shape.Box, new Vector3(1.4f, 0.2f, 0.7f), new Vector3(0, 0.1f, 0), Color.Hex("#7a5a3c"));
        Color[] petals = [Palette.Bad, Palette.Gold, Palette.Violet, Color.White];
        // The count has to match petals. The flowers stand at x -0.5, -0.17, 0.16 and 0.49, with z
        // switching between -0.1 and 0.1.
        for (int i = 0; i < 4; i++)
            WorldKit.Shape(host, o, "Flower", Shape.Sphere, new Vector3(0.25f), new Vector3(-0.5f + i * 0.33f, 0.3f, (i % 2) * 0.2f - 0.1f), petals[i]);
    }

    private static void Windmill(GameHost host, SceneObject o, float side)
    {
        WorldKit.Shape(host, o, "Tower", Shape.Cone, new Vector3(3.2f, 9f, 3.2f), new Vector3(0, 4.5f, 0), Walls[0]);
        WorldKit.Shape(host, o, "Cap", Shape.Sphere, new Vector3(2.2f, 1.6f, 2.2f), new Vector3(0, 8.2f, 0), Roofs[2]);
        // The sails hang on an empty hub, so that one spinner turns them together while the tower
        // stands still.
        var hub = host.CreateObject("Sails", o);
        // The landmark slot is not turned to the road, so side is needed here to put the sails on
        // the tower's road side.
        hub.LocalPosition = new Vector3(-side * 1.2f, 8f, 0);
        var spin = hub.AddComponent<Spinner>();
        spin.Axis = Vector3.UnitX;
        spin.DegreesPerSecond = 40f;
        // Four sails a quarter turn apart. The offset is half their 4.6 length, so each reaches
        // out from the hub instead of being centred on it. The lowest tip passes at 8 - 4.6 = 3.4.
        for (int i = 0; i < 4; i++)
            WorldKit.Shape(host, hub, "Sail", Shape.Box, new Vector3(0.1f, 4.6f, 0.8f), Vector3.Zero, WorldKit.Mat(Color.Hex("#f4f1ea")),
                WorldKit.RotX(i * 90f), offset: new Vector3(0, 2.3f, 0));
    }

    private static void WaterTower(GameHost host, SceneObject o)
    {
        for (int i = 0; i < 4; i++)
        {
            // The extra eighth of a turn puts the legs on the corners of a square, at about 1.06
            // either way in x and z.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            WorldKit.Shape(host, o, "Leg", Shape.Cylinder, new Vector3(0.25f, 7f, 0.25f), new Vector3(MathF.Cos(a) * 1.5f, 3.5f, MathF.Sin(a) * 1.5f), WorldKit.Metal);
        }
        // The tank spans 6.8 to 9.8: the legs, 7 high, reach into it, and the roof's base sits
        // exactly on its top.
        WorldKit.Shape(host, o, "Tank", Shape.Cylinder, new Vector3(4f, 3f, 4f), new Vector3(0, 8.3f, 0), Palette.Cool);
        WorldKit.Shape(host, o, "TankRoof", Shape.Cone, new Vector3(4.4f, 1.4f, 4.4f), new Vector3(0, 10.5f, 0), Roofs[1]);
    }

    private static void BigOak(GameHost host, SceneObject o)
    {
        WorldKit.Shape(host, o, "Trunk", Shape.Cylinder, new Vector3(1.1f, 5f, 1.1f), new Vector3(0, 2.5f, 0), Palette.Wood);
        // The crown starts at 3.75, below the trunk's top at 5, so no gap shows between them.
        WorldKit.Shape(host, o, "Crown", Shape.Sphere, new Vector3(7f, 5.5f, 7f), new Vector3(0, 6.5f, 0), WorldKit.Leaf);
        WorldKit.Shape(host, o, "Crown", Shape.Sphere, new Vector3(4.5f, 4f, 4.5f), new Vector3(2.2f, 8f, 1f), Leaves[2]);
    }
}
