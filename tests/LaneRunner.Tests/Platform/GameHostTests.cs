/*
 * Pins down the order in which the host calls its components and how scene objects behave in the
 * hierarchy. Most tests put components that write "label:event" into a journal, step a TestHost
 * frame by frame, and compare the entries or their positions. Clearing the journal between steps
 * narrows a check to a single frame. Others change objects in the middle of an update, to fix what
 * the walk still reaches. The last tests rebuild world transforms from local values and compare
 * them with those the objects report.
 */
using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform;

public class GameHostTests
{
    /// <summary>
    /// Builds a one-probe scene and runs its first frame, so callers start after set-up with those
    /// entries in the journal. Objects made by extra come after the probe in creation order. The
    /// caller owns the returned host and has to dispose it.
    /// </summary>
    private static (TestHost t, Probe p) Scene(Action<GameHost, List<string>>? extra = null)
    {
        var t = new TestHost();
        Probe p = null!;
        var journal = new List<string>();
        t.Host.Scenes.Register(0, "probe", h =>
        {
            var o = h.CreateObject("a");
            p = o.AddComponent<Probe>();
            p.Journal = journal;
            extra?.Invoke(h, journal);
        });
        t.Host.Scenes.LoadNow(0);
        t.Step();
        return (t, p);
    }

    [Fact]
    public void Callbacks_come_in_frame_order_and_first_frame_once()
    {
        var (t, p) = Scene();
        using var _ = t;
        // Frame 1: built, enabled, set up, updated; 1/60 s is below the physics step.
        Assert.Equal(["p:created", "p:enabled", "p:first", "p:frame", "p:after"], p.Journal);
        p.Journal.Clear();
        t.Step();
        // Two frames add up to 1/30 s, which is enough for a physics step, and that step comes
        // ahead of the frame update. Set-up does not come again.
        Assert.Equal(["p:physics", "p:frame", "p:after"], p.Journal);
    }

    [Fact]
    public void A_new_scene_is_announced_once_after_its_first_updates_and_before_it_is_drawn()
    {
        var (t, p) = Scene();
        using var _ = t;
        t.Host.Scenes.Register(1, "next", h =>
        {
            var q = h.CreateObject("b").AddComponent<Probe>();
            q.Label = "q";
            q.Journal = p.Journal;
        });
        // The handlers write to the probes' journal, so their place among the component callbacks
        // can be compared by index.
        t.Host.NewSceneReadyToDraw += () => p.Journal.Add("ready");
        t.Host.FrameEnded += () => p.Journal.Add("end");
        t.Step();
        // A frame without a new scene says nothing.
        Assert.DoesNotContain("ready", p.Journal);
        p.Journal.Clear();
        t.Host.Scenes.LoadNow(1);
        t.Step();
        Assert.Equal(1, p.Journal.Count(e => e == "ready"));
        Assert.True(p.Journal.IndexOf("q:after") < p.Journal.IndexOf("ready"));
        Assert.True(p.Journal.IndexOf("ready") < p.Journal.IndexOf("end"));
        p.Journal.Clear();
        t.Step();
        Assert.DoesNotContain("ready", p.Journal);
    }

    [Fact]
    public void Object_created_during_an_update_is_set_up_before_its_first_update_next_frame()
    {
        var (t, p) = Scene();
        using var _ = t;
        p.Journal.Clear();
        t.Host.Build(() =>
        {
            var late = t.Host.CreateObject("late").AddComponent<Probe>();
            late.Label = "q";
            late.Journal = p.Journal;
        });
        // Both callbacks have come by the time Build returns, while the first frame waits for the
        // next step.
        Assert.Equal(["q:created", "q:enabled"], p.Journal);
        p.Journal.Clear();
        t.Step();
        Assert.Contains("q:first", p.Journal);
        Assert.True(p.Journal.IndexOf("q:first") < p.Journal.IndexOf("q:frame"));
    }

