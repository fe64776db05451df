/*
 * Checks the frame statistics against made-up timestamps, so frame times do not depend on the
 * speed of the machine. Frame times are the gaps between successive drawn frames, while
 * allocations are counted from real garbage collector figures once a scene has settled. The last
 * test passes the same statistics through the trace writer and reads the JSON back.
 */
using System.Diagnostics;
using System.Text.Json;
using LaneRunner.Platform.Services;

namespace LaneRunner.Tests.Platform.Services;

public sealed class FrameStatsTests
{
    /// <summary>
    /// Stamps are in Stopwatch ticks, whose rate differs between machines; the cast drops a
    /// fraction of a tick, hence the tolerances in the asserts.
    /// </summary>
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    /// <summary>Frames at the given gaps, all in one scene; the first frame starts the clock.</summary>
    private static FrameStats Run(bool drawn, params double[] gaps)
    {
        var stats = new FrameStats(drawn);
        long t = Ms(1000);
        stats.FrameDone(0, t);
        foreach (double gap in gaps) stats.FrameDone(0, t += Ms(gap));
        return stats;
    }

    [Fact]
    public void Percentiles_and_maximum_come_from_the_gaps_between_drawn_frames()
    {
        // 98 smooth frames, one slow one and one stall; the first frame (start-up) is not a gap.
        double[] gaps = [.. Enumerable.Repeat(16.67, 98), 40, 250];
        FrameStats stats = Run(drawn: true, gaps);

        // 98 + 2 gaps need 101 frames. Of the 100 sorted gaps the 99th is 40, so the 99th
        // percentile stops just short of the 250 stall.
        Assert.Equal(101, stats.Frames);
        Assert.Equal(16.67, stats.FrameMsPercentile(0.5), 1);
        Assert.Equal(40, stats.FrameMsPercentile(0.99), 1);
        Assert.Equal(250, stats.MaxFrameMs, 3);
    }

    [Fact]
    public void A_stall_beyond_the_histogram_is_still_its_own_maximum()
    {
        FrameStats stats = Run(drawn: true, 10, 10, 5000);
        Assert.Equal(5000, stats.FrameMsPercentile(1.0), 3);
        Assert.Equal(5000, stats.MaxFrameMs, 3);
    }

    [Fact]
    public void Headless_frames_and_a_single_frame_have_no_frame_times()
    {
        Assert.False(Run(drawn: false, 16, 16, 16).HasFrameTimes);
        // One frame leaves no gap to measure, and a percentile asked for anyway is 0 rather than
        // an error.
        Assert.False(Run(drawn: true).HasFrameTimes);
        Assert.Equal(0, Run(drawn: true).FrameMsPercentile(0.99));
    }

    [Fact]
    public void Allocations_count_from_the_settled_last_scene_and_restart_on_a_scene_change()
    {
        var stats = new FrameStats(drawn: false);
        for (int i = 0; i < FrameStats.SettleFrames + 10; i++) stats.FrameDone(0, i);
        Assert.Equal(10, stats.SteadyFrames);
        stats.FrameDone(2, 1000);
        // A scene that has not settled yet counts nothing rather than its loading.
        Assert.Equal(0, stats.SteadyFrames);
        Assert.Equal(0, stats.SteadyAllocatedBytes);
        // This loop adds SettleFrames + 4 frames to the one that entered scene 2, so 5 lie past
        // the settling period.
        for (int i = 1; i < FrameStats.SettleFrames + 5; i++) stats.FrameDone(2, 2000 + i);
        Assert.Equal(5, stats.SteadyFrames);
        // The array is allocated between two settled frames, so the next FrameDone must include it
        // in the total.
        var garbage = new byte[100_000];
        GC.KeepAlive(garbage);
        stats.FrameDone(2, 3000);
        long counted = stats.SteadyAllocatedBytes;
        Assert.True(counted >= 100_000);
        // What comes after the last frame (the closing saves, a screenshot) is not the run's.
        GC.KeepAlive(new byte[100_000]);
        Assert.Equal(counted, stats.SteadyAllocatedBytes);
    }

    [Fact]
    public void The_exit_line_carries_the_statistics()
    {
        var stream = new MemoryStream();
        var trace = new TraceWriter(stream);
        trace.Exit(101, Run(drawn: true, 10, 20, 30));
        // Parsing the whole stream as one document also proves that Exit wrote a single JSON
        // value.
        using var line = JsonDocument.Parse(stream.ToArray());
        JsonElement e = line.RootElement;

        Assert.Equal("exit", e.GetProperty("event").GetString());
        // Three gaps come from four frames; the middle gap, 20, is the median.
        Assert.Equal(4, e.GetProperty("frames").GetInt64());
        Assert.Equal(20, e.GetProperty("frameMs").GetProperty("p50").GetDouble(), 1);
        Assert.Equal(30, e.GetProperty("frameMs").GetProperty("max").GetDouble(), 1);
        // Generations are numbered from 0, so a highest generation of 2 gives three entries.
        Assert.Equal(GC.MaxGeneration + 1, e.GetProperty("gc").GetArrayLength());
        Assert.True(e.GetProperty("allocatedBytes").TryGetInt64(out _));
    }
}
