/*
 * Checks that KeepFirstCopy lets one component of a type stay as the host's service and destroys
 * later copies at the time the LaterCopy value asks for. Make builds each Keeper, whose OnCreated
 * makes the call and records the answer for the tests to read.
 */
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Scenes;

public class KeepFirstCopyTests
{
    internal sealed class Keeper : Component
    {
        public LaterCopy later;
        public bool kept;
        public bool ranFirstFrame;
        protected internal override void OnCreated() => kept = KeepFirstCopy<Keeper>(later);
        protected internal override void OnFirstFrame() => ranFirstFrame = true;
    }

    private static Keeper Make(TestHost t, LaterCopy later)
    {
        Keeper k = null!;
        // OnCreated reads later, so the field must be set inside the Build callback, before the
        // creation hooks run.
        t.Host.Build(() =>
        {
            k = t.Host.CreateObject("Keeper").AddComponent<Keeper>();
            k.later = later;
        });
        return k;
    }

    [Theory]
    [InlineData(LaterCopy.DestroyNow, true)]
    [InlineData(LaterCopy.DestroyAtFrameEnd, false)]
    public void The_first_copy_is_kept_and_a_later_one_goes_now_or_at_the_frames_end(LaterCopy later, bool goneAtOnce)
    {
        using var t = new TestHost();
        var first = Make(t, later);
        var second = Make(t, later);
        Assert.True(first.kept);
        Assert.False(second.kept);
        Assert.Same(first, t.Host.Services.Get<Keeper>());
        Assert.Equal(goneAtOnce, second.SceneObject.IsDestroyed);
        // One step reaches the frame's end, where the delayed destruction happens, and also gives
        // the kept copy its first frame.
        t.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.True(first.ranFirstFrame);
    }

    [Fact]
    public void Once_the_first_is_gone_the_next_copy_takes_its_place()
    {
        using var t = new TestHost();
        var first = Make(t, LaterCopy.DestroyNow);
        // No step follows, so the place must be free as soon as DestroyNow returns.
        t.Host.DestroyNow(first.SceneObject);
        var next = Make(t, LaterCopy.DestroyNow);
        Assert.True(next.kept);
        Assert.Same(next, t.Host.Services.Get<Keeper>());
    }
}