    [Fact]
    public void Hidden_objects_get_no_updates_and_are_set_up_when_first_shown()
    {
        var t = new TestHost();
        using var _ = t;
        Probe p = null!;
        t.Host.Scenes.Register(0, "s", h =>
        {
            var o = h.CreateObject("hidden");
            p = o.AddComponent<Probe>();
            // Hidden while the scene is still being built, so the probe is created but not
            // enabled, even after three frames.
            o.SetActive(false);
        });
        t.Host.Scenes.LoadNow(0);
        t.Step(3);
        Assert.Equal(["p:created"], p.Journal);
        p.SceneObject.SetActive(true);
        // Enabling happens inside SetActive and does not wait for a frame.
        Assert.Equal("p:enabled", p.Journal[^1]);
        t.Step();
        Assert.Equal(["p:created", "p:enabled", "p:first", "p:physics", "p:frame", "p:after"], p.Journal);
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        t.Step();
        // Set-up belongs to the component's life and not to each showing, so hiding and showing
        // again must not repeat it.
        Assert.Single(p.Journal, "p:first");
    }

    [Fact]
    public void A_part_shown_with_its_set_up_parent_still_gets_its_first_frame()
    {
        var (t, p) = Scene();
        using var _ = t;
        // A child hidden from the start waits while its parent, already set up, is hidden and shown.
        var child = t.Host.CreateObject("child", p.SceneObject);
        // This probe keeps its own journal, so the checks below see the child's entries alone.
        var c = child.AddComponent<Probe>();
        c.Label = "c";
        child.SetActive(false);
        t.Step();
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        t.Step();
        // The parent is visible again but the child is still switched off itself, so it must not
        // be set up yet.
        Assert.DoesNotContain("c:first", c.Journal);
        p.SceneObject.SetActive(false);
        child.SetActive(true);
        t.Step();
        // Now the child is on and the parent hidden. Both have to be on for the first frame to
        // come.
        Assert.DoesNotContain("c:first", c.Journal);
        // Showing the parent shows the child too: only the parent is told, as one already set up.
        p.SceneObject.SetActive(true);
        t.Step();
        Assert.Single(c.Journal, "c:first");
        Assert.True(c.Journal.IndexOf("c:first") < c.Journal.IndexOf("c:frame"));
    }

    [Fact]
    public void Hiding_a_parent_disables_the_children_and_showing_it_enables_them_again()
    {
        var (t, p) = Scene();
        using var _ = t;
        var child = t.Host.CreateObject("child", p.SceneObject).AddComponent<Probe>();
        child.Label = "c";
        child.Journal = p.Journal;
        p.Journal.Clear();
        p.SceneObject.SetActive(false);
        // The parent is told before its child, both when hiding and when showing, and within the
        // SetActive call.
        Assert.Equal(["p:disabled", "c:disabled"], p.Journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        p.SceneObject.SetActive(true);
        Assert.Equal(["p:disabled", "c:disabled", "p:enabled", "c:enabled"], p.Journal);
    }

    [Fact]
    public void Destroy_at_end_of_frame_now_and_after_a_delay()
    {
        var (t, p) = Scene();
        using var _ = t;
        var a = t.Host.CreateObject("endOfFrame").AddComponent<Probe>();
        var b = t.Host.CreateObject("later").AddComponent<Probe>();
        t.Host.Destroy(a.SceneObject);
        // Destroy only marks the object. It stays whole until the frame ends, so code later in the
        // same frame can still use it.
        Assert.False(a.SceneObject.IsDestroyed);
        t.Step();
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.False(a.Alive());
        t.Host.Destroy(b.SceneObject, 0.5f);
        // 0.45 s is short of the 0.5 s delay, and the next 0.1 s passes it.
        t.StepSeconds(0.45f);
        Assert.True(b.Alive());
        t.StepSeconds(0.1f);
        Assert.False(b.Alive());
        t.Host.DestroyNow(p.SceneObject);
        // DestroyNow needs no step: the entries are there when it returns, with the disabling
        // ahead of the destruction.
        Assert.Equal("p:destroyed", p.Journal[^1]);
        Assert.Equal("p:disabled", p.Journal[^2]);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position()
    {
        var t = new TestHost();
        using var _ = t;
        var a = t.Host.CreateObject("a");
        a.LocalPosition = new(10, 0, 5);
        var b = t.Host.CreateObject("b");
        b.LocalPosition = new(1, 2, 3);
        b.SetParent(a);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), b.Position);
        // The parent has no turn or scale yet, so the local position is the plain difference: 1 -
        // 10, 2 - 0 and 3 - 5.
        Assert.Equal(new System.Numerics.Vector3(-9, 2, -2), b.LocalPosition);
        a.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        // Turned a quarter to the left, the right direction points along -z.
        Assert.True(System.Numerics.Vector3.Distance(new(0, 0, -1), a.Right) < 1e-5f);
    }

