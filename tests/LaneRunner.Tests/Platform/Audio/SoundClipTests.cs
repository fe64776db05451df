/*
 * Tests when a clip's samples are made, on which thread, and what is kept of them afterwards. The
 * first class holds renders back with events, so that readiness, waiting, a wrong length and a
 * failing render can be seen at a known moment. The second makes a short loop, stores it in the
 * 16-bit forms and compares what the clip and the mixer give back with the floats it came from.
 * Its half-rate cases expect twice as many samples as were rendered, with Synth.UpsampleLoop2x as
 * the reference.
 */
using System.Runtime.CompilerServices;
using LaneRunner.Platform.Audio;

namespace LaneRunner.Tests.Platform.Audio;

public sealed class SoundClipTests
{
    [Fact]
    public void A_clip_made_on_a_worker_is_waited_for_on_first_use()
    {
        using var release = new ManualResetEventSlim();
        // The render can't finish before release is set, so the IsReady check below holds however
        // fast the worker starts.
        var clip = new SoundClip("slow", () =>
        {
            release.Wait();
            return [0.5f, -0.5f, 0.25f];
        }, 100);
        Assert.False(clip.IsReady);

        release.Set();
        Assert.Equal([0.5f, -0.5f, 0.25f], clip.Samples);
        Assert.True(clip.IsReady);
        // Three samples at 100 per second last 0.03 s.
        Assert.Equal(0.03f, clip.Length, 5);
        Assert.Same(clip.Samples, clip.Samples);
    }

    [Theory]
    // How it is kept, the length it was given, the samples its render makes (at the rate it is made).
    [InlineData(SampleStorage.Float, 3, 3, false)]
    [InlineData(SampleStorage.Pcm16, 4, 3, true)]
    [InlineData(SampleStorage.Pcm16HalfRate, 6, 3, false)]
    [InlineData(SampleStorage.Pcm16HalfRate, 3, 3, true)]
    public void A_clip_given_its_length_is_timed_before_it_is_made_and_a_render_of_another_length_fails(SampleStorage storage, int length, int rendered, bool fails)
    {
        // A half-rate clip plays two samples for each one rendered, so an odd length is refused by
        // the constructor. The row with length 3 ends here and its fails flag is not read.
        if (storage == SampleStorage.Pcm16HalfRate && length % 2 != 0)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("odd", () => new float[rendered], 100, storage, startNow: false, length));
            return;
        }
        var clip = new SoundClip("timed", () => new float[rendered], 100, storage, startNow: false, length);
        // Both come from the given length alone: 6 at a rate of 100 is 0.06 s, with nothing
        // rendered yet.
        Assert.Equal((length, length / 100f), (clip.Count, clip.Length));
        Assert.False(clip.IsReady);
        if (fails)
        {
            // With 4 promised and 3 rendered, the message has to contain "not the 4".
            var e = Assert.Throws<InvalidOperationException>(clip.Make);
            Assert.Contains($"not the {length}", e.Message);
            Assert.False(clip.IsReady);
        }
        else
        {
            clip.Make();
            Assert.True(clip.IsReady);
            Assert.Equal(length, clip.Samples.Length);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_synthesiser_failure_surfaces_where_the_clip_is_used(bool startNow)
    {
        var clip = new SoundClip("broken", () => throw new InvalidOperationException("bad envelope"), startNow: startNow);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Equal("bad envelope", e.Message);
        // Asking a second time throws again, so the failure is not used up by the first caller.
        Assert.Throws<InvalidOperationException>(clip.Make);
        // A clip that failed is never taken as made (and so never kept).
        Assert.False(clip.IsReady);
    }

    [Fact]
    public async Task A_clip_made_when_asked_is_made_once_by_the_first_thread_to_ask_and_the_others_wait_for_it()
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int renders = 0;
        var clip = new SoundClip("later", () =>
        {
            Interlocked.Increment(ref renders);
            entered.Set();
            release.Wait();
            return [0.5f, -0.5f];
        }, 100, startNow: false);
        // Gives a render started by mistake the time to show up in the count.
        Thread.Sleep(20);
        Assert.Equal(0, Volatile.Read(ref renders));
        Assert.False(clip.IsReady);

        var maker = Task.Run(clip.Make);
        // The maker must be inside the render before the second thread asks, or that thread could
        // become the maker itself.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        var user = Task.Run(() => clip.Samples);
        // The delay has to win this race, which shows that the reader is blocked while the render
        // is held.
        Assert.NotSame(user, await Task.WhenAny(user, Task.Delay(50)));
        release.Set();
        float[] heard = await user;
        Assert.Equal([0.5f, -0.5f], heard);
        await maker;
        Assert.True(clip.IsReady);
        Assert.Equal(1, renders);
    }
}

