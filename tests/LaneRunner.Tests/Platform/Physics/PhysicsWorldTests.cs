/*
 * Checks the two services of the physics world: trigger contacts, which a Probe component collects
 * as the host steps, and OverlapBox, which fills a caller's buffer with colliders on the masked
 * layers. Many tests move, scale, turn or reparent objects after a step or a query, because a box
 * remembered from before would then be in the wrong place. Contact tests that take a sweep flag
 * run once with direct scanning and once with DirectScanLimit at -1, so both lookups must give the
 * same answer. The layer table and the collider list have their own tests.
 */
using System.Numerics;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void A_moving_body_enters_a_trigger_once_and_both_sides_hear_of_it()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var runner = t.Host.CreateObject("runner");
        runner.AddComponent<RigidBody>().Velocity = new Vector3(0, 0, 10);
        runner.AddComponent<BoxCollider>();
        var rp = runner.AddComponent<Probe>();
        var gate = t.Host.CreateObject("gate");
        gate.LocalPosition = new Vector3(0, 0, 3);
        gate.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var gp = gate.AddComponent<Probe>();
        // One second at 10 units per second takes the runner from z 0 to 10, straight through the
        // gate, which fills z 2.5 to 3.5.
        t.StepSeconds(1f);
        // At 0.2 units a step the runner spends several steps inside the gate, yet the entry is
        // reported once.
        Assert.Single(rp.Contacts);
        Assert.Same(gate.GetComponent<BoxCollider>(), rp.Contacts[0]);
        Assert.Single(gp.Contacts);
        Assert.Equal(10f, runner.Position.Z, 3);

        // Hidden and shown again while still inside: a new entry.
        runner.Position = new Vector3(0, 0, 3);
        t.Step();
        Assert.Equal(2, rp.Contacts.Count);
        gate.SetActive(false);
        t.Step();
        gate.SetActive(true);
        // Without stopping, the runner would drift on by 0.2 a step. At rest inside the gate, it
        // gets one new contact over the two steps, not one per step.
        runner.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        runner.Position = new Vector3(0, 0, 3);
        t.Step(2);
        Assert.Equal(3, rp.Contacts.Count);
    }

    [Fact]
    public void Two_objects_without_a_body_never_touch()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var a = t.Host.CreateObject("a");
        a.AddComponent<BoxCollider>();
        var ap = a.AddComponent<Probe>();
        var b = t.Host.CreateObject("b");
        b.AddComponent<BoxCollider>();
        // Both boxes sit in the same place, so the missing RigidBody is what keeps them from being
        // reported.
        t.Step(3);
        Assert.Empty(ap.Contacts);
    }

    /// <summary>
    /// Index of the layer these tests name Pickups. Its mask is 1 &lt;&lt; 5, which is 32.
    /// </summary>
    private const int Pickups = 5;

    /// <summary>
    /// The rows cover a buffer with room to spare and two that are too small. The count returned is
    /// the smaller of coins and buffer length, so 30 coins in 20 slots give 20.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 5)]
    [InlineData(30, 20, 20)]
    [InlineData(3, 2, 2)]
    public void The_overlap_query_never_writes_past_its_buffer(int coins, int buffer, int expected)
    {
        using var t = new TestHost();
        t.Host.Layers.Name(Pickups, "Pickups");
        for (int i = 0; i < coins; i++)
        {
            var c = t.Host.CreateObject("coin" + i);
            c.Layer = Pickups;
            // x cycles through -1, 0 and 1 while z grows by 0.5, so even the thirtieth coin, at z
            // 14.5, lies within the query's half size of 20.
            c.LocalPosition = new Vector3(i % 3 - 1, 0, i * 0.5f);
            c.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        }
        // The wall stands inside the queried box but on another layer, so it would show up in the
        // results if the mask were ignored.
        var wall = t.Host.CreateObject("wall");
        wall.AddComponent<BoxCollider>();
        var results = new BoxCollider[buffer];
        int n = t.Host.Physics.OverlapBox(Vector3.Zero, new Vector3(20, 1, 20), Quaternion.Identity, t.Host.Layers.Mask("Pickups"), results);
        Assert.Equal(expected, n);
        Assert.All(results.Take(n), c => Assert.Equal(Pickups, c.SceneObject.Layer));
    }

    [Fact]
    public void The_overlap_query_respects_rotation_and_layer()
    {
        using var t = new TestHost();
        t.Host.Layers.Name(Pickups, "Pickups");
        var coin = t.Host.CreateObject("coin");
        coin.Layer = Pickups;
        coin.LocalPosition = new Vector3(3, 0, 0);
        coin.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        // The rock lies at the centre of both queries on the default layer, so a count of 1 also
        // proves the mask works.
        var other = t.Host.CreateObject("rock");
        other.AddComponent<BoxCollider>();
        var buf = new BoxCollider[4];
        // A box long along x finds it; turned a quarter it is long along z and misses it.
        Assert.Equal(1, t.Host.Physics.OverlapBox(Vector3.Zero, new Vector3(4, 1, 0.5f), Quaternion.Identity, t.Host.Layers.Mask("Pickups"), buf));
        // After the turn the box reaches 0.5 along x and 4 along z. The coin's near side is at x
        // 2.9, well outside.
        Assert.Equal(0, t.Host.Physics.OverlapBox(Vector3.Zero, new Vector3(4, 1, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), t.Host.Layers.Mask("Pickups"), buf));
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("its scale")]
    public void The_overlap_query_finds_a_coin_where_it_was_moved_since_the_last_query(string moved)
    {
        using var t = new TestHost();
        t.Host.Layers.Name(Pickups, "Pickups");
        var row = t.Host.CreateObject("row");
        var coin = t.Host.CreateObject("coin", row);
        coin.Layer = Pickups;
        coin.LocalPosition = new Vector3(0, 0, 40);
        coin.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var buf = new BoxCollider[4];
        int mask = t.Host.Layers.Mask("Pickups");
        var half = new Vector3(1, 1, 1);
        // This first query comes before the move on purpose: anything it remembers about the coin
        // at z 40 must be dropped before the second one.
        Assert.Equal(0, t.Host.Physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, mask, buf));
        switch (moved)
        {
            case "itself": coin.LocalPosition = Vector3.Zero; break;
            // The coin keeps its local z of 40, and -40 + 40 puts it at the centre of the query.
            case "its parent": row.LocalPosition = new Vector3(0, 0, -40); break;
            // Shrunk along z, the row brings the coin from 40 to 0.4.
            case "its scale": row.LocalScale = new Vector3(1, 1, 0.01f); break;
        }
        Assert.Equal(1, t.Host.Physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, mask, buf));
    }

    [Fact]
    public void Each_host_names_its_own_layers()
    {
        using var a = new TestHost();
        using var b = new TestHost();
        a.Host.Layers.Name(Pickups, "Pickups");
        Assert.Equal(1 << Pickups, a.Host.Layers.Mask("Pickups"));
        Assert.Equal(Pickups, a.Host.Layers.NameToIndex("Pickups"));
        // The other host has only the default layer: an unknown name adds nothing to a mask.
        Assert.Equal(0, b.Host.Layers.Mask("Pickups"));
        Assert.Null(b.Host.Layers.IndexToName(Pickups));
        Assert.Equal("Default", b.Host.Layers.IndexToName(Layers.Default));
        // Layers.Count is one past the last valid index, so it is the smallest index that is too
        // large.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Host.Layers.Name(Layers.Count, "TooFar"));
    }

    // A few moving boxes each meet every collider directly; many are looked up through the sweep along z.
    public static TheoryData<bool> BothWays => [false, true];

    [Theory]
    [MemberData(nameof(BothWays))]
    public void Triggers_entered_in_one_step_are_reported_in_creation_order_wherever_they_lie(bool sweep)
    {
        using var t = new TestHost(frameTime: 0.02f);
        // With a limit of -1 even this single moving box goes through the sweep.
        if (sweep) t.Host.Physics.DirectScanLimit = -1;
        // Made far to near, so the order along z is the reverse of the creation order.
        var names = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            var o = t.Host.CreateObject("t" + i);
            // t0 lies at z 40 and t39 at z 1.
            o.LocalPosition = new Vector3(0, 0, 40 - i);
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.5f);
            if (i % 10 == 0) names.Add(o.Name);
        }
        var runner = t.Host.CreateObject("runner");
        runner.AddComponent<RigidBody>();
        var box = runner.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 0.5f);
        var rp = runner.AddComponent<Probe>();
        t.Step(2);
        // The runner's box ends at z 0.25 and the nearest trigger starts at 0.75, so nothing has
        // been entered before the long box appears.
        Assert.Empty(rp.Contacts);
        // One long box covering every tenth trigger at once.
        for (int i = 0; i < 40; i++)
            if (i % 10 != 0) t.Host.FindObject("t" + i)!.SetActive(false);
        // Centred on z 20, a length of 100 spans -30 to 70 and takes in all the triggers, of which
        // t0, t10, t20 and t30 are still active.
        box.Size = new Vector3(1, 1, 100);
        runner.LocalPosition = new Vector3(0, 0, 20);
        t.Step();
        // Those four lie at z 40, 30, 20 and 10, so reporting them in sweep order would give the
        // reverse list.
        Assert.Equal(names, rp.Contacts.Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// Each name must match a case label in A_trigger_is_found_however_its_box_is_placed. The
    /// switch has no default, so a new placement needs both an entry here and a case there.
    /// </summary>
    private static readonly string[] PlacementNames = ["offset centre", "scaled parent", "turned parent", "deep child", "moved after a step",
        "parent moved after a step", "parent scaled after a step", "centre moved after a step", "put under another after a step",
        "parent turned after a step", "grandparent moved after a step", "turned itself, then parent moved after a step"];

    /// <summary>
    /// Pairs each of the twelve names with both lookups, which makes 24 rows.
    /// </summary>
    public static TheoryData<string, bool> Placements
    {
        get
        {
            var d = new TheoryData<string, bool>();
            foreach (var p in PlacementNames) { d.Add(p, false); d.Add(p, true); }
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_trigger_is_found_however_its_box_is_placed(string placement, bool sweep)
    {
        using var t = new TestHost(frameTime: 0.02f);
        if (sweep) t.Host.Physics.DirectScanLimit = -1;
        var runner = t.Host.CreateObject("runner");
        runner.AddComponent<RigidBody>();
        runner.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var rp = runner.AddComponent<Probe>();
        var holder = t.Host.CreateObject("holder");
        var o = t.Host.CreateObject("trigger", holder);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(1);
        // Each placement puts the box's world centre on the runner, at z = 0, from far off.
        switch (placement)
        {
            case "offset centre": o.LocalPosition = new Vector3(0, 0, 30); c.Center = new Vector3(0, 0, -30); break;
            // The parent's scale must reach the centre offset as well: the object lands at z 20
            // and the offset of -2 becomes -20, giving 0. Left unscaled, the centre would be at
            // 18.
            case "scaled parent": holder.LocalScale = new Vector3(1, 1, 10); o.LocalPosition = new Vector3(0, 0, 2); c.Center = new Vector3(0, 0, -2); break;
            case "turned parent":
                holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                holder.LocalPosition = new Vector3(-25, 0, 0);
                o.LocalPosition = new Vector3(0, 0, 25); // turned onto +x, back to the runner
                break;
            case "deep child":
                // The child cancels its parent's offset: 12 - 12 along z and, further down, 5 - 5
                // along x. The parent's own box is shrunk and stays at x 5, z 12, so the one
                // contact must come from the child.
                var deep = t.Host.CreateObject("deep", o);
                o.LocalPosition = new Vector3(0, 0, 12);
                deep.LocalPosition = new Vector3(0, 0, -12);
                var dc = deep.AddComponent<BoxCollider>();
                dc.Size = new Vector3(1);
                c.Size = new Vector3(0.01f);
                o.LocalPosition += new Vector3(5, 0, 0);
                deep.LocalPosition += new Vector3(-5, 0, 0);
                break;
            case "moved after a step":
                o.LocalPosition = new Vector3(0, 0, 50);
                // Stepping while the box is still far off lets the world work out its place before
                // the change. The later cases step first for the same reason.
                t.Step(2);
                o.LocalPosition = Vector3.Zero;
                break;
            // Changes the box's own object does not see in its own place.
            case "parent moved after a step":
                holder.LocalPosition = new Vector3(0, 0, 50);
                t.Step(2);
                holder.LocalPosition = Vector3.Zero;
                break;
            case "parent scaled after a step":
                holder.LocalPosition = new Vector3(0, 0, -20);
                o.LocalPosition = new Vector3(0, 0, 2);
                t.Step(2);
                // Before this the box is at -20 + 2 = -18. Scaling turns the 2 into 20, and -20 +
                // 20 brings it to 0.
                holder.LocalScale = new Vector3(1, 1, 10);
                break;
            case "centre moved after a step":
                o.LocalPosition = new Vector3(0, 0, 30);
                t.Step(2);
                c.Center = new Vector3(0, 0, -30);
                break;
            case "put under another after a step":
                holder.LocalPosition = new Vector3(0, 0, 40);
                o.LocalPosition = new Vector3(0, 0, 10);
                var other = t.Host.CreateObject("other");
                other.LocalPosition = new Vector3(0, 0, -10);
                t.Step(2);
                // The local z of 10 is kept and added to the new parent's -10, giving 0. Keeping
                // the world position would leave the box at 50.
                o.SetParent(other, keepWorldPosition: false);
                break;
            case "parent turned after a step":
                holder.LocalPosition = new Vector3(-25, 0, 0);
                o.LocalPosition = new Vector3(0, 0, 25);
                t.Step(2);
                // Before the turn the box is at x -25, z 25. The quarter turn swings the 25 from z
                // onto x, where it cancels the parent's -25.
                holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                break;
            case "grandparent moved after a step":
                var top = t.Host.CreateObject("top");
                // The holder rests at the top object's origin, so the change comes from two levels
                // above the box.
                holder.SetParent(top);
                top.LocalPosition = new Vector3(0, 0, 50);
                t.Step(2);
                top.LocalPosition = Vector3.Zero;
                break;
            // The object's own world is already stale when its parent moves.
            case "turned itself, then parent moved after a step":
                holder.LocalPosition = new Vector3(0, 0, 50);
                t.Step(2);
                o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
                holder.LocalPosition = Vector3.Zero;
                break;
        }
        t.Step();
        Assert.Single(rp.Contacts);
    }

    [Theory]
    [MemberData(nameof(BothWays))]
    public void Triggers_after_a_destroyed_one_and_one_made_in_its_stead_are_found_where_they_were_moved(bool sweep)
    {
        using var t = new TestHost(frameTime: 0.02f);
        if (sweep) t.Host.Physics.DirectScanLimit = -1;
        var runner = t.Host.CreateObject("runner");
        runner.AddComponent<RigidBody>();
        runner.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var rp = runner.AddComponent<Probe>();
        // More than a few, far off, so their reaches are known before anything moves.
        var triggers = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            var o = t.Host.CreateObject("t" + i);
            o.LocalPosition = new Vector3(0, 0, 50 + 2 * i);
            o.AddComponent<BoxCollider>();
            triggers.Add(o);
        }
        t.Step(2);
        // Removes a trigger from the middle of the list, so any bookkeeping kept by position has
        // to stay right for those after it as well as for the new one.
        t.Host.DestroyNow(triggers[2]);
        var made = t.Host.CreateObject("made");
        made.LocalPosition = new Vector3(0, 0, 200);
        made.AddComponent<BoxCollider>();
        t.Step(2);
        Assert.Empty(rp.Contacts);

        // Takes one trigger from after the gap, the new one and the last of the first batch. A
        // mixed-up entry would show as a missing contact or a wrong name.
        foreach (var moved in new[] { triggers[15], made, triggers[19] })
        {
            moved.LocalPosition = Vector3.Zero;
            t.Step();
            Assert.Equal(moved.Name, rp.Contacts[^1].SceneObject.Name);
            // Parked out of reach again, so the next contact can come only from the next trigger
            // moved.
            moved.LocalPosition = new Vector3(0, 0, -100);
        }
        Assert.Equal(3, rp.Contacts.Count);
    }

    [Fact]
    public void A_copied_trigger_sits_where_its_copy_is_not_where_the_template_was()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var template = t.Host.CreateTemplate("coin");
        template.AddComponent<BoxCollider>();
        _ = template.GetComponent<BoxCollider>()!.WorldBox; // cached at the template's place
        var runner = t.Host.CreateObject("runner");
        runner.AddComponent<RigidBody>();
        runner.AddComponent<BoxCollider>();
        var rp = runner.AddComponent<Probe>();
        var far = t.Host.CreateObject("far");
        far.LocalPosition = new Vector3(0, 0, 100);
        t.Host.Copy(template, far);
        t.Step(2);
        // The runner stands at the template's place. A copy that kept the cached box would be
        // touched here, although it really hangs under the far object at z 100.
        Assert.Empty(rp.Contacts);
        runner.LocalPosition = new Vector3(0, 0, 100);
        t.Step();
        Assert.Single(rp.Contacts);
    }

    // Adds a collider to a new object while the batch it was made in is still being set up.
    internal sealed class MakesAColliderWhenCreated : Component
    {
        /// <summary>
        /// Runs after the Build callback has made its objects, so this collider comes behind those
        /// of second and hidden, even though its maker sits on first.
        /// </summary>
        protected internal override void OnCreated() => Host.CreateObject("made later").AddComponent<BoxCollider>();
    }

    [Fact]
    public void The_collider_list_comes_in_the_order_the_components_were_made()
    {
        using var t = new TestHost();
        t.Host.Build(() =>
        {
            t.Host.CreateObject("first").AddComponent<MakesAColliderWhenCreated>();
            t.Host.CreateObject("second").AddComponent<BoxCollider>();
            var hidden = t.Host.CreateObject("hidden");
            hidden.AddComponent<BoxCollider>();
            hidden.SetActive(false);
        });
        var gone = t.Host.CreateObject("gone");
        gone.AddComponent<BoxCollider>();
        t.Host.CreateObject("last").AddComponent<BoxCollider>();
        t.Host.DestroyNow(gone);
        var template = t.Host.CreateTemplate("template");
        template.AddComponent<BoxCollider>();

        var expected = new List<BoxCollider>();
        t.Host.FindComponents(expected);
        var listed = new List<BoxCollider>();
        t.Host.Physics.CollidersInCreationOrder(listed);
        // The inactive hidden is listed, while the destroyed gone and the template's collider are
        // not.
        Assert.Equal(["second", "hidden", "made later", "last"], listed.Select(c => c.SceneObject.Name));
        // FindComponents serves as the reference: the physics world's own list must hold the same
        // colliders in the same order.
        Assert.Equal(expected, listed);
    }
}