    public static TheoryData<Type, string> WalkedPhases => new()
    {
        { typeof(Probe), "PhysicsStep, Frame, AfterFrame" },
        { typeof(Walker), "Frame, AfterFrame" }, // the base's update counts
        { typeof(Inert), "None" },
        { typeof(LaneRunner.Platform.Physics.BoxCollider), "None" },
    };

    [Theory]
    [MemberData(nameof(WalkedPhases))]
    public void A_type_is_walked_only_in_the_phases_it_overrides(Type type, string expected)
    {
        // The mask keeps only the three phases walked each frame, so any other flag a type has
        // can't upset the text. The names come out in the order of their flag values.
        Assert.Equal(expected, (ComponentTypes.Of(type).Phases & (Phases.PhysicsStep | Phases.Frame | Phases.AfterFrame)).ToString());
    }

    [Fact]
    public void Delayed_calls_reach_a_private_method_of_a_base_type_by_name()
    {
        using var t = new TestHost();
        var w = t.Host.CreateObject("w").AddComponent<Walker>();
        w.CallLater("Arrive", 0.05f);
        t.StepSeconds(0.1f);
        Assert.Single(w.Journal, "arrive");
        // An unknown name is refused when the call is made and not when the delay runs out.
        Assert.Throws<ArgumentException>(() => w.CallLater("Depart", 1));
    }

    [Fact]
    public void Components_added_or_destroyed_during_an_update_take_effect_at_the_documented_points()
    {
        var journal = new List<string>();
        Meddler m = null!;
        var (t, p) = Scene((h, j) =>
        {
            m = h.CreateObject("meddler").AddComponent<Meddler>();
            m.Journal = j;
        });
        using var _ = t;
        // The victim comes after the meddler in creation order, so the walk reaches it after the destroy.
        var victim = t.Host.CreateObject("victim").AddComponent<Probe>();
        victim.Label = "v";
        victim.Journal = p.Journal;
        m.Victim = victim;
        p.Journal.Clear();
        t.Step();
        // The one made during the update waits for the next frame; the destroyed one is skipped at once.
        Assert.Contains("v:first", p.Journal);
        // The victim was set up in this frame, before the updates began, and destroyed by the
        // meddler before its own turn came.
        Assert.DoesNotContain("v:frame", p.Journal);
        Assert.DoesNotContain("v:after", p.Journal);
        Assert.Contains("v:destroyed", p.Journal);
        // Entries labelled "s" come from the object made during the update. It may be created and
        // enabled at once but gets nothing more in this frame.
        Assert.DoesNotContain(p.Journal, e => e.StartsWith("s:") && e != "s:created" && e != "s:enabled");
        p.Journal.Clear();
        t.Step();
        Assert.Equal(["s:first", "s:physics", "s:frame", "s:after"], p.Journal.Where(e => e.StartsWith("s:")));
    }

    // Shows or hides other objects from its own update.
    internal sealed class Toggler : Component
    {
        /// <summary>
        /// Null until a test sets it, so the frames run beforehand change nothing.
        /// </summary>
        public Action? OnUpdate;
        protected internal override void OnFrame() => OnUpdate?.Invoke();
    }

