using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform;

public class FrameTests
{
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
        Assert.Equal(["p:physics", "p:frame", "p:after"], p.Journal);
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
            o.SetActive(false);
        });
        t.Host.Scenes.LoadNow(0);
        t.Step(3);
        Assert.Equal(["p:created"], p.Journal);
        p.SceneObject.SetActive(true);
        Assert.Equal("p:enabled", p.Journal[^1]);
        t.Step();
        Assert.Equal(["p:created", "p:enabled", "p:first", "p:physics", "p:frame", "p:after"], p.Journal);
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        t.Step();
        Assert.Single(p.Journal, "p:first");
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
        Assert.False(a.SceneObject.IsDestroyed);
        t.Step();
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.False(a.Alive());
        t.Host.Destroy(b.SceneObject, 0.5f);
        t.StepSeconds(0.45f);
        Assert.True(b.Alive());
        t.StepSeconds(0.1f);
        Assert.False(b.Alive());
        t.Host.DestroyNow(p.SceneObject);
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
        Assert.Equal(new System.Numerics.Vector3(-9, 2, -2), b.LocalPosition);
        a.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        // Turned a quarter to the left, the right direction points along -z.
        Assert.True(System.Numerics.Vector3.Distance(new(0, 0, -1), a.Right) < 1e-5f);
    }
}