public sealed class CompactSoundClipTests
{
    // A loop at half the output rate: a low tone and a faint one near the top of its band, so the
    // filter between the samples and the seam both matter.
    private static float[] HalfRateLoop()
    {
        const int n = 3000;
        var loop = new float[n];
        // Both tones make whole cycles in the loop (7 and 1300), so it repeats without a jump.
        // 1300 is close to the 1500 cycles that 3000 samples can carry at most.
        for (int i = 0; i < n; i++) loop[i] = (float)(0.4 * Math.Sin(2 * Math.PI * 7 * i / n) + 0.05 * Math.Sin(2 * Math.PI * 1300 * i / n));
        return loop;
    }

    /// <summary>
    /// One and a half 16-bit steps, about 0.000046. The comparisons allow twice that.
    /// </summary>
    private const float Rounding = 1.5f / 32767;

    [Theory]
    [InlineData(SampleStorage.Pcm16)]
    [InlineData(SampleStorage.Pcm16HalfRate)]
    public void A_16_bit_clip_reads_as_it_was_made_within_rounding(SampleStorage storage)
    {
        var made = HalfRateLoop();
        // The clip gets its own copy, so nothing it does to the array can alter the samples it is
        // compared with.
        var clip = new SoundClip("c", () => (float[])made.Clone(), 44100, storage);
        float[] expected = storage == SampleStorage.Pcm16HalfRate ? Synth.UpsampleLoop2x(made) : made;

        var read = clip.Samples;
        Assert.Equal(expected.Length, clip.Count);
        Assert.Equal(expected.Length / 44100f, clip.Length, 6);
        Assert.Equal(storage, clip.Storage);
        Assert.Equal(made.Length * sizeof(short), clip.StoredBytes);
        for (int i = 0; i < expected.Length; i++) Assert.True(Math.Abs(expected[i] - read[i]) <= 2 * Rounding, $"sample {i}: {read[i]} against {expected[i]}");
    }

    [Theory]
    [InlineData(SampleStorage.Pcm16)]
    [InlineData(SampleStorage.Pcm16HalfRate)]
    public void A_16_bit_clip_lets_go_of_the_floats_it_was_made_from(SampleStorage storage)
    {
        var (clip, made) = ClipMadeFromFloats(storage);
        // No length was given, so the count is known only once the render has run. Reading it
        // makes sure the floats were already used before the collection below.
        Assert.Equal(storage == SampleStorage.Pcm16HalfRate ? 6000 : 3000, clip.Count);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(made.IsAlive);
        Assert.True(clip.IsReady);
        Assert.Equal(3000 * sizeof(short), clip.StoredBytes);
    }

    [Theory]
    [InlineData(SampleStorage.Float)]
    [InlineData(SampleStorage.Pcm16)]
    [InlineData(SampleStorage.Pcm16HalfRate)]
    public void A_clip_made_on_a_worker_is_first_played_without_making_anything_on_the_playing_thread(SampleStorage storage)
    {
        // A hit's sound is often first played far into a run: taking it then must not make garbage.
        var clip = new SoundClip("c", HalfRateLoop, 44100, storage);
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(10)));
        var mixer = new AudioMixer();
        // Starting another clip first keeps whatever the mixer allocates on its first start out of
        // the measured span.
        mixer.Start(new SoundClip("other", new float[100]), 1f, loop: false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        mixer.Start(clip, 1f, loop: false);
        // The counter covers this thread only, and the difference is worked out before
        // Assert.Equal runs, so the assertion adds nothing to it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(storage == SampleStorage.Pcm16HalfRate ? 6000 : 3000, clip.Count);
    }

    /// <summary>
    /// Without inlining, the local array can't stay alive in the caller's frame and spoil the weak
    /// reference check. The render lambda holds the array too, so the clip has to let go of that as
    /// well.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (SoundClip, WeakReference) ClipMadeFromFloats(SampleStorage storage)
    {
        var made = HalfRateLoop();
        return (new SoundClip("c", () => made, 44100, storage), new WeakReference(made));
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.83)]
    public void The_mixer_plays_a_half_rate_loop_as_the_loop_brought_up_beforehand(double pitch)
    {
        var made = HalfRateLoop();
        var full = new SoundClip("full", Synth.UpsampleLoop2x(made));
        var half = new SoundClip("half", () => (float[])made.Clone(), 44100, SampleStorage.Pcm16HalfRate);
        var a = new AudioMixer();
        var b = new AudioMixer();
        a.Start(full, 1f, loop: true, pitch: pitch);
        b.Start(half, 1f, loop: true, pitch: pitch);
        // Past the seam twice.
        var x = new float[3 * full.Count];
        var y = new float[x.Length];
        a.Mix(x);
        b.Mix(y);
        for (int i = 0; i < x.Length; i++) Assert.True(Math.Abs(x[i] - y[i]) <= 2 * Rounding, $"sample {i}: {y[i]} against {x[i]}");
    }

    [Fact]
    public void A_half_rate_loop_is_scaled_to_its_peak_at_the_full_rate()
    {
        var loop = HalfRateLoop();
        Synth.NormalizeHalfRateLoop(loop, 0.5f);
        // The peak is taken after upsampling because the samples filled in between can rise above
        // the stored ones.
        Assert.Equal(0.5f, Synth.Peak(Synth.UpsampleLoop2x(loop)), 5);
    }
}