    // What the walk does with the objects an update shows or hides: an early one (made before the
    // toggler) and a late one (made after it), each hidden beforehand or not.
    [Theory]
    [InlineData("hide late", "e:frame", "e:frame")]
    [InlineData("show late", "e:frame l:frame", "e:frame l:frame")]
    [InlineData("hide and show late", "e:frame l:frame", "e:frame l:frame")]
    [InlineData("show early", "l:frame", "e:frame l:frame")]
    [InlineData("hide early", "e:frame l:frame", "l:frame")]
    [InlineData("switch off late", "e:frame", "e:frame")]
    [InlineData("switch on late", "e:frame l:frame", "e:frame l:frame")]
    [InlineData("destroy late now", "e:frame", "e:frame")]
    [InlineData("destroy late", "e:frame l:frame", "e:frame")]
    public void An_object_shown_or_hidden_during_a_walk_is_called_if_the_walk_has_not_passed_it(string change, string thisFrame, string nextFrame)
    {
        using var t = new TestHost();
        var journal = new List<string>();
        // The label's first letter marks the entries, so "early" writes "e:frame" and "late"
        // writes "l:frame".
        Probe Make(string label)
        {
            var p = t.Host.CreateObject(label).AddComponent<Probe>();
            p.Label = label[..1];
            p.Journal = journal;
            return p;
        }
        // The order of these three creations is the order of the walk, and so decides whether a
        // change comes before or after an object's turn.
        var early = Make("early");
        var toggler = t.Host.CreateObject("toggler").AddComponent<Toggler>();
        var late = Make("late");
        // Gets set-up out of the way, so that the two frames measured below hold ordinary updates
        // only.
        t.Step(2);
        // Limits the hiding cases to the first measured frame. The other cases make their change
        // in both frames.
        bool once = true;
        switch (change)
        {
            case "hide late": toggler.OnUpdate = () => { if (once) late.SceneObject.SetActive(false); once = false; }; break;
            case "show late": late.SceneObject.SetActive(false); toggler.OnUpdate = () => late.SceneObject.SetActive(true); break;
            case "hide and show late":
                toggler.OnUpdate = () => { late.SceneObject.SetActive(false); late.SceneObject.SetActive(true); };
                break;
            // The walk has already passed the early object when it is shown, so it is missing from
            // this frame and comes back in the next.
            case "show early": early.SceneObject.SetActive(false); toggler.OnUpdate = () => early.SceneObject.SetActive(true); break;
            case "hide early": toggler.OnUpdate = () => { if (once) early.SceneObject.SetActive(false); once = false; }; break;
            case "switch off late": toggler.OnUpdate = () => late.Enabled = false; break;
            case "switch on late": late.Enabled = false; toggler.OnUpdate = () => late.Enabled = true; break;
            // The toggler runs in the second frame too, when the late object is already gone,
            // hence the check.
            case "destroy late now": toggler.OnUpdate = () => { if (!late.IsDestroyed) t.Host.DestroyNow(late.SceneObject); }; break;
            // Destroy waits for the end of the frame, so the late object still gets this frame's
            // update, unlike with DestroyNow.
            case "destroy late": toggler.OnUpdate = () => { if (!late.IsDestroyed) t.Host.Destroy(late.SceneObject); }; break;
        }
        // Reduces the journal to the update entries in call order, in the form the test data uses.
        string Frames() => string.Join(" ", journal.Where(e => e.EndsWith(":frame")));
        journal.Clear();
        t.Step();
        Assert.Equal(thisFrame, Frames());
        journal.Clear();
        t.Step();
        Assert.Equal(nextFrame, Frames());
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_rest_of_the_walk_still_runs()
    {
        // The random name keeps runs that happen at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "lr-walk-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new HostOptions { Folders = LaneRunner.Platform.Storage.AppFolders.In(dir), Seed = 1 });
        var journal = new List<string>();
        var m = host.CreateObject("m").AddComponent<Meddler>();
        m.Journal = journal;
        m.Failing = true;
        var after = host.CreateObject("after").AddComponent<Probe>();
        after.Journal = journal;
        host.RunFrame();
        host.RunFrame();
        // A failure in the first frame does not take the component out of the walk, so it is
        // called again in the second.
        Assert.Equal(2, journal.Count(e => e == "m:frame"));
        Assert.Equal(2, journal.Count(e => e == "p:frame"));
        Assert.Equal(2, journal.Count(e => e == "p:after"));
        // The host is disposed only when the method ends, so its files may still be open here. A
        // folder that can't be deleted must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string> AncestorChanges => ["move", "turn", "scale", "reparent", "move child"];

    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void World_transforms_follow_any_change_up_the_hierarchy(string change)
    {
        using var t = new TestHost();
        var root = t.Host.CreateObject("root");
        var mid = t.Host.CreateObject("mid", root);
        var leaf = t.Host.CreateObject("leaf", mid);
        var other = t.Host.CreateObject("other");
        root.LocalPosition = new(1, 0, 2);
        mid.LocalPosition = new(0, 1, 0);
        mid.LocalScale = new(2, 2, 2);
        leaf.LocalPosition = new(0, 0, 1);
        // Reading the values before the change fills the caches. Without these reads, a cache that
        // missed the change would go unnoticed.
        _ = leaf.LocalToWorld; // cached now
        _ = leaf.Rotation;
        switch (change)
        {
            case "move": root.LocalPosition = new(5, 0, 0); break;
            case "turn": root.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.7f); break;
            case "scale": root.LocalScale = new(3, 1, 1); break;
            // The local values stay as they are, so the leaf moves with its new ancestor: z is 50
            // plus the leaf's 1 times the middle's scale of 2, which makes 52.
            case "reparent": other.LocalPosition = new(0, 0, 50); mid.SetParent(other, keepWorldPosition: false); break;
            case "move child": mid.LocalPosition = new(0, 4, 0); break;
        }
        var expected = Fresh(leaf);
        // Equality is exact here, so Fresh has to multiply in the same order as the code under
        // test. Another grouping could round differently.
        Assert.Equal(expected, leaf.LocalToWorld);
        Assert.Equal(expected.Translation, leaf.Position);
        Assert.Equal(FreshTurn(leaf), leaf.Rotation);
        Assert.Equal(FreshScale(leaf), leaf.LossyScale);
    }

    /// <summary>
    /// Works up from the object to its root, applying the local turn before the parent's and
    /// normalising at each level below the root. A root's own turn is returned untouched.
    /// </summary>
    private static Quaternion FreshTurn(SceneObject o) =>
        o.Parent == null ? o.LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(o.LocalRotation, FreshTurn(o.Parent)));

