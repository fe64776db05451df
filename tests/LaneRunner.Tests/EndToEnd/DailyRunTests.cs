namespace LaneRunner.Tests.EndToEnd;

/// <summary>The daily run's course comes from the date alone.</summary>
public sealed class DailyRunTests
{
    private static List<string> Placements(Played p) =>
        p.Run.Events("place").Select(e => e.GetProperty("segment").GetInt32() + ":" + string.Join(',', e.GetProperty("items").EnumerateArray().Select(i => i.GetString()))).ToList();

    [Fact]
    public void Two_daily_runs_of_one_date_place_the_same_items_whatever_the_seed_and_the_moves()
    {
        using var kit = new ScenarioKit(display: null, "daily");
        // One run steered by the built-in player, one by other keys on top of it; other seeds.
        var a = kit.Play("a.jsonl", 2400, seed: 1, extra: ["--daily", "2027-03-14", "--autoplay"]);
        string keys = kit.Script("keys.txt", "240 key Left", "300 key Up", "420 key Right", "520 key Down", "700 key Left", "900 key Up");
        var b = kit.Play("b.jsonl", 2400, seed: 987654, script: keys, extra: ["--daily", "2027-03-14", "--autoplay"]);
        var other = kit.Play("c.jsonl", 600, seed: 1, extra: ["--daily", "2027-03-15"]);

        var pa = Placements(a);
        var pb = Placements(b);
        int n = Math.Min(pa.Count, pb.Count);
        Assert.True(n >= 6, $"too few placements to compare: {pa.Count} and {pb.Count}");
        Assert.Equal(pa.Take(n), pb.Take(n));
        Assert.NotEqual(a.Run.Events("hit").Select(h => h.GetRawText()), b.Run.Events("hit").Select(h => h.GetRawText()));
        // Another day is another course.
        Assert.NotEqual(pa.Take(3), Placements(other).Take(3));
    }
}
