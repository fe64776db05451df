using static LaneRunner.Tests.EndToEnd.Played;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>Watching a run again from its results card, by the game's own buttons.</summary>
public sealed class ReplayWatchTests
{
    [Fact]
    public void Watching_from_the_results_card_plays_the_run_again_and_changes_no_balance_missions_or_records()
    {
        using var kit = new ScenarioKit(display: null, "watch");
        var played = kit.Play("t.jsonl", 7000, seed: 3, kit.Script("s.txt",
            "120 click PlayButton",
            "+200 click-when-shown StartRunButton",
            // At the offer of another chance: watching is giving up, then the advert of the way out.
            "700 click-when-shown WatchReplayButton",
            "+30 click-when-shown AdCloseButton",
            "+120 click-when-shown ReplayPauseButton",
            "+60 click ReplayPauseButton",
            "+30 click ReplaySpeedButton",
            "+200 click ReplaySkipButton",
            "+300 click-when-shown StartRunButton"));
        string why = played.Describe();
        // Menu, run, menu, its replay, back to the menu at the replay's end, and a new run from there.
        Assert.True(played.Scenes.SequenceEqual([0, 1, 2, 1, 2, 1, 2]), "scenes " + string.Join(",", played.Scenes) + "\n" + why);

        // The recorded run and its replay meet the same obstacles at the same distances.
        long replayStart = played.Run.Events("scene").Where(e => e.GetProperty("index").GetInt32() == 2).Select(Frame).ElementAt(1);
        var hits = played.Run.Events("hit").ToList();
        var first = hits.Where(h => Frame(h) < replayStart).Select(h => h.GetProperty("obstacle").GetString() + h.GetProperty("lives")).ToList();
        var again = hits.Where(h => Frame(h) > replayStart).Select(h => h.GetProperty("obstacle").GetString() + h.GetProperty("lives")).Take(first.Count).ToList();
        Assert.NotEmpty(first);
        Assert.Equal(first, again);

        // The balance is the first run's coins once; the records count the first run and the new one, not the replay.
        int runCoins = played.RunStates.Where(s => Frame(s) < replayStart).Select(s => Int(s, "coins")).Last();
        var balances = played.States.Where(s => Frame(s) > replayStart).Select(s => Int(s, "balance")).Distinct().ToList();
        Assert.Equal([runCoins], balances);
        string records = File.ReadAllText(Path.Combine(kit.DataDir, "records.json"));
        Assert.Contains("\"runs\": 2,", records);
        Assert.True(File.Exists(Path.Combine(kit.DataDir, "replays", "best.lrr")));
        // No advert of the replay's own: the only one is the way out of the first run.
        Assert.Single(played.Buttons, b => b == "AdCloseButton");
        Assert.Contains("ReplaySkipButton", played.Buttons);
    }

    [Fact]
    public void The_best_run_watched_from_the_records_goes_back_to_the_records()
    {
        using var kit = new ScenarioKit(display: null, "watch-records");
        kit.Play("run.jsonl", 900, seed: 3, extra: ["--scene", "2", "--autoplay"]);
        var played = kit.Play("t.jsonl", 700, seed: 4, kit.Script("s.txt",
            "60 click RecordsButton",
            "+30 click RecordsWatchButton",
            "+200 click-when-shown ReplayBackButton",
            "+10 click-when-shown RecordsCloseButton"), ["--scene", "1"]);
        string why = played.Describe();
        Assert.True(played.Scenes.SequenceEqual([0, 1, 2, 1]), "scenes " + string.Join(",", played.Scenes) + "\n" + why);
        Assert.Equal(["RecordsButton", "RecordsWatchButton", "ReplayBackButton", "RecordsCloseButton"], played.Buttons);
        Assert.Contains("\"runs\": 1,", File.ReadAllText(Path.Combine(kit.DataDir, "records.json")));
    }

    [Fact]
    public void A_run_that_watched_the_video_for_another_chance_replays_to_the_same_end_without_an_advert()
    {
        using var kit = new ScenarioKit(display: null, "watch-video");
        // The runner is down after about 17 s; the video is watched to its reward and closed, and the run goes on.
        var played = kit.Play("t.jsonl", 2000, seed: 5, kit.Script("s.txt",
            "300 click-when-shown WatchVideoButton",
            "+330 click AdCloseButton"), ["--scene", "2"]);
        string why = played.Describe();
        Assert.True(played.Buttons.Contains("WatchVideoButton") && played.Buttons.Contains("AdCloseButton"), "the video was not watched\n" + why);
        var first = played.RunStates;
        Assert.Contains(first, s => Frame(s) > played.FrameOf("AdCloseButton") && Int(s, "lives") == 1 && Number(s, "speed") > 0);

        var again = kit.Play("r.jsonl", 2500, seed: 5, extra: ["--replay", Path.Combine(kit.DataDir, "replays", "last.lrr")]);
        why += "\n--- the replay:\n" + again.Describe();
        static List<string> Course(Played p) => p.Run.Events("hit").Concat(p.Run.Events("react")).Select(e => e.GetRawText()).Order().ToList();
        var hits = Course(played);
        Assert.True(hits.Count >= 4, "too short a run\n" + why);
        Assert.Equal(hits, Course(again));
        // The same figures at the end, and the advert stood the game still for the same frames.
        var replayed = again.RunStates;
        Assert.Equal((Number(first[^1], "score"), Int(first[^1], "coins")), (Number(replayed[^1], "score"), Int(replayed[^1], "coins")));
        Assert.Equal(first.Select(s => (Frame(s), Number(s, "timeScale"), Int(s, "lives"))), replayed.Select(s => (Frame(s), Number(s, "timeScale"), Int(s, "lives"))));
        // No advert of the replay's own, nor anything the replay could not press.
        Assert.DoesNotContain("AdCloseButton", again.Buttons);
        Assert.DoesNotContain(again.Logs, l => l.StartsWith("replay:", StringComparison.Ordinal));
    }
}