    /// <summary>
    /// Multiplies axis by axis and leaves rotations out, so under a turned, unevenly scaled parent
    /// it is not the true world scale.
    /// </summary>
    private static Vector3 FreshScale(SceneObject o) => o.Parent == null ? o.LocalScale : o.LocalScale * FreshScale(o.Parent);

    [Fact]
    public void A_local_matrix_is_the_product_of_scale_rotation_and_translation_bit_for_bit()
    {
        // The fixed seed makes a failing case come up again at the same index.
        var rng = new Random(9);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        // Zeros of either sign and turns that leave zeros in the rotation are where a shortcut could slip.
        Vector3[] scales = [Vector3.One, new(-1, 1, -2), new(0.5f, -0f, 3)];
        Quaternion[] turns = [Quaternion.Identity, new(0, -0f, 0, -1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f)];
        Vector3[] places = [Vector3.Zero, new(-0f, 0, -0f), new(-3, 0, 120)];
        for (int i = 0; i < 30000; i++)
        {
            // The first 27 rounds go through each combination of the three lists, with i read as a
            // number in base 3. For i = 14 that is scale 2, turn 1 and place 1. After that the
            // values are random.
            var s = i < 27 ? scales[i % 3] : new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
            var q = i < 27 ? turns[i / 3 % 3] : Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            var t = i < 27 ? places[i / 9] : new Vector3(R(-500, 500), R(-50, 50), R(-5000, 5000));
            var product = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
            var local = SceneObject.LocalMatrix(t, q, s);
            // Compares bit patterns because 0 and -0 are equal as floats, and a difference in sign
            // would slip through.
            for (int k = 0; k < 16; k++)
                Assert.Equal(BitConverter.SingleToInt32Bits(product[k / 4, k % 4]), BitConverter.SingleToInt32Bits(local[k / 4, k % 4]));
        }
    }

    /// <summary>
    /// Works out the world matrix from local values alone, with no cache involved. Vectors are rows
    /// in System.Numerics, so the object's own matrix stands to the left of its parent's.
    /// </summary>
    private static System.Numerics.Matrix4x4 Fresh(SceneObject o)
    {
        var m = System.Numerics.Matrix4x4.CreateScale(o.LocalScale) * System.Numerics.Matrix4x4.CreateFromQuaternion(o.LocalRotation) * System.Numerics.Matrix4x4.CreateTranslation(o.LocalPosition);
        return o.Parent == null ? m : m * Fresh(o.Parent);
    }
}
