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
}
