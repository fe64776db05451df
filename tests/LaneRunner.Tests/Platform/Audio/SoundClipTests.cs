using LaneRunner.Platform.Audio;

namespace LaneRunner.Tests.Platform.Audio;

public sealed class SoundClipTests
{
    [Fact]
    public void A_clip_made_on_a_worker_is_waited_for_on_first_use()
    {
        using var release = new ManualResetEventSlim();
        var clip = new SoundClip("slow", () =>
        {
            release.Wait();
            return [0.5f, -0.5f, 0.25f];
        }, 100);
        Assert.False(clip.IsReady);

        release.Set();
        Assert.Equal([0.5f, -0.5f, 0.25f], clip.Samples);
        Assert.True(clip.IsReady);
        Assert.Equal(0.03f, clip.Length, 5);
        Assert.Same(clip.Samples, clip.Samples);
    }

    [Fact]
    public void A_synthesiser_failure_surfaces_where_the_clip_is_used()
    {
        var clip = new SoundClip("broken", () => throw new InvalidOperationException("bad envelope"));
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Equal("bad envelope", e.Message);
    }
}
