/*
 * Checks that loading a scene clears the previous one while an object marked to be kept stays, and
 * that a background load waits for permission to activate. Two registered scenes each create a
 * keeper and one named object, so the second load brings in a rival keeper. The keeper's reference
 * lives in the current host's services, not in a static field, so it belongs to the host of the
 * test.
 */
using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Scenes;

/// <summary>A singleton that keeps the first copy across loads, as the game's managers do.</summary>
public sealed class Keeper : Component
{
    public static Keeper? first { get => GameHost.Current?.Services.Get<Keeper>(); set => GameHost.Current?.Services.Set(value); }
    public bool RemoveAtOnce;

    protected internal override void OnCreated()
    {
        // A newcomer that finds another live keeper removes itself and returns before it can
        // replace the reference or mark itself as kept.
        if (first.Alive() && first != this)
        {
            if (RemoveAtOnce) Host.DestroyNow(SceneObject); else Host.Destroy(SceneObject);
            return;
        }
        first = this;
        SceneObject.KeepAcrossLoads();
    }
}

public class SceneManagerTests
{
    private static TestHost TwoScenes(bool atOnce)
    {
        var t = new TestHost();
        void Build(GameHost h, string name)
        {
            h.CreateObject("keeper").AddComponent<Keeper>().RemoveAtOnce = atOnce;
            h.CreateObject(name);
        }
        t.Host.Scenes.Register(0, "zero", h => Build(h, "thing0"));
        t.Host.Scenes.Register(1, "one", h => Build(h, "thing1"));
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_singleton_survives_loads_and_a_later_copy_removes_itself(bool atOnce)
    {
        using var t = TwoScenes(atOnce);
        t.Host.Scenes.LoadNow(0);
        t.Step();
        var first = Keeper.first!;
        t.Host.Scenes.LoadNow(1);
        t.Step();
        Assert.Same(first, Keeper.first);
        Assert.True(first.Alive());
        // The scene's own object is gone, so the keeper survived because it was marked, not
        // because the load left things alone.
        Assert.Null(t.Host.FindObject("thing0"));
        Assert.NotNull(t.Host.FindObject("thing1"));
        var keepers = new List<Keeper>();
        t.Host.FindComponents(keepers);
        // The newcomer is gone at once, or by the end of the frame it arrived in.
        Assert.Single(keepers);
        Assert.Equal(1, t.Host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        using var t = TwoScenes(true);
        t.Host.Scenes.LoadNow(0);
        t.Step();
        var load = t.Host.Scenes.LoadInBackground(1);
        load.AllowActivation = false;
        // Ten frames show that the load stays at the hold, with scene 0 still active, however long
        // permission is withheld.
        t.Step(10);
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Equal(0, t.Host.Scenes.ActiveSceneIndex);
        load.AllowActivation = true;
        t.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, t.Host.Scenes.ActiveSceneIndex);
    }
}
