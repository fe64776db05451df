using LaneRunner.Tests.Window;
using static LaneRunner.Tests.EndToEnd.Played;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>A run played in a window, in real time, replays headless to the same run. On a display of its own, beside the other window tests.</summary>
public sealed class ReplayWindowTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public ReplayWindowTests(VirtualDisplay display) => _display = display;

    private static List<string> HitsAndReacts(Played p) =>
        p.Run.Trace.Where(e => e.GetProperty("event").GetString() is "hit" or "react").Select(e => e.GetRawText()).ToList();

    [Fact]
    public void A_scripted_window_run_replays_headless_to_the_same_hits_reactions_score_and_coins()
    {
        using var kit = new ScenarioKit(_display.Require(), "replay");
        // Steered a little, swiped once, then given up at the offer of another chance.
        var played = kit.Play("window.jsonl", frames: 1500, seed: 3, kit.Script("s.txt",
            "250 key Left", "330 key Up", "420 key Right", "520 key Down", "600 swipe right", "700 key Left",
            "800 click-when-shown GiveUpButton"), ["--scene", "2"]);
        string replay = Path.Combine(kit.DataDir, "replays", "last.lrr");
        Assert.True(File.Exists(replay), "no replay was kept\n" + played.Describe());

        using var again = new ScenarioKit(display: null, "replay-headless");
        string trace = again.File("replay.jsonl");
        var run = ProgramRun.Start(["--headless", "--data-dir", again.DataDir, "--replay", replay, "--trace", trace], trace);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(LaneRunner.TraceShape.Problems(trace));
        var replayed = new Played(run, trace, TimeSpan.Zero);

        var hits = HitsAndReacts(played);
        Assert.Contains(hits, h => h.Contains("\"hit\""));
        Assert.Equal(hits, HitsAndReacts(replayed));
        // The run as it stood at its end: when it was given up, if it went down in time (a window's
        // real time makes each recorded run its own). After a give-up the window may show an advert,
        // which stops the game's time while coins a magnet pulled are still in flight; a replay shows
        // none, so those coins land there, and the states past the give-up may differ.
        long end = long.MaxValue;
        if (played.Buttons.Contains("GiveUpButton"))
        {
            end = played.FrameOf("GiveUpButton");
            Assert.Equal(end, replayed.FrameOf("GiveUpButton"));
        }
        var last = played.RunStates.Where(s => Int(s, "scene") == 2 && Frame(s) <= end).Last();
        var lastReplayed = end == long.MaxValue ? replayed.RunStates.Last() : replayed.RunStates.First(s => Frame(s) == Frame(last));
        Assert.Equal(Number(last, "score"), Number(lastReplayed, "score"));
        Assert.Equal(Int(last, "coins"), Int(lastReplayed, "coins"));
        // The frames are numbered as the recorded run's: a state line of both is the same line.
        var same = played.RunStates.FirstOrDefault(s => Frame(s) == Frame(lastReplayed) - 300);
        if (same.ValueKind != System.Text.Json.JsonValueKind.Undefined)
            Assert.Equal(same.GetRawText(), replayed.RunStates.First(s => Frame(s) == Frame(same)).GetRawText());
        // Watching changed nothing in the second data folder.
        Assert.False(File.Exists(Path.Combine(again.DataDir, "replays", "last.lrr")));
    }
}
